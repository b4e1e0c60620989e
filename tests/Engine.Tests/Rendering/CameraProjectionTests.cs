/*
 * Pins the camera's coordinate conventions with known pixels, round trips and direct use of its
 * matrices, then checks how Camera.main is chosen and how a render is read back. World space is
 * left-handed with +Z ahead. Screen points count pixels from the bottom left and carry the depth
 * along the view axis in Z. Tests open a RenderTestRuntime before calling MakeCamera, since the
 * screen size comes from it unless the camera has a target texture.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests;

public class CameraProjectionTests
{
    /// <summary>
    /// An absolute tolerance, used for depths, viewport fractions and directly projected pixels;
    /// pixel round trips allow 0.01.
    /// </summary>
    private const float Eps = 1e-3f;

    /// <summary>
    /// The clip range is fixed at 0.1 to 100, so depths used with these cameras should stay inside
    /// it. The field of view is vertical and in degrees.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, bool ortho = false)
    {
        var go = new SceneObject("Cam");
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.orthographic = ortho;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 100f;
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 5f)]
    [InlineData(1f, 2f, 3f, 0f, 90f, 0f, 2f)]
    [InlineData(0f, 1.4f, 4.5f, 8f, 180f, 0f, 3f)]
    [InlineData(-2f, 0f, 1f, -30f, 45f, 10f, 7.5f)]
    public void PointAheadProjectsToScreenCentreAtItsDistance(float px, float py, float pz, float ex, float ey, float ez, float distance)
    {
        using var rt = new RenderTestRuntime(540, 960);
        var cam = MakeCamera(new Vector3(px, py, pz), new Vector3(ex, ey, ez));
        // Forward has length one, so the distance travelled along it is also the expected depth.
        var world = cam.transform.position + (cam.transform.forward * distance);

        var screen = cam.WorldToScreenPoint(world);

        Assert.Equal(270f, screen.X, Eps);
        Assert.Equal(480f, screen.Y, Eps);
        Assert.Equal(distance, screen.Z, Eps);
    }

    // Camera at the origin looking +Z with a 90 degree vertical view on a 540x960 screen (aspect 0.5625).
    [Theory]
    [InlineData(0f, 1f, 1f, 270f, 960f)] // top edge
    [InlineData(0f, -1f, 1f, 270f, 0f)] // bottom edge
    [InlineData(0.5625f, 0f, 1f, 540f, 480f)] // right edge: +X is right in a left-handed view
    [InlineData(-0.5625f, 0f, 2f, 135f, 480f)] // twice as far: half way to the left edge
    [InlineData(1f, 0f, 1f, 750f, 480f)] // off screen to the right
    public void KnownPointsLandOnKnownPixels(float x, float y, float z, float sx, float sy)
    {
        using var rt = new RenderTestRuntime(540, 960);
        // Half of 90 degrees has a tangent of 1, so at depth z the view reaches z upwards and
        // 0.5625 z sideways. The point (1, 0, 1) lands at 270 + 270 / 0.5625 = 750, which shows
        // that results are not clamped to the screen.
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 90f);

        var screen = cam.WorldToScreenPoint(new Vector3(x, y, z));

        Assert.Equal(sx, screen.X, Eps);
        Assert.Equal(sy, screen.Y, Eps);
        Assert.Equal(z, screen.Z, Eps);
    }

    [Fact]
    public void CameraTurnedAroundSeesWorldPlusXOnItsLeft()
    {
        using var rt = new RenderTestRuntime(540, 960);
        var cam = MakeCamera(Vector3.Zero, new Vector3(0f, 180f, 0f));

        // After half a turn the camera looks along -Z and its right is world -X, so this point is
        // 5 ahead and to the left.
        var screen = cam.WorldToScreenPoint(new Vector3(1f, 0f, -5f));

        Assert.True(screen.X < 270f, $"x = {screen.X}");
        Assert.Equal(5f, screen.Z, Eps);
    }

    [Theory]
    [InlineData(false, 0f, 0f, 1f)]
    [InlineData(false, 540f, 960f, 3f)]
    [InlineData(false, 100f, 700f, 12.5f)]
    [InlineData(true, 0f, 0f, 1f)]
    [InlineData(true, 333f, 81f, 9f)]
    public void ScreenToWorldPointInvertsWorldToScreenPoint(bool ortho, float x, float y, float depth)
    {
        using var rt = new RenderTestRuntime(540, 960);
        var cam = MakeCamera(new Vector3(1f, 2f, -3f), new Vector3(15f, -40f, 5f), 50f, ortho);

        // A pixel alone fixes only a line in space; the depth in Z picks the point on it.
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToScreenPoint(world);

        Assert.Equal(x, back.X, 0.01f);
        Assert.Equal(y, back.Y, 0.01f);
        Assert.Equal(depth, back.Z, Eps);
    }

    [Theory]
    [InlineData(270f, 480f)]
    [InlineData(0f, 0f)]
    [InlineData(540f, 100f)]
    [InlineData(12f, 900f)]
    public void ScreenPointToRayPassesThroughThePixel(float x, float y)
    {
        using var rt = new RenderTestRuntime(540, 960);
        var cam = MakeCamera(new Vector3(0f, 1.4f, 4.5f), new Vector3(8f, 180f, 0f), 38f);

        var ray = cam.ScreenPointToRay(new Vector3(x, y, 0f));

        Assert.Equal(1f, ray.direction.Length(), Eps);
        // Several distances are needed, because a ray with the right origin but a wrong direction
        // would drift off the pixel further out.
        foreach (var d in new[] { 1f, 5f, 20f })
        {
            var s = cam.WorldToScreenPoint(ray.GetPoint(d));
            Assert.Equal(x, s.X, 0.01f);
            Assert.Equal(y, s.Y, 0.01f);
        }

        // The ray starts on the near plane.
        Assert.Equal(cam.nearClipPlane, cam.WorldToScreenPoint(ray.origin).Z, Eps);
    }

    [Fact]
    public void RayThroughTopCentreIsHalfTheFieldOfViewAboveForward()
    {
        using var rt = new RenderTestRuntime(540, 960);
        var cam = MakeCamera(Vector3.Zero, new Vector3(0f, 30f, 0f), 40f);

        var ray = cam.ScreenPointToRay(new Vector3(270f, 960f, 0f));

        // Both vectors have length one, so their dot product is the cosine of the angle, and a 40
        // degree view puts the top edge at 20.
        var angle = MathF.Acos(Vector3.Dot(ray.direction, cam.transform.forward)) * MathUtil.Rad2Deg;
        Assert.Equal(20f, angle, 0.01f);
        // The angle does not tell up from down. The camera has no pitch, so the sign of Y does.
        Assert.True(ray.direction.Y > 0f);
    }

    [Fact]
    public void TargetTextureSizeSetsThePixelRect()
    {
        using var rt = new RenderTestRuntime(540, 960);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.targetTexture = new RenderTexture(256, 128);

        // With a target set, its size replaces the 540 by 960 screen: the centre moves to (128,
        // 64) and the aspect becomes 256 / 128 = 2.
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 4f));

        Assert.Equal(new Rect(0f, 0f, 256f, 128f), cam.pixelRect);
        Assert.Equal(128f, centre.X, Eps);
        Assert.Equal(64f, centre.Y, Eps);
        Assert.Equal(2f, cam.aspect, Eps);
    }

    [Theory]
    [InlineData(0.3f, 0.7f, 2f)]
    [InlineData(1f, 0f, 10f)]
    public void ViewportPointsRoundTrip(float vx, float vy, float depth)
    {
        using var rt = new RenderTestRuntime();
        var cam = MakeCamera(new Vector3(0f, 3f, 0f), new Vector3(20f, 10f, 0f));

        var world = cam.ViewportToWorldPoint(new Vector3(vx, vy, depth));
        var back = cam.WorldToViewportPoint(world);

        Assert.Equal(vx, back.X, Eps);
        Assert.Equal(vy, back.Y, Eps);
        Assert.Equal(depth, back.Z, Eps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MatricesAgreeWithTheProjectionFunctions(bool ortho)
    {
        using var rt = new RenderTestRuntime();
        var cam = MakeCamera(new Vector3(2f, 1f, -4f), new Vector3(10f, 25f, 0f), 45f, ortho);
        var p = cam.ViewportToWorldPoint(new Vector3(0.2f, 0.9f, 6f));

        // Vectors are rows here, so the view matrix stands on the left of the product and is
        // applied first.
        var clip = Vector4.Transform(new Vector4(p, 1f), cam.worldToCameraMatrix * cam.projectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;

        // Normalised coordinates run from -1 to 1 and viewport ones from 0 to 1, so -0.6 becomes
        // 0.2 and 0.8 becomes 0.9.
        Assert.Equal(0.2f, (ndc.X * 0.5f) + 0.5f, Eps);
        Assert.Equal(0.9f, (ndc.Y * 0.5f) + 0.5f, Eps);
        Assert.InRange(ndc.Z, -1f, 1f);

        // Near maps to depth -1 and far to +1.
        foreach (var (d, expected) in new[] { (cam.nearClipPlane, -1f), (cam.farClipPlane, 1f) })
        {
            var q = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, d));
            var c = Vector4.Transform(new Vector4(q, 1f), cam.worldToCameraMatrix * cam.projectionMatrix);
            Assert.Equal(expected, c.Z / c.W, 1e-3f);
        }

        // The right-handed view puts points ahead of the camera at negative z, same x and y.
        var lh = Vector3.Transform(p, cam.worldToCameraMatrix);
        var rh = Vector3.Transform(p, cam.GetRightHandedViewMatrix());
        // Compared without a tolerance, so X and Y must match exactly and Z may differ in sign
        // alone.
        Assert.Equal(new Vector3(lh.X, lh.Y, -lh.Z), rh);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        using var rt = new RenderTestRuntime();
        var untagged = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Made before the other tagged cameras, so age and tag alone would pick it; being disabled
        // must rule it out.
        var disabled = MakeCamera(Vector3.Zero, Vector3.Zero);
        disabled.tag = "MainCamera";
        disabled.enabled = false;
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        first.tag = "MainCamera";
        var second = MakeCamera(Vector3.Zero, Vector3.Zero);
        second.tag = "MainCamera";

        Assert.Same(first, Camera.main);
        Assert.NotSame(untagged, Camera.main);

        first.sceneObject.SetActive(false);
        Assert.Same(second, Camera.main);

        EngineObject.Destroy(second.sceneObject);
        // Destruction takes effect during a step, so the check has to come after it.
        rt.Step();
        // What is left is an untagged camera, a disabled one and one on an inactive object, and
        // none of them qualifies.
        Assert.Null(Camera.main);

        disabled.enabled = true;
        Assert.Same(disabled, Camera.main);
        // Counts the untagged camera and the one just enabled; first sits on an inactive object
        // and second is destroyed.
        Assert.Equal(2, Camera.allCamerasCount);
    }

    [Fact]
    public void RenderingIntoATargetAndReadingBackGivesTheClearColourHeadless()
    {
        using var rt = new RenderTestRuntime();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(1f, 0f, 0f, 1f);
        cam.targetTexture = new RenderTexture(4, 2);

        cam.Render();
        // ReadPixels copies from the active target, so it must be set before the read. It is reset
        // afterwards so that later code does not inherit it.
        RenderTexture.active = cam.targetTexture;
        var tex = new Texture2D(4, 2);
        tex.ReadPixels(new Rect(0f, 0f, 4f, 2f), 0, 0);
        tex.Apply();
        RenderTexture.active = null;

        // Checks the corner furthest from the origin, which a read of too small an area would
        // leave unfilled.
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)tex.GetPixel(3, 1));
        Assert.Equal(1, tex.version);
    }
}
