/*
 * Turns one engine camera and the runtime's RenderWorld into GL draws through Raylib and Rlgl.
 * DrawCamera runs the pass in a fixed order: clear, matrices, frame uniforms, opaque parts, sky,
 * sorted transparent items, gizmos, then state restored for 2D drawing. DrawOpaque draws solid
 * parts at once but queues transparent parts and sprites; QueueParticles adds the particle
 * systems, and DrawTransparent sorts and draws the queue. Meshes reach GL immediately while quads
 * wait in Rlgl's batch, so Flush has to stand between them wherever order or GL state matters. The
 * camera vectors, queue and counters are fields reused by each pass, so one pass must finish
 * before the next starts.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using PoseParty.Engine;
using Raylib_cs;
using EngineColor = PoseParty.Engine.Color;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;
using Material = PoseParty.Engine.Material;
using Camera = PoseParty.Engine.Camera;

namespace PoseParty.Desktop;

/// <summary>
/// Draws what one camera sees: clear or sky, opaque meshes, then transparent meshes, sprites and particles back to
/// front with depth writes off. The engine is left-handed; the GL view is the camera's right-handed view (z mirrored),
/// which keeps left and right as the engine camera sees them, so the engine's clockwise front faces stay clockwise.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int RlQuads = 0x0007;
    /// <summary>
    /// Face numbers as Rlgl.SetCullFace takes them, which are not GL's own enum values.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const uint GlDepthBufferBit = 0x00000100;
    /// <summary>
    /// Each band covers 2/12 of the height in device coordinates; colours are exact at the 13 band
    /// edges and blended linearly between them.
    /// </summary>
    private const int SkyBands = 12;
    /// <summary>
    /// With the default depth range this lands at (0.99999 + 1) / 2 = 0.999995, under the cleared
    /// depth of 1, so the sky passes the depth test only where nothing was drawn.
    /// </summary>
    private const float SkyDepth = 0.99999f;

    private readonly LitShader _lit;
    /// <summary>
    /// Null when TryCreate gives no batches; every renderer then takes the one-by-one path in
    /// DrawOpaque.
    /// </summary>
    private readonly MeshBatches? _batches;
    private readonly GpuMeshes _meshes;
    private readonly GpuTextures _textures;
    private readonly Material _fallbackMaterial = new("Lit");
    /// <summary>
    /// One Raylib material shared by all single-mesh draws; DrawPart overwrites its albedo colour
    /// and texture before each draw.
    /// </summary>
    private RlMaterial _material;
    /// <summary>
    /// The queue is three arrays of equal length. Sorting moves the entries of _keys and _order
    /// together, while the items stay where they were queued and are reached through _order.
    /// </summary>
    private DrawItem[] _transparent = new DrawItem[64];
    private float[] _keys = new float[64];
    private int[] _order = new int[64];
    private int _transparentCount;
    private float[] _particleKeys = new float[64];
    private int[] _particleOrder = new int[64];
    /// <summary>
    /// True while quads wait in Rlgl's batch with face culling switched off for them; Flush draws
    /// them and turns culling on again.
    /// </summary>
    private bool _batchPending;
    /// <summary>
    /// The camera's position and axes in world space, set by DrawCamera before anything reads them:
    /// sort keys, billboards, particles and lighting depend on them.
    /// </summary>
    private Vector3 _camPos;
    private Vector3 _camForward;
    private Vector3 _camRight;
    private Vector3 _camUp;

    /// <summary>
    /// Needs a current GL context, because the shader and the default material are created here.
    /// The mesh and texture stores are borrowed from the caller.
    /// </summary>
    public SceneRenderer(GpuMeshes meshes, GpuTextures textures)
    {
        _meshes = meshes;
        _textures = textures;
        _lit = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
        _batches = MeshBatches.TryCreate(textures);
    }

    /// <summary>Draw renderers one by one instead of merged (a development switch to compare the two).</summary>
    public bool Unbatched { get; set; }

    /// <summary>Merged-group rebuilds so far (0 when nothing is merged).</summary>
    public int BatchRebuilds => _batches?.Rebuilds ?? 0;

    /// <summary>Of those, characters' groups that took the meshes of another of their look.</summary>
    public int SharedBatchRebuilds => _batches?.SharedRebuilds ?? 0;

    /// <summary>Counts of the last camera pass (tests and the overlay read them).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Vertices and triangles the last camera pass sent to the GPU.</summary>
    public int LastVertices { get; private set; }

    public int LastTriangles { get; private set; }

    /// <summary>
    /// Draws the camera into the bound framebuffer of the given size (the screen or a render texture), in the
    /// camera's viewport. Gizmos are drawn when given.
    /// </summary>
    public void DrawCamera(Runtime runtime, Camera camera, int fbWidth, int fbHeight, RaylibGizmos? gizmos)
    {
        // Reset before the early return below, so a camera with an empty viewport reports zeros
        // and not the previous camera's counts.
        LastDrawCalls = 0;
        LastVertices = 0;
        LastTriangles = 0;
        var size = new Vector2(fbWidth, fbHeight);
        var r = camera.rect;
        var vx = (int)MathF.Round(Math.Clamp(r.x, 0f, 1f) * size.X);
        var vy = (int)MathF.Round(Math.Clamp(r.y, 0f, 1f) * size.Y);
        // The far edge is rounded and the near edge subtracted, instead of rounding the width, so
        // neighbouring viewports meet exactly. In a 101 pixel wide buffer, halves at x = 0 and x =
        // 0.5 get pixels 0 to 50 and 50 to 101: widths 50 and 51, with no gap or overlap.
        var vw = (int)MathF.Round(Math.Clamp(r.x + r.width, 0f, 1f) * size.X) - vx;
        var vh = (int)MathF.Round(Math.Clamp(r.y + r.height, 0f, 1f) * size.Y) - vy;
        // Leaves before any GL state is touched, and keeps the aspect below from dividing by a
        // zero height.
        if (vw <= 0 || vh <= 0)
        {
            return;
        }

        var t = camera.transform;
        _camPos = t.position;
        _camForward = t.forward;
        _camRight = t.right;
        _camUp = t.up;

        // How big a metre looks in this picture: characters small on screen take their cheaper meshes.
        var detail = camera.orthographic
            ? new DetailView(_camPos, vh / (2f * MathF.Max(camera.orthographicSize, 1e-4f)), true)
            : new DetailView(_camPos, vh / (2f * MathF.Tan(camera.viewFieldOfView * MathUtil.Deg2Rad * 0.5f)), false);
        var aspect = vw / (float)vh;
        var view = camera.orthographic
            ? ViewVolume.Orthographic(_camPos, _camForward, _camRight, _camUp, camera.orthographicSize, aspect)
            : ViewVolume.Perspective(_camPos, _camForward, _camRight, _camUp, camera.viewFieldOfView, aspect);
        Clear(camera, vx, vy, vw, vh);
        PassProfile.Mark(1, "clear");
        Begin3D(camera, vx, vy, vw, vh, aspect);
        SetFrameUniforms(runtime);

        var world = runtime.GetService<RenderWorld>();
        var mask = camera.cullingMask;
        // Must be reset before DrawOpaque, which already queues sprites and transparent parts.
        _transparentCount = 0;
        // The main view chooses the characters' detail now and then; a picture into a texture (a photo, a close-up)
        // chooses it for its own pass.
        DrawOpaque(world, mask, detail, view, ReferenceEquals(camera, Camera.main), camera.targetTexture is not null);
        if (camera.clearFlags == CameraClearFlags.Skybox)
        {
            DrawSky(camera);
        }

        // Queued only now, but sorted together with what DrawOpaque queued. All of it has to be
        // drawn after the sky: transparent items write no depth, so a later sky would paint over
        // them.
        QueueParticles(world, mask);
        DrawTransparent();
        PassProfile.Mark(10, "sky+transparent");
        if (gizmos is not null)
        {
            // The batch is drawn with the GL state current at its flush. Flushing on both sides
            // keeps the gizmos alone free of the depth test, so they show through the scene.
            Flush();
            Rlgl.DisableDepthTest();
            runtime.DrawGizmos(gizmos);
            Flush();
            Rlgl.EnableDepthTest();
        }

        End3D(fbWidth, fbHeight);
        // Drops the references to renderers, particle systems and mesh entries, so the reused
        // array does not keep destroyed scene objects alive until a later pass overwrites them.
        Array.Clear(_transparent, 0, _transparentCount);
    }

    private void Clear(Camera camera, int vx, int vy, int vw, int vh)
    {
        // Anything still batched is drawn before the scissor goes on, or it would be cut to this
        // camera's rectangle.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // A GL clear ignores the viewport but obeys the scissor, so this is what limits the clear
        // to the camera's part of the framebuffer.
        Rlgl.Scissor(vx, vy, vw, vh);
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                ClearColor(camera.backgroundColor);
                break;
            case CameraClearFlags.Skybox:
                // The gradient is drawn after the opaque meshes over every pixel they leave (see DrawSky), so only
                // depth needs clearing: a clear costs a software rasteriser as much as a full-screen quad.
                GlClear(GlDepthBufferBit);
                break;
            case CameraClearFlags.Depth:
                GlClear(GlDepthBufferBit);
                break;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Clears colour and depth together. Alpha is forced to 255, so a render texture gets an opaque
    /// background whatever alpha the camera's colour has.
    /// </summary>
    private static void ClearColor(EngineColor c)
    {
        var rc = ColorConvert.ToRaylib(c);
        Rlgl.ClearColor(rc.R, rc.G, rc.B, 255);
        Rlgl.ClearScreenBuffers();
    }

    // The sky is a vertical gradient by the elevation of each row's view ray: bottom colour below the horizon,
    // horizon colour at it, top colour straight up. It is drawn after the opaque meshes, at the far plane with the
    // depth test on, so the rasteriser shades only the pixels no backdrop or floor already covers.
    private void DrawSky(Camera camera)
    {
        var skyTop = RenderSettings.skyTopColor;
        var horizon = RenderSettings.skyHorizonColor;
        var bottom = RenderSettings.skyBottomColor;
        var tanHalf = MathF.Tan(camera.viewFieldOfView * MathUtil.Deg2Rad * 0.5f);
        var rotation = camera.transform.rotation;
        Flush();
        // The batch is drawn with the matrices current at its flush: set both to identity until then.
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // The cull face still set depends on the last mesh drawn, so culling is turned off to keep
        // the sky independent of it.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_textures.White.Id);
        Rlgl.Begin(RlQuads);
        // Each band's lower colour becomes the next band's upper one, so the edges match without a
        // seam and 12 bands need 13 colours. Band 0 runs from 1 down to about 0.833.
        var previous = SkyColor(camera, rotation, tanHalf, 1f, skyTop, horizon, bottom);
        for (var band = 0; band < SkyBands; band++)
        {
            var ndcTop = 1f - (2f * band / SkyBands);
            var ndcBottom = 1f - (2f * (band + 1) / SkyBands);
            var next = SkyColor(camera, rotation, tanHalf, ndcBottom, skyTop, horizon, bottom);
            SkyVertex(-1f, ndcTop, previous);
            SkyVertex(-1f, ndcBottom, next);
            SkyVertex(1f, ndcBottom, next);
            SkyVertex(1f, ndcTop, previous);
            previous = next;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads must be drawn before the lines below put back the depth mask, culling and the
        // camera's matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    // A corner in normalised device coordinates, just in front of the far plane (the cleared depth).
    private static void SkyVertex(float x, float y, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, 255);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(x, y, SkyDepth);
    }

    private static Raylib_cs.Color SkyColor(Camera camera, Quaternion rotation, float tanHalf, float ndcY, EngineColor top, EngineColor horizon, EngineColor bottom)
    {
        // The ray lies in the camera's own space, where z points forward. Its x is left at 0, so a
        // row gets a single colour. An orthographic camera has parallel rays, so its whole sky
        // takes one colour.
        var dir = camera.orthographic ? Vector3.UnitZ : new Vector3(0f, ndcY * tanHalf, 1f);
        var s = Vector3.Normalize(Vector3.Transform(dir, rotation)).Y;
        // s is the sine of the ray's elevation, from -1 to 1, and the power below 1 makes the
        // colour leave the horizon quickly. For a level camera with a 60 degree field of view, the
        // top edge has s = 0.5, and 0.5^0.6 gives about 66% of the way to the top colour.
        var c = s >= 0f ? EngineColor.Lerp(horizon, top, MathF.Pow(s, 0.6f)) : EngineColor.Lerp(horizon, bottom, MathF.Pow(-s, 0.6f));
        c.a = 1f;
        return ColorConvert.ToRaylib(c);
    }

    /// <summary>
    /// Pushes the projection matrix that End3D pops, so the two must be called in pairs. The
    /// model-view matrix is not saved; End3D resets it to identity.
    /// </summary>
    private static void Begin3D(Camera camera, int vx, int vy, int vw, int vh, float aspect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var projection = GlProjection(camera, aspect);
        // A row-vector matrix stored by rows has the same memory order as GL's column-vector
        // matrix stored by columns, so it is passed without a transpose.
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var view = camera.GetRightHandedViewMatrix();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Right-handed GL projection (row-vector layout, depth -1..1) with the camera's lens.</summary>
    internal static Matrix4x4 GlProjection(Camera camera, float aspect)
    {
        var n = camera.nearClipPlane;
        var f = camera.farClipPlane;
        var m = default(Matrix4x4);
        if (camera.orthographic)
        {
            m.M11 = 1f / (camera.orthographicSize * aspect);
            m.M22 = 1f / camera.orthographicSize;
            // Maps the near plane to -1 and the far plane to 1; near and far must differ. With n =
            // 1 and f = 3, M33 is -1 and M43 is -2: view z = -1 gives 1 - 2 = -1, and z = -3 gives
            // 3 - 2 = 1.
            m.M33 = -2f / (f - n);
            m.M43 = -(f + n) / (f - n);
            m.M44 = 1f;
            return m;
        }

        var y = 1f / MathF.Tan(camera.viewFieldOfView * MathUtil.Deg2Rad * 0.5f);
        m.M11 = y / aspect;
        m.M22 = y;
        m.M33 = (f + n) / (n - f);
        // Makes w the distance ahead of the camera, since view z is negative in front. With n = 1
        // and f = 3, M33 is -2 and M43 is -3: z = -1 gives -1 / 1 = -1, and z = -3 gives 3 / 3 =
        // 1.
        m.M34 = -1f;
        m.M43 = 2f * f * n / (n - f);
        return m;
    }

    private void End3D(int fbWidth, int fbHeight)
    {
        Flush();
        // GL skips clearing depth while the depth mask is off, so it has to be on again before the
        // next camera's clear.
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
    }

    private void SetFrameUniforms(Runtime runtime)
    {
        var world = runtime.GetService<RenderWorld>();
        var sun = RenderSettings.sun;
        // An enabled RenderSettings.sun wins; otherwise the first enabled directional light in the
        // world's list is taken, so list order decides between several.
        if (sun is null || !sun.isActiveAndEnabled)
        {
            sun = null;
            var lights = world.lights;
            for (var i = 0; i < lights.Count; i++)
            {
                if (lights[i].type == LightType.Directional && lights[i].isActiveAndEnabled)
                {
                    sun = lights[i];
                    break;
                }
            }
        }

        // Without a sun the light is black, leaving ambient light only. The direction still has to
        // be non-zero, because normalising a zero vector gives NaN.
        var lightDir = sun is null ? new Vector3(0f, -1f, 0f) : sun.transform.forward;
        var lightColor = sun is null ? Vector3.Zero : ColorConvert.Rgb(sun.color) * sun.intensity;
        var intensity = RenderSettings.ambientIntensity;
        Vector3 sky, equator, ground;
        switch (RenderSettings.ambientMode)
        {
            case AmbientMode.Flat:
                sky = equator = ground = ColorConvert.Rgb(RenderSettings.ambientSkyColor);
                break;
            case AmbientMode.Skybox:
                // Ambient from a sky picture would be far brighter than from the designers' ambient colours.
                sky = ColorConvert.Rgb(RenderSettings.skyTopColor) * 0.5f;
                equator = ColorConvert.Rgb(RenderSettings.skyHorizonColor) * 0.5f;
                ground = ColorConvert.Rgb(RenderSettings.skyBottomColor) * 0.5f;
                break;
            default:
                sky = ColorConvert.Rgb(RenderSettings.ambientSkyColor);
                equator = ColorConvert.Rgb(RenderSettings.ambientEquatorColor);
                ground = ColorConvert.Rgb(RenderSettings.ambientGroundColor);
                break;
        }

        // Packed as mode, start, end, density. Mode 0 means no fog, 1 linear, 2 exponential, and 3
        // any other fog mode.
        var fog = Vector4.Zero;
        if (RenderSettings.fog)
        {
            fog = new Vector4(
                RenderSettings.fogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f },
                RenderSettings.fogStartDistance,
                RenderSettings.fogEndDistance,
                RenderSettings.fogDensity);
        }

        // The rim colour's alpha serves as its strength.
        var rim = ColorConvert.Rgb(RenderSettings.rimColor) * RenderSettings.rimColor.a;
        _lit.SetFrame(_camPos, Vector3.Normalize(lightDir), lightColor, sky * intensity, equator * intensity, ground * intensity,
            ColorConvert.Rgba(RenderSettings.fogColor), fog, rim);
        // The merged meshes get exactly the values given to _lit, so a renderer is lit from the
        // same inputs whether it is merged or drawn alone. A new frame value has to go to both.
        _batches?.SetFrame(_camPos, Vector3.Normalize(lightDir), lightColor, sky * intensity, equator * intensity, ground * intensity,
            ColorConvert.Rgba(RenderSettings.fogColor), fog, rim);
    }

    private void DrawOpaque(RenderWorld world, LayerMask mask, DetailView detail, in ViewVolume view, bool mainCamera, bool intoTexture)
    {
        var renderers = world.renderers;
        // Null here means that nothing is merged in this pass, and the loop below then draws or
        // queues each renderer itself.
        var batches = _batches is { Working: true } && !Unbatched ? _batches : null;
        batches?.BeginPass();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // A shadows-only renderer gives its shape to the shadows on the floor and is not drawn itself.
            if (!r.isActiveAndEnabled || r.shadowCastingMode == ShadowCastingMode.ShadowsOnly)
            {
                continue;
            }

            // Every batched renderer is visited whatever the camera sees, so that its group knows it is still there.
            if (batches is not null && batches.Visit(r))
            {
                continue;
            }

            // Merged renderers have already left the loop, so their layers are tested later,
            // through the mask given to batches.Draw.
            if (!mask.Contains(r.sceneObject.layer))
            {
                continue;
            }

            GpuMeshes.Entry? entry;
            switch (r)
            {
                case MeshRenderer mr:
                    var mesh = mr.drawnMesh;
                    entry = mesh is null || mesh.vertexCount == 0 ? null : _meshes.Get(mesh);
                    break;
                case SkinnedMeshRenderer sr:
                    entry = _meshes.GetSkinned(sr);
                    break;
                case SpriteRenderer sp when sp.sprite is not null:
                    // Sprites are queued whatever their material, and sorted by the transform's
                    // position, not the middle of the picture.
                    Queue(new DrawItem { Renderer = r, Kind = DrawKind.Sprite }, r.transform.position, r.sortingOrder);
                    continue;
                default:
                    continue;
            }

            if (entry is null)
            {
                continue;
            }

            var worldMatrix = r.transform.localToWorldMatrix;
            for (var part = 0; part < entry.Parts.Length; part++)
            {
                // A part without a vertex array has nothing to draw. It is skipped, not removed,
                // so the part number still matches the material slot.
                if (entry.Parts[part].VaoId == 0)
                {
                    continue;
                }

                var material = MaterialFor(r, part);
                if (material.isTransparent)
                {
                    // The matrix is stored with the item for the later draw. All parts of one
                    // renderer sort by the centre of its whole bounds.
                    Queue(new DrawItem { Renderer = r, Kind = DrawKind.Mesh, Part = part, Entry = entry, World = worldMatrix }, r.bounds.center, r.sortingOrder);
                    continue;
                }

                DrawPart(entry.Parts[part], material, worldMatrix);
            }
        }

        if (batches is not null)
        {
            PassProfile.Mark(2, "unmerged");
            // The merge step runs as BeginPass, Visit for the renderers, Update, then Draw. Update
            // has to wait until the loop has shown the groups which renderers are still present.
            batches.Update(detail, mainCamera, intoTexture);
            PassProfile.Mark(9, "merge-update");
            Flush();
            batches.Draw(mask, view);
            PassProfile.Mark(3, "merged");
            // Added, not assigned, because DrawPart has already counted the unmerged parts.
            LastDrawCalls += batches.LastDrawCalls;
            LastVertices += batches.LastVertices;
            LastTriangles += batches.LastTriangles;
        }
    }

    private Material MaterialFor(Renderer r, int part)
    {
        var count = r.materialCount;
        if (count == 0)
        {
            return _fallbackMaterial;
        }

        // Extra parts reuse the last material: with 2 materials and 4 parts the slots are 0, 1, 1,
        // 1. An empty slot falls back to the plain lit material.
        return r.GetMaterialAt(Math.Min(part, count - 1)) ?? _fallbackMaterial;
    }

    private void DrawPart(Raylib_cs.Mesh part, Material material, Matrix4x4 world)
    {
        // Draws waiting quads first, so a mesh cannot overtake sprites or particles queued before
        // it in the back-to-front order.
        Flush();
        var color = MainColor(material);
        var texture = MainTexture(material, out var scale, out var offset);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConvert.ToRaylib(color);
        var gpuTexture = _textures.Get(texture);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpuTexture;
        // Shader uniforms keep their values between draws, so each one is set for every part, even
        // when it is off or neutral; otherwise a part would inherit the previous part's look.
        _lit.SetTextured(!_textures.IsWhite(gpuTexture));
        var emissive = material.IsKeywordEnabled("_EMISSION");
        _lit.SetEmission(emissive ? ColorConvert.Rgb(material.GetColor("_EmissionColor")) : Vector3.Zero, emissive);
        _lit.SetTextureTransform(scale, offset);
        _lit.SetUnlit(material.shader.Contains("Unlit", StringComparison.OrdinalIgnoreCase));
        // The picture is not mirrored, so the engine's clockwise fronts stay clockwise on screen: to GL they are
        // back faces. A mirrored transform turns the winding around once more.
        var mirrored = world.GetDeterminant() < 0f;
        // A negative determinant means an odd number of mirrored axes: scale (-1, 1, 1) gives -1
        // and is mirrored, while (-1, -1, 1) gives +1 and is only a rotation.
        _lit.SetMirrored(mirrored);
        if (material.doubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
        }

        // The engine's matrix holds translation in its fourth row and Raylib's in its fourth
        // column, hence the transpose.
        Raylib.DrawMesh(part, _material, Matrix4x4.Transpose(world));
        LastDrawCalls++;
        LastVertices += part.VertexCount;
        LastTriangles += part.TriangleCount;
    }

    private static EngineColor MainColor(Material m)
    {
        if (m.HasColor(Material.BaseColor))
        {
            return m.GetColor(Material.BaseColor);
        }

        return m.HasColor(Material.MainColor) ? m.GetColor(Material.MainColor) : EngineColor.white;
    }

    private static PoseParty.Engine.Texture? MainTexture(Material m, out Vector2 scale, out Vector2 offset)
    {
        // The base map wins when it is set, otherwise the main texture's slot is used. Scale and
        // offset come from the same slot as the texture; with no texture they leave the
        // coordinates unchanged.
        var name = m.GetTexture(Material.BaseMap) is not null ? Material.BaseMap : Material.MainTex;
        var tex = m.GetTexture(name);
        scale = tex is null ? Vector2.One : m.GetTextureScale(name);
        offset = tex is null ? Vector2.Zero : m.GetTextureOffset(name);
        return tex;
    }

    private void QueueParticles(RenderWorld world, LayerMask mask)
    {
        var systems = world.particleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.particleCount == 0 || !ps.isActiveAndEnabled || !mask.Contains(ps.sceneObject.layer))
            {
                continue;
            }

            // A system is one item, sorted by its transform's position, so the particles of two
            // systems are never interleaved; DrawParticles orders them within their own system.
            Queue(new DrawItem { Particles = ps, Kind = DrawKind.Particles }, ps.transform.position, 0);
        }
    }

    /// <summary>
    /// Keys sort ascending and depth is measured along the camera's forward axis. With order 0, an
    /// item 10 m away gets -10 and one 3 m away gets -3, so the farther is drawn first; with order
    /// 1, the item at 10 m gets 99990 and comes after both.
    /// </summary>
    private void Queue(DrawItem item, Vector3 centre, int sortingOrder)
    {
        if (_transparentCount == _transparent.Length)
        {
            // The item array doubles first and the other two take its new length, which keeps the
            // three equal.
            Array.Resize(ref _transparent, _transparent.Length * 2);
            Array.Resize(ref _keys, _transparent.Length);
            Array.Resize(ref _order, _transparent.Length);
        }

        // Lower sorting orders first, then the farthest first.
        _keys[_transparentCount] = (sortingOrder * 100000f) - Vector3.Dot(centre - _camPos, _camForward);
        _order[_transparentCount] = _transparentCount;
        _transparent[_transparentCount++] = item;
    }

    private void DrawTransparent()
    {
        if (_transparentCount == 0)
        {
            return;
        }

        Array.Sort(_keys, _order, 0, _transparentCount);
        Flush();
        // Only writes are off; the depth test stays on, so opaque meshes still hide what lies
        // behind them.
        Rlgl.DisableDepthMask();
        for (var k = 0; k < _transparentCount; k++)
        {
            ref var item = ref _transparent[_order[k]];
            switch (item.Kind)
            {
                case DrawKind.Mesh:
                    DrawPart(item.Entry!.Parts[item.Part], MaterialFor(item.Renderer!, item.Part), item.World);
                    break;
                case DrawKind.Sprite:
                    DrawSprite((SpriteRenderer)item.Renderer!);
                    break;
                case DrawKind.Particles:
                    DrawParticles(item.Particles!);
                    break;
            }
        }

        // The last quads may still be in the batch and must be drawn before depth writes return.
        Flush();
        Rlgl.EnableDepthMask();
    }

    private void DrawSprite(SpriteRenderer sr)
    {
        var sprite = sr.sprite!;
        var tex = _textures.Get(sprite.texture);
        var uv = sprite.uvRect;
        var size = sprite.size;
        var pivot = sprite.normalizedPivot;
        // Flipping swaps texture coordinates only, so the picture turns around inside the same
        // rectangle and the pivot does not move it.
        var u0 = sr.flipX ? uv.Z : uv.X;
        var u1 = sr.flipX ? uv.X : uv.Z;
        var v0 = sr.flipY ? uv.W : uv.Y;
        var v1 = sr.flipY ? uv.Y : uv.W;
        var color = ColorConvert.ToRaylib(sr.color);
        var t = sr.transform;
        Vector3 bl, br, tr, tl;
        // The lower left corner relative to the pivot: a 2 x 1 sprite with pivot (0.5, 0) starts
        // at (-1, 0).
        var x0 = -pivot.X * size.X;
        var y0 = -pivot.Y * size.Y;
        // A billboard lies along the camera's axes and takes only position and scale from its
        // transform; its rotation is ignored. Other sprites lie in their local XY plane and follow
        // the full matrix.
        if (sr.billboard)
        {
            var scale = t.lossyScale;
            var c = t.position;
            var right = _camRight * scale.X;
            var up = _camUp * scale.Y;
            bl = c + (right * x0) + (up * y0);
            br = bl + (right * size.X);
            tl = bl + (up * size.Y);
            tr = br + (up * size.Y);
        }
        else
        {
            var m = t.localToWorldMatrix;
            bl = Vector3.Transform(new Vector3(x0, y0, 0f), m);
            br = Vector3.Transform(new Vector3(x0 + size.X, y0, 0f), m);
            tr = Vector3.Transform(new Vector3(x0 + size.X, y0 + size.Y, 0f), m);
            tl = Vector3.Transform(new Vector3(x0, y0 + size.Y, 0f), m);
        }

        Quad(tex, bl, br, tr, tl, new Vector4(u0, v0, u1, v1), color);
    }

    private void DrawParticles(ParticleSystem ps)
    {
        var particles = ps.particles;
        var n = particles.Length;
        // The arrays only grow, at least doubling, so they can be longer than n; the sort is
        // therefore limited to the first n entries.
        if (_particleKeys.Length < n)
        {
            _particleKeys = new float[Math.Max(n, _particleKeys.Length * 2)];
            _particleOrder = new int[_particleKeys.Length];
        }

        // Local particles have their positions moved by the system's matrix, world ones are used
        // as they are. Particle size is not scaled by the transform in either case.
        var local = ps.main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = ps.transform.localToWorldMatrix;
        for (var i = 0; i < n; i++)
        {
            var p = local ? Vector3.Transform(particles[i].position, m) : particles[i].position;
            _particleKeys[i] = -Vector3.Dot(p - _camPos, _camForward);
            _particleOrder[i] = i;
        }

        Array.Sort(_particleKeys, _particleOrder, 0, n);
        var tex = _textures.SoftDot;
        for (var k = 0; k < n; k++)
        {
            ref readonly var p = ref particles[_particleOrder[k]];
            var c = local ? Vector3.Transform(p.position, m) : p.position;
            var half = p.size * 0.5f;
            var (sin, cos) = MathF.SinCos(p.rotation * MathUtil.Deg2Rad);
            // Turns the camera's axes within the picture plane: at 90 degrees right becomes the
            // camera's up and up becomes its left.
            var right = ((_camRight * cos) + (_camUp * sin)) * half;
            var up = ((_camUp * cos) - (_camRight * sin)) * half;
            Quad(tex, c - right - up, c + right - up, c + right + up, c - right + up, new Vector4(0f, 0f, 1f, 1f), ColorConvert.ToRaylib(p.color));
        }
    }

    /// <summary>A textured quad through Raylib's batch (corners bottom-left, bottom-right, top-right, top-left).</summary>
    private void Quad(RlTexture tex, Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, Vector4 uv, Raylib_cs.Color color)
    {
        // The first quad after a flush turns culling off, so flipped sprites and sprites seen from
        // behind still show. It is done before the vertices go in, so it also holds if Rlgl draws
        // a full batch early.
        if (!_batchPending)
        {
            Rlgl.DisableBackfaceCulling();
            _batchPending = true;
        }

        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws what the batch holds now, so that depth and cull changes apply in order.</summary>
    private void Flush()
    {
        // Draws before culling comes back on, since the waiting quads rely on it being off.
        Rlgl.DrawRenderBatchActive();
        if (_batchPending)
        {
            _batchPending = false;
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void Dispose()
    {
        // The material only borrows the shader and textures; free its map table alone.
        Raylib.MemFree(_material.Maps);
        // The mesh and texture stores came in through the constructor and are not released here.
        _lit.Dispose();
        _batches?.Dispose();
    }

    /// <summary>
    /// Called directly because Rlgl.ClearScreenBuffers clears colour along with depth. It works on
    /// the bound framebuffer, within the current scissor.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    private enum DrawKind
    {
        Mesh,
        Sprite,
        Particles,
    }

    /// <summary>
    /// Kind decides which fields are filled: Mesh has Renderer, Entry, Part and World, Sprite only
    /// Renderer, Particles only Particles. DrawTransparent relies on this when it reads them
    /// without null checks.
    /// </summary>
    private struct DrawItem
    {
        public DrawKind Kind;
        public Renderer? Renderer;
        public ParticleSystem? Particles;
        public GpuMeshes.Entry? Entry;
        public int Part;
        public Matrix4x4 World;
    }
}
