/*
 * Builds small scenes from code instead of scene data. Source supplies an empty scene, and once
 * the runtime is up Build picks one private builder by name. The builders create objects through
 * the shared helpers MainCamera, Sun, Mesh, Canvas, Element and Label, and write lighting and fog
 * straight into the static RenderSettings, which they do not put back. Work that must happen per
 * frame is left to behaviours attached to those objects, such as Spinner and ReadbackProbe. The
 * shared positions and colours tie builders and behaviours together, so changing one can move what
 * another draws or samples.
 */
using System.Globalization;
using System.Numerics;
using PoseParty.Engine;
using Camera = PoseParty.Engine.Camera;
using EngineColor = PoseParty.Engine.Color;
using Image = PoseParty.Engine.Image;

namespace PoseParty.Desktop;

/// <summary>
/// Scenes built in code for checking the window and the renderer (hidden option --builtin-scene NAME):
/// "test" (a lit sphere right of centre, a fogged wall, a UI text), "button" (a button that turns green when
/// clicked), "readback" (a camera into a render texture, read back through the engine's Graphics facade and logged)
/// "bench" (150 lit meshes, 20 texts, 50 particles) and "dress" (a jointed figure that is dressed again while it plays),
/// "ticker" (texts that change every frame) and "crowd" (spectators of two looks, two of them out of view).
/// </summary>
public static partial class BuiltInScenes
{
    public static readonly EngineColor TestBackground = new(0.10f, 0.12f, 0.25f, 1f);
    /// <summary>
    /// In the test scene this is the colour a surface takes on completely once it is past the fog's
    /// end distance.
    /// </summary>
    public static readonly EngineColor TestFog = new(0.85f, 0.55f, 0.75f, 1f);
    public static readonly EngineColor TestSphere = new(0.9f, 0.15f, 0.1f, 1f);
    public static readonly EngineColor TestPanel = new(0.1f, 0.6f, 0.3f, 1f);
    public static readonly EngineColor ButtonIdle = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly EngineColor ButtonClicked = new(0.1f, 0.85f, 0.2f, 1f);
    public static readonly EngineColor TestFill = new(0.95f, 0.75f, 0.1f, 1f);
    public static readonly EngineColor TestGizmo = new(1f, 1f, 0f, 1f);
    /// <summary>
    /// DebugProbe's gizmos and the read-back camera are placed relative to this point, so moving it
    /// moves them too. Its Y equals the test camera's Y, which keeps the sphere at mid-height in
    /// the picture.
    /// </summary>
    public static readonly Vector3 SpherePosition = new(0.75f, 1f, 0f);
    public static readonly EngineColor TestSkin = new(0.6f, 0.25f, 0.85f, 1f);
    public static readonly Vector3 SkinnedPosition = new(-0.7f, 0.3f, 0f);

    /// <summary>How far the skinned bar's upper bone is moved to the right.</summary>
    public const float SkinnedShift = 0.5f;
    public static readonly Vector3 GlassPosition = new(-0.95f, 2.1f, 0f);
    /// <summary>
    /// The alpha of 0.5 goes together with the transparent flag that GlassAndSprite sets on the
    /// material.
    /// </summary>
    public static readonly EngineColor GlassColor = new(0f, 0f, 1f, 0.5f);
    public static readonly Vector3 SpritePosition = new(-0.4f, 2.1f, 0f);
    /// <summary>
    /// The test camera stands at z -5, so the wall is about 45 units away, more than twice the
    /// fog's end distance of 20.
    /// </summary>
    public static readonly Vector3 WallPosition = new(-6f, 1f, 40f);
    public const string TestText = "PoseParty";

    /// <summary>
    /// Must be kept in step with the cases in Build: this list is only printed in the error for an
    /// unknown name and does not drive the switch.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = ["test", "button", "readback", "bench", "dress", "ticker", "crowd"];

    /// <summary>An empty first scene: the objects are made in code once the runtime has started.</summary>
    public static ISceneSource Source() => new InMemorySceneSource().Add("BuiltIn", _ => { });

    /// <summary>
    /// Matches the name exactly, case included, so "Test" or null ends in the ArgumentException.
    /// The objects are made at once, so the runtime must already have started.
    /// </summary>
    public static void Build(string name)
    {
        switch (name)
        {
            case "test":
                BuildTest();
                break;
            case "button":
                BuildButton();
                break;
            case "readback":
                BuildReadback();
                break;
            case "bench":
                BuildBench();
                break;
            case "dress":
                BuildDress();
                break;
            case "ticker":
                BuildTicker();
                break;
            case "crowd":
                BuildCrowd();
                break;
            default:
                throw new ArgumentException($"unknown built-in scene '{name}' (known: {string.Join(", ", Names)}).", nameof(name));
        }
    }

    /// <summary>
    /// Returns the camera so that a builder can change it afterwards, as BuildBench does with the
    /// clear flags.
    /// </summary>
    public static Camera MainCamera(Vector3 position, Vector3 euler, EngineColor background)
    {
        var go = new SceneObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = background;
        return camera;
    }

    /// <summary>
    /// Only the rotation is set, because a directional light shines the same way wherever it
    /// stands.
    /// </summary>
    public static Light Sun()
    {
        var go = new SceneObject("Sun");
        go.transform.eulerAngles = new Vector3(40f, 30f, 0f);
        var light = go.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 0.8f;
        light.shadows = LightShadows.Soft;
        return light;
    }

    /// <summary>
    /// Makes a new material per call, so recolouring one object leaves the others alone. Position
    /// and scale are those of an object without a parent; Part therefore passes neutral values and
    /// sets local ones after parenting. Inside this class the method's name hides the engine's Mesh
    /// type in expressions, hence the full PoseParty.Engine.Mesh where the type is meant.
    /// </summary>
    public static MeshRenderer Mesh(string name, PrimitiveType primitive, Vector3 position, Vector3 scale, EngineColor color)
    {
        var go = new SceneObject(name);
        go.transform.position = position;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().primitive = primitive;
        var renderer = go.AddComponent<MeshRenderer>();
        var material = new Material("Lit") { name = name };
        material.SetColor(Material.BaseColor, color);
        renderer.sharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Sizes and offsets given to Element are in units of this 540 by 960 reference, not in window
    /// pixels. The match of 1 ties the scale to height alone: in a window 480 pixels high, one unit
    /// is half a pixel.
    /// </summary>
    public static Canvas Canvas()
    {
        var go = new SceneObject("Canvas");
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540f, 960f);
        scaler.matchWidthOrHeight = 1f;
        return canvas;
    }

    /// <summary>A UI element anchored at a point of its parent (0..1), with its centre there plus an offset.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = new SceneObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors sit on the same point, so the element does not stretch with its parent and
        // sizeDelta below is its full size.
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, int fontSize, EngineColor color) =>
        Label<Text>(parent, name, text, anchor, offset, size, fontSize, color);

    public static RichText RichLabel(Transform parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, int fontSize, EngineColor color) =>
        Label<RichText>(parent, name, text, anchor, offset, size, fontSize, color);

    /// <summary>
    /// The one place where both kinds of text are set up, so a default changed here reaches plain
    /// and rich labels alike.
    /// </summary>
    private static T Label<T>(Transform parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, int fontSize, EngineColor color)
        where T : Text, new()
    {
        var rt = Element(parent, name, anchor, offset, size);
        var label = rt.sceneObject.AddComponent<T>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        // Lets the pointer pass through to what lies beneath; otherwise the label covering most of
        // the button could take its clicks.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// Also the base of the "readback" scene, so a change here changes what the probe camera sees
    /// and logs.
    /// </summary>
    private static void BuildTest()
    {
        MainCamera(new Vector3(0f, 1f, -5f), Vector3.Zero, TestBackground);
        Sun();
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = TestFog;
        // Linear fog grows from nothing at 8 to full at 20, so it is half strength at 14. The
        // sphere, about 5 units from the camera, stays clear of it.
        RenderSettings.fogStartDistance = 8f;
        RenderSettings.fogEndDistance = 20f;
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new EngineColor(0.35f, 0.35f, 0.4f, 1f);
        RenderSettings.ambientEquatorColor = new EngineColor(0.25f, 0.25f, 0.28f, 1f);
        RenderSettings.ambientGroundColor = new EngineColor(0.15f, 0.13f, 0.12f, 1f);

        Mesh("Lit Sphere", PrimitiveType.Sphere, SpherePosition, Vector3.One, TestSphere);

        // Far past the fog's end: only the fog colour is left of it.
        Mesh("Fogged Wall", PrimitiveType.Cube, WallPosition, new Vector3(12f, 30f, 1f), new EngineColor(0.2f, 0.3f, 0.9f, 1f));

        var canvas = Canvas();
        // Anchored to the top centre with its own centre 90 units lower; being 110 high, it spans
        // 35 to 145 units below the top edge.
        var panel = Element(canvas.transform, "Title Panel", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(420f, 110f));
        panel.sceneObject.AddComponent<Image>().color = TestPanel;
        Label(panel, "Title", TestText, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 100f), 64, EngineColor.white);

        // A bar filled a quarter from the left, and a dial filled half clockwise from the bottom.
        var bar = Element(canvas.transform, "Bar", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(400f, 30f)).sceneObject.AddComponent<Image>();
        bar.color = TestFill;
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        // Of the 400 unit width, 100 units are drawn.
        bar.fillAmount = 0.25f;
        var dial = Element(canvas.transform, "Dial", new Vector2(0f, 0f), new Vector2(80f, 160f), new Vector2(100f, 100f)).sceneObject.AddComponent<Image>();
        dial.color = TestFill;
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        dial.fillAmount = 0.5f;
        new SceneObject("Debug Probe").AddComponent<DebugProbe>();
        SkinnedBar();
        GlassAndSprite();
    }

    /// <summary>A half-transparent unlit cube, and a billboard whose left half is green over red and right half clear.</summary>
    private static void GlassAndSprite()
    {
        var glass = Mesh("Glass", PrimitiveType.Cube, GlassPosition, new Vector3(0.4f), GlassColor);
        // Replaces the lit material that Mesh has just assigned, so light and shade do not alter
        // the glass colour.
        var material = new Material("Unlit/Color") { name = "Glass", transparent = true };
        material.SetColor(Material.BaseColor, GlassColor);
        glass.sharedMaterial = material;

        // Point filtering keeps the borders between red, green and clear hard instead of blending
        // neighbouring texels.
        var texture = new PoseParty.Engine.Texture2D(8, 8) { name = "Flag", filterMode = FilterMode.Point };
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                // The clear half is tested first, so y matters only for x below 4: (5, 6) is
                // clear, (2, 6) green and (2, 1) red.
                texture.SetPixel(x, y, x >= 4 ? EngineColor.clear : y >= 4 ? new EngineColor(0f, 1f, 0f, 1f) : new EngineColor(1f, 0f, 0f, 1f));
            }
        }

        texture.Apply();
        var go = new SceneObject("Flag");
        go.transform.position = SpritePosition;
        var sprite = go.AddComponent<SpriteRenderer>();
        // At 16 pixels per unit the 8 pixel texture is 0.5 units wide, centred on the object by
        // the pivot. Only its left 0.25 units show.
        sprite.sprite = Sprite.Create(texture, new Rect(0f, 0f, 8f, 8f), new Vector2(0.5f, 0.5f), 16f);
        sprite.billboard = true;
    }

    /// <summary>A tall box skinned to two bones; the upper bone is moved right, so the upper half is drawn shifted.</summary>
    private static void SkinnedBar()
    {
        var go = new SceneObject("Skinned Bar");
        go.transform.position = SkinnedPosition;
        var lower = new SceneObject("Lower Bone", go.transform);
        var upper = new SceneObject("Upper Bone", go.transform);
        var mesh = PoseParty.Engine.Mesh.Primitive(PrimitiveType.Cube);
        var vertices = mesh.vertices;
        var weights = new BoneWeight[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] *= new Vector3(0.3f, 1f, 0.3f);
            // The number is an index into the bones array set below: 1 is the upper bone, 0 the
            // lower. Each vertex follows a single bone, and one at exactly Y 0 goes to the lower.
            // The scaling above is by positive factors, so it does not change the sign tested
            // here.
            weights[i] = new BoneWeight(vertices[i].Y > 0f ? 1 : 0);
        }

        mesh.vertices = vertices;
        mesh.boneWeights = weights;
        // One matrix per bone, in the order of the bones array. Identity is right because both
        // bones start at the object's own origin, unturned.
        mesh.bindposes = [Matrix4x4.Identity, Matrix4x4.Identity];
        var skinned = go.AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = mesh;
        skinned.bones = [lower.transform, upper.transform];
        skinned.rootBone = lower.transform;
        var material = new Material("Lit") { name = "Skin" };
        material.SetColor(Material.BaseColor, TestSkin);
        skinned.sharedMaterial = material;
        // Moved while the bind poses still describe the bone at the origin, so the whole offset
        // shows in the skin: a point at local x 0.1 bound to this bone lands at 0.6.
        upper.transform.localPosition = new Vector3(SkinnedShift, 0f, 0f);
    }

    private static void BuildButton()
    {
        MainCamera(new Vector3(0f, 1f, -5f), Vector3.Zero, TestBackground);
        var canvas = Canvas();
        // Pointer input reaches the button through this object, so the click listener depends on
        // it.
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var rt = Element(canvas.transform, "Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 120f));
        var image = rt.sceneObject.AddComponent<Image>();
        image.color = ButtonIdle;
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        var label = Label(rt, "Label", "Press me", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 100f), 40, EngineColor.white);
        // Captured by the listener, so the count lives as long as the button keeps it. The first
        // click shows "Clicked 1"; later ones change only the number, as the colour is already
        // set.
        var clicks = 0;
        button.onClick.AddListener(() =>
        {
            clicks++;
            image.color = ButtonClicked;
            label.text = "Clicked " + clicks.ToString(CultureInfo.InvariantCulture);
            Log.Info("button clicked " + clicks.ToString(CultureInfo.InvariantCulture));
        });
    }

    private static void BuildReadback()
    {
        BuildTest();
        var go = new SceneObject("Probe Camera");
        // Above the sphere's centre, so the sphere fills the lower half of the picture: a flipped read-back shows.
        go.transform.position = SpherePosition + new Vector3(0f, 0.35f, -3f);
        // With a 30 degree view at 3 units, the picture reaches about 0.8 units above and below
        // its middle, and the sphere's centre lies 0.35 below it.
        var probe = go.AddComponent<Camera>();
        probe.clearFlags = CameraClearFlags.SolidColor;
        probe.backgroundColor = new EngineColor(0f, 0f, 1f, 1f);
        probe.fieldOfView = 30f;
        // ReadbackProbe samples fixed pixels and ReadbackAgreement reads a fixed inner block, so a
        // smaller target would need those coordinates moved as well.
        probe.targetTexture = new RenderTexture(64, 32) { name = "Probe" };
        // Must sit on the camera's own object, since the probe finds the camera with GetComponent.
        go.AddComponent<ReadbackProbe>();
    }

    private static void BuildBench()
    {
        MainCamera(new Vector3(0f, 4f, -14f), new Vector3(12f, 0f, 0f), TestBackground).clearFlags = CameraClearFlags.Skybox;
        Sun();
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = 0.03f;
        // Matching the sky's horizon lets distant meshes fade into the background instead of
        // standing out against it.
        RenderSettings.fogColor = RenderSettings.skyHorizonColor;
        // The fixed seed gives the same colours on each run, which keeps runs comparable.
        var random = new Random(7);
        PrimitiveType[] kinds = [PrimitiveType.Sphere, PrimitiveType.Cube, PrimitiveType.Capsule, PrimitiveType.Cylinder];
        for (var i = 0; i < 150; i++)
        {
            // Fifteen columns centred on x 0, from -11.2 to 11.2; the integer division below gives
            // ten rows, from z -2 to 14.2. Mesh 37 is in column 7 of row 2, at x 0 and z 1.6.
            var x = ((i % 15) - 7) * 1.6f;
            var z = ((i / 15) * 1.8f) - 2f;
            var color = new EngineColor(0.3f + (0.7f * random.NextSingle()), 0.3f + (0.7f * random.NextSingle()), 0.3f + (0.7f * random.NextSingle()), 1f);
            var r = Mesh("Bench " + i.ToString(CultureInfo.InvariantCulture), kinds[i % kinds.Length], new Vector3(x, 0.6f, z), new Vector3(0.8f), color);
            // Seven speeds from 20 to 80 degrees a second; mesh 37 has remainder 2 and turns at
            // 40.
            r.sceneObject.AddComponent<Spinner>().speed = 20f + (i % 7 * 10f);
        }

        Mesh("Ground", PrimitiveType.Plane, new Vector3(0f, 0f, 8f), new Vector3(4f, 1f, 4f), new EngineColor(0.55f, 0.7f, 0.45f, 1f));

        var psObject = new SceneObject("Sparkles");
        psObject.transform.position = new Vector3(0f, 1f, 0f);
        var ps = psObject.AddComponent<ParticleSystem>();
        // The cap is what sets the load: 40 a second living 2.5 seconds would come to 100, so the
        // limit of 50 is reached after about 1.25 seconds.
        ps.main.maxParticles = 50;
        ps.main.startLifetime = 2.5f;
        ps.main.startSpeed = 2f;
        ps.main.startSize = 0.35f;
        ps.main.startColor = new EngineColor(1f, 0.8f, 0.3f, 0.9f);
        ps.emission.rateOverTime = 40f;
        ps.Play();

        var canvas = Canvas();
        for (var i = 0; i < 20; i++)
        {
            // Two texts to a row, ten rows. Text 5 is in row 2, column 1, anchored at (0.75,
            // 0.86). The row step of 0.045 is 43.2 reference units, just more than a text's height
            // of 40, so rows do not overlap.
            var row = i / 2;
            var col = i % 2;
            RichLabel(canvas.transform, "Text " + i.ToString(CultureInfo.InvariantCulture), "Score " + (i * 137).ToString(CultureInfo.InvariantCulture) + " <color=#FFD23CFF><b>ok</b></color>",
                new Vector2(0.25f + (col * 0.5f), 0.95f - (row * 0.045f)), Vector2.Zero, new Vector2(250f, 40f), 26, EngineColor.white);
        }
    }

    /// <summary>Draws a gizmo line over the test sphere and a line in the debug overlay (shown with F2).</summary>
    public sealed class DebugProbe : Behaviour
    {
        protected override void OnDrawGizmos(IGizmos gizmos)
        {
            gizmos.color = TestGizmo;
            gizmos.DrawLine(SpherePosition + new Vector3(0f, 0.6f, 0f), SpherePosition + new Vector3(0f, 1.6f, 0f));
            gizmos.DrawWireSphere(SpherePosition, 0.7f);
        }

        protected override void OnDebugGui(IDebugGui gui) => gui.Label("debug overlay on");
    }

    /// <summary>Turns the object around Y: keeps the bench scene's transforms changing every frame.</summary>
    public sealed class Spinner : Behaviour
    {
        public float speed = 30f;

        /// <summary>
        /// Speed is in degrees per second; scaling by the frame time makes the turn independent of
        /// frame rate. At speed 20, a frame of 0.02 seconds turns it 0.4 degrees.
        /// </summary>
        protected override void Update() => transform.Rotate(new Vector3(0f, speed * Time.deltaTime, 0f));
    }

    /// <summary>At frame 3, renders the probe camera and logs the read-back pixels' size and three samples.</summary>
    public sealed class ReadbackProbe : Behaviour
    {
        private int _frames;

        protected override void Update()
        {
            // The count goes up before the test, so the work runs in the third update and is
            // skipped in those around it.
            if (++_frames != 3)
            {
                return;
            }

            var camera = GetComponent<Camera>()!;
            var rt = camera.targetTexture!;
            // Rendered explicitly so that the texture holds a finished picture before it is read
            // in the same update.
            camera.Render();
            var tex = Graphics.ReadTexture(rt);
            // Column 32 is the middle of the 64 wide picture. Rows count from the bottom, so row 8
            // falls near the sphere's centre and row 24 well above it; a flipped picture would
            // swap the two.
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"readback {tex.width}x{tex.height} low={Hex(tex.GetPixel(32, 8))} high={Hex(tex.GetPixel(32, 24))} corner={Hex(tex.GetPixel(1, 30))}"));
            // Both arguments must come from the same render, because the check compares the
            // texture's bytes with a fresh copy of the target.
            Log.Info("readback agrees with the image copy: " + ReadbackAgreement(rt, tex));
        }

        private static string Hex(EngineColor c)
        {
            // Converts the float channels to bytes, so each prints as two hex digits with alpha
            // last: opaque blue gives 0000FFFF.
            Color32 p = c;
            return string.Create(CultureInfo.InvariantCulture, $"{p.r:X2}{p.g:X2}{p.b:X2}{p.a:X2}");
        }
    }
}
