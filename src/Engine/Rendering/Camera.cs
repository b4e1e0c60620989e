using System.Numerics;

namespace PoseParty.Engine;

/// <summary>What a camera clears its target with before drawing.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "The conventional name scenes and game code use.")]
public enum CameraClearFlags
{
    /// <summary>Clears to the sky.</summary>
    Skybox = 1,
    /// <summary>Clears to the background colour.</summary>
    SolidColor = 2,
    /// <summary>Clears depth only, keeping what was drawn.</summary>
    Depth = 3,
    /// <summary>Clears nothing.</summary>
    Nothing = 4,
}

/// <summary>
/// A camera. The engine is left-handed: camera space has +X right, +Y up and +Z forward (the view direction).
/// Screen points are pixels with the origin at the bottom-left; their z is the distance along the camera's forward.
/// <para>
/// Matrices are System.Numerics row-vector matrices (p' = p * M). <see cref="worldToCameraMatrix"/> takes world points to
/// the left-handed camera space above; <see cref="projectionMatrix"/> then gives clip space with w = view z and depth
/// -1 at the near plane and +1 at the far plane. A right-handed GL host (camera looking down -Z) uses
/// <see cref="GetRightHandedViewMatrix"/> (the same view followed by z -> -z) with a standard right-handed
/// perspective of the same field of view. The picture is not mirrored, so front faces that wind clockwise in
/// the engine still wind clockwise on screen: a GL host culls GL front faces (or sets clockwise as front). Stored row-major, a row-vector matrix is bit-for-bit the column-major array GL expects.
/// </para>
/// </summary>
public class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Nearest distance drawn.</summary>
    public float nearClipPlane = 0.1f;
    /// <summary>Farthest distance drawn.</summary>
    public float farClipPlane = 200f;
    /// <summary>The colour cleared to with SolidColor (and behind the sky).</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>What the camera clears before drawing.</summary>
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    /// <summary>Draw order: cameras with a lower depth draw first.</summary>
    public float depth;
    /// <summary>Layers the camera draws.</summary>
    public LayerMask cullingMask = LayerMask.Everything;
    /// <summary>True for an orthographic projection.</summary>
    public bool orthographic;

    /// <summary>Half the vertical size of the view in world units when orthographic.</summary>
    public float orthographicSize = 5f;

    /// <summary>Normalised viewport rectangle on the target.</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);

    /// <summary>Renders into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture;

    /// <summary>The first enabled camera tagged "MainCamera" in the loaded scenes; looked up once per frame.</summary>
    public static Camera? main
    {
        get
        {
            var runtime = Runtime.Current;
            var world = runtime.GetService<RenderWorld>();
            var cache = runtime.GetService<MainCameraCache>();
            var frame = runtime.Clock.FrameCount;
            if (cache.Frame == frame && cache.Version == world._cameraVersion && cache.Camera.Exists() && cache.Camera.CompareTag("MainCamera"))
            {
                return cache.Camera;
            }

            Camera? found = null;
            foreach (var c in world._cameras)
            {
                if (c.CompareTag("MainCamera") && c.isActiveAndEnabled)
                {
                    found = c;
                    break;
                }
            }

            cache.Frame = frame;
            cache.Version = world._cameraVersion;
            cache.Camera = found;
            return found;
        }
    }

    /// <summary>The enabled cameras (a new array; the host reads <see cref="RenderWorld.cameras"/>).</summary>
    public static Camera[] allCameras => [.. RenderWorld.Current._cameras];

    /// <summary>Number of cameras in the current runtime.</summary>
    public static int allCamerasCount => RenderWorld.Current._cameras.Count;

    /// <summary>Size in pixels of what the camera draws into: the target texture or the screen.</summary>
    public Vector2 targetSize => targetTexture is { } t ? new Vector2(t.width, t.height) : new Vector2(Screen.width, Screen.height);

    /// <summary>The viewport on the target, in pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            var s = targetSize;
            return new Rect(rect.x * s.X, rect.y * s.Y, rect.width * s.X, rect.height * s.Y);
        }
    }

    /// <summary>Width of the camera's pixel rectangle.</summary>
    public int pixelWidth => (int)pixelRect.width;

    /// <summary>Height of the camera's pixel rectangle.</summary>
    public int pixelHeight => (int)pixelRect.height;

    /// <summary>
    /// The vertical field of view the camera draws with: <see cref="fieldOfView"/>, widened when the view is narrower
    /// than the screen's safe area (<see cref="Screen.safeAreaAspect"/>), so a tall window shows more above and below
    /// instead of cutting off the sides of what a safe-area-shaped view shows.
    /// </summary>
    public float viewFieldOfView
    {
        get
        {
            var safe = targetTexture is null && Runtime.CurrentOrNull is not null ? Screen.safeAreaAspect : 0f;
            var a = aspect;
            if (safe <= 0f || a >= safe)
            {
                return fieldOfView;
            }

            var half = MathF.Atan(MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f) * safe / a);
            return half * 2f / MathUtil.Deg2Rad;
        }
    }

    /// <summary>Width over height of what the camera draws.</summary>
    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
    }

    /// <summary>Camera to world: the transform's rotation and position (scale ignored).</summary>
    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        }
    }

    /// <summary>World to left-handed camera space (+Z forward).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.rotation));
        }
    }

    /// <summary>Left-handed projection to clip space (w = view z; depth -1 at near, +1 at far).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            var n = nearClipPlane;
            var f = farClipPlane;
            var m = default(Matrix4x4);
            if (orthographic)
            {
                m.M11 = 1f / (orthographicSize * aspect);
                m.M22 = 1f / orthographicSize;
                m.M33 = 2f / (f - n);
                m.M43 = -(f + n) / (f - n);
                m.M44 = 1f;
                return m;
            }

            var y = 1f / MathF.Tan(viewFieldOfView * MathUtil.Deg2Rad * 0.5f);
            m.M11 = y / aspect;
            m.M22 = y;
            m.M33 = (f + n) / (f - n);
            m.M34 = 1f;
            m.M43 = -2f * f * n / (f - n);
            return m;
        }
    }

    /// <summary>The view for a right-handed host: world to a camera space that looks down -Z.</summary>
    public Matrix4x4 GetRightHandedViewMatrix() => worldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Pixels (origin bottom-left) and z = distance along the camera forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        var r = pixelRect;
        return new Vector3(r.x + (v.X * r.width), r.y + (v.Y * r.height), v.Z);
    }

    /// <summary>Viewport coordinates (0..1 across the view, origin bottom-left) and z = distance along forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var c = Vector3.Transform(position, worldToCameraMatrix);
        Vector2 ndc;
        if (orthographic)
        {
            ndc = new Vector2(c.X / (orthographicSize * aspect), c.Y / orthographicSize);
        }
        else
        {
            var y = 1f / MathF.Tan(viewFieldOfView * MathUtil.Deg2Rad * 0.5f);
            var z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
            ndc = new Vector2(c.X * y / (aspect * z), c.Y * y / z);
        }

        return new Vector3((ndc.X * 0.5f) + 0.5f, (ndc.Y * 0.5f) + 0.5f, c.Z);
    }

    /// <summary>The world point at pixel (x, y) at distance z along the camera forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position)
    {
        var r = pixelRect;
        var vx = r.width > 0f ? (position.X - r.x) / r.width : 0.5f;
        var vy = r.height > 0f ? (position.Y - r.y) / r.height : 0.5f;
        return ViewportToWorldPoint(new Vector3(vx, vy, position.Z));
    }

    /// <summary>A viewport point (0..1, z the distance from the camera) in world space.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var nx = (position.X * 2f) - 1f;
        var ny = (position.Y * 2f) - 1f;
        var d = position.Z;
        Vector3 c;
        if (orthographic)
        {
            c = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, d);
        }
        else
        {
            var t = MathF.Tan(viewFieldOfView * MathUtil.Deg2Rad * 0.5f);
            c = new Vector3(nx * t * aspect * d, ny * t * d, d);
        }

        return Vector3.Transform(c, cameraToWorldMatrix);
    }

    /// <summary>The ray from the near plane through pixel (x, y); z of the input is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 position)
    {
        var r = pixelRect;
        var vx = r.width > 0f ? (position.X - r.x) / r.width : 0.5f;
        var vy = r.height > 0f ? (position.Y - r.y) / r.height : 0.5f;
        return ViewportPointToRay(new Vector3(vx, vy, 0f));
    }

    /// <summary>The ray from the camera through a viewport point (0..1).</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var near = ViewportToWorldPoint(new Vector3(position.X, position.Y, nearClipPlane));
        if (orthographic)
        {
            return new Ray(near, transform.forward);
        }

        var far = ViewportToWorldPoint(new Vector3(position.X, position.Y, 1f + nearClipPlane));
        return new Ray(near, far - near);
    }

    /// <summary>Draws this camera now into its target texture through the render backend.</summary>
    public void Render() => Graphics.Render(this);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        var world = RenderWorld.Current;
        RenderWorld.Add(world._cameras, this);
        world._cameraVersion++;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        var world = RenderWorld.Current;
        world._cameras.Remove(this);
        world._cameraVersion++;
    }

    internal sealed class MainCameraCache
    {
        public int Frame = -1;
        public int Version = -1;
        public Camera? Camera;
    }
}
