/*
 * Pins down how materials are shared, copied and changed. The renderer tests separate the shared
 * accessors, which hand out the assigned materials, from material and materials, which give the
 * renderer its own copies on first read. The remaining tests work on a Material alone: lookup by
 * property name, keywords, the colour shortcut, copying, list assignment and the version counter.
 */
namespace PoseParty.Engine.Tests;

public class MaterialTests
{
    /// <summary>
    /// Sets both _Color and _EmissionColor, so materials made here already have these two
    /// properties; tests that need a material without _Color construct one directly.
    /// </summary>
    private static Material Lit(string name, Color color)
    {
        var m = new Material("Lit") { name = name };
        m.SetColor("_Color", color);
        m.SetColor("_EmissionColor", Color.black);
        return m;
    }

    [Fact]
    public void RendererMaterialIsCopiedOnceAndLeavesTheSharedOneAlone()
    {
        using var rt = new RenderTestRuntime();
        var shared = Lit("Skin", Color.white);
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // Reading material makes the copy and puts it in the slot. From then on sharedMaterial of
        // this renderer returns the copy too, while b keeps the original.
        var own = a.material!;
        own.color = Color.red;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
    }

    [Fact]
    public void SharedMaterialArrayIsACopyAndAssigningItBackReplacesOneSlot()
    {
        using var rt = new RenderTestRuntime();
        var m0 = Lit("Lips", Color.red);
        var m1 = Lit("Flakes", Color.white);
        var replacement = Lit("Gloss", Color.blue);
        var r = new SceneObject("Lip").AddComponent<MeshRenderer>();
        r.sharedMaterials = [m0, m1];

        var copy = r.sharedMaterials;
        // Writing to the returned array doesn't reach the renderer, as the next check shows; only
        // assigning the array back does.
        copy[1] = replacement;
        Assert.Same(m1, r.GetMaterialAt(1));
        r.sharedMaterials = copy;

        Assert.Same(m0, r.GetMaterialAt(0));
        Assert.Same(replacement, r.GetMaterialAt(1));
        // The array has exactly one element per slot, so index 2 of a two-slot renderer is out of
        // range and can't add a slot.
        Assert.Throws<IndexOutOfRangeException>(() => copy[2] = m0);
    }

    [Fact]
    public void MaterialsCopiesEverySlot()
    {
        using var rt = new RenderTestRuntime();
        var m0 = Lit("A", Color.red);
        var m1 = Lit("B", Color.green);
        var r = new SceneObject("R").AddComponent<MeshRenderer>();
        r.sharedMaterials = [m0, m1];

        var own = r.materials;

        Assert.NotSame(m0, own[0]);
        Assert.NotSame(m1, own[1]);
        Assert.Equal(Color.green, own[1]!.color);
        // A second read must return the same copies; copying on each read would lose changes made
        // through the first.
        Assert.Same(own[1], r.materials[1]);
    }

    [Fact]
    public void PropertiesAndKeywordsByName()
    {
        var m = Lit("Highlight", Color.white);
        m.SetFloat("_Smoothness", 0.25f);
        m.EnableKeyword("_EMISSION");
        // Enabled twice on purpose: the keyword list must hold it once, so that a single disable
        // is enough to remove it.
        m.EnableKeyword("_EMISSION");

        Assert.True(m.HasProperty("_Color"));
        Assert.True(m.HasProperty("_EmissionColor"));
        Assert.True(m.HasProperty("_Smoothness"));
        Assert.False(m.HasProperty("_BaseColor"));
        Assert.Equal(0.25f, m.GetFloat("_Smoothness"));
        Assert.True(m.IsKeywordEnabled("_EMISSION"));
        Assert.Single(m.keywords);

        m.DisableKeyword("_EMISSION");
        Assert.False(m.IsKeywordEnabled("_EMISSION"));
    }

    [Fact]
    public void ColourShortcutUsesBaseColourWhenThatIsTheOnlyMainColour()
    {
        // Built without Lit, which would add _Color. The shortcut then reads and writes
        // _BaseColor, and the last check shows that writing doesn't create _Color on the side.
        var m = new Material("Lit");
        m.SetColor("_BaseColor", Color.green);

        Assert.Equal(Color.green, m.color);
        m.color = Color.blue;
        Assert.Equal(Color.blue, m.GetColor("_BaseColor"));
        Assert.False(m.HasProperty("_Color"));
    }

    /// <summary>
    /// Colours and keywords are independent after copying, but textures are carried over by
    /// reference, so both materials point at the same Texture2D.
    /// </summary>
    [Fact]
    public void CopyConstructorIsDeep()
    {
        var tex = new Texture2D(2, 2);
        var source = Lit("Source", Color.red);
        source.SetTexture("_BaseMap", tex);
        source.EnableKeyword("_EMISSION");
        // Set on the source before copying; the copy must then report itself as transparent.
        source.renderQueue = 3000;

        var copy = new Material(source);
        copy.color = Color.blue;
        copy.DisableKeyword("_EMISSION");

        Assert.Equal(Color.red, source.color);
        Assert.True(source.IsKeywordEnabled("_EMISSION"));
        Assert.Same(tex, copy.GetTexture("_BaseMap"));
        // Only _BaseMap was set, so mainTexture has to find the texture under that name.
        Assert.Same(tex, copy.mainTexture);
        Assert.True(copy.isTransparent);
    }

    [Fact]
    public void AssignedPropertyListsMergeByNameWhateverTheOrder()
    {
        // The material already holds a red _Color when the list arrives, and the list names _Color
        // second. It must end up green, with two entries in total and no duplicate.
        var m = new Material { color = Color.red };

        m.colors = [new MaterialColor { name = "_EmissionColor", value = Color.blue }, new MaterialColor { name = "_Color", value = Color.green }];
        m.keywords = ["_EMISSION"];
        // Assigns a keyword that is already present together with a new one; the result holds each
        // once, in the order given.
        m.keywords = ["_EMISSION", "_NORMALMAP"];

        Assert.Equal(Color.green, m.color);
        Assert.Equal(Color.blue, m.GetColor("_EmissionColor"));
        Assert.Equal(2, m.colors.Count);
        Assert.Equal(new[] { "_EMISSION", "_NORMALMAP" }, m.keywords);
    }

    /// <summary>
    /// The version must rise strictly after each setter, for floats as well as colours, so that a
    /// holder of an old number can tell the material has changed.
    /// </summary>
    [Fact]
    public void ChangesBumpTheVersion()
    {
        var m = new Material();
        var v = m.version;
        m.SetColor("_Color", Color.red);
        var v1 = m.version;
        m.SetFloat("_Metallic", 1f);

        Assert.True(v < v1 && v1 < m.version);
    }
}
