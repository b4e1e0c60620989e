/*
 * Checks the helpers that swap one material of a renderer and those that tie a paintable texture
 * to a material slot. TwoMaterialRenderer supplies the usual subject, a sphere with materials in
 * slots 0 and 1, and a MakeoverWorld must exist before any object is made. The shared and instance
 * routes differ in what happens to the neighbouring slot: the first keeps the asset, the second
 * replaces it with a copy. The later tests follow ChangeMaterial through renderer, cloner and
 * paint surface, including the failures that must leave no surface behind.
 */
using Core.Utility;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Makeover;

public sealed class MaterialUtilityTests
{
    /// <summary>
    /// Both materials come back as the very objects placed in the slots, so tests can tell by
    /// reference whether a slot still holds the asset or a copy.
    /// </summary>
    private static MeshRenderer TwoMaterialRenderer(out Material first, out Material second)
    {
        first = new Material { name = "First" };
        second = new Material { name = "Second" };
        var o = new SceneObject("Painted");
        o.AddComponent<MeshFilter>().primitive = PrimitiveType.Sphere;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterials = [first, second];
        return r;
    }

    [Fact]
    public void Changing_shared_material_one_leaves_material_zero_untouched()
    {
        using var world = new MakeoverWorld();
        var r = TwoMaterialRenderer(out var first, out _);
        var replacement = new Material { name = "Replacement" };

        QX_Renderer_Material_MaterialChangeUtility.ChangeSharedMaterial(r, 1, replacement);

        Assert.Same(first, r.GetMaterialAt(0));
        Assert.Same(replacement, r.GetMaterialAt(1));
    }

    [Fact]
    public void Changing_an_instance_material_gives_the_renderer_its_own_copies_of_the_others()
    {
        using var world = new MakeoverWorld();
        var r = TwoMaterialRenderer(out var first, out _);
        var replacement = new Material { name = "Replacement" };

        QX_Renderer_Material_MaterialChangeUtility.ChangeInstanceMaterial(r, 1, replacement);

        // Slot 0 was not the target, yet it now holds a copy: taking the instance route copies the
        // materials that are still shared. The replacement in slot 1 stays the object passed in.
        Assert.NotSame(first, r.GetMaterialAt(0));
        Assert.Equal("First (Instance)", r.GetMaterialAt(0)!.name);
        Assert.Same(replacement, r.GetMaterialAt(1));
        // The suffix belongs to the copy alone; a renamed asset would mean that the shared
        // material itself had been altered.
        Assert.Equal("First", first.name);
    }

    /// <summary>
    /// With two materials the valid indices are 0 and 1, so 2 is the first one too high and -1 the
    /// first one too low. Both routes are tried with both.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(false, -1)]
    [InlineData(true, 2)]
    [InlineData(true, -1)]
    public void An_index_outside_the_materials_fails_without_placing_the_material(bool instance, int index)
    {
        using var world = new MakeoverWorld();
        var r = TwoMaterialRenderer(out var first, out var second);
        var replacement = new Material { name = "Replacement" };

        Assert.Throws<IndexOutOfRangeException>(() =>
        {
            if (instance)
            {
                QX_Renderer_Material_MaterialChangeUtility.ChangeInstanceMaterial(r, index, replacement);
            }
            else
            {
                QX_Renderer_Material_MaterialChangeUtility.ChangeSharedMaterial(r, index, replacement);
            }
        });

        Assert.Equal(2, r.materialCount);
        Assert.DoesNotContain(replacement, r.sharedMaterials);
        // Identity is checked for the shared route only, because the instance route may already
        // have given the renderer copies of first and second before it fails.
        if (!instance)
        {
            Assert.Equal([first, second], r.sharedMaterials);
        }
    }

    [Fact]
    public void Set_up_adds_a_material_cloner_and_a_paintable_texture_on_the_slot()
    {
        using var world = new MakeoverWorld();
        var o = new SceneObject("Canvas");

        QX_Renderer_Material_BrushProceduralSetUpHelper.SetUp(o, new PaintSlot(2, "_Mask"));

        Assert.Equal(2, o.GetComponent<MaterialCloner>()!.index);
        Assert.Equal(new PaintSlot(2, "_Mask"), o.GetComponent<PaintableTexture>()!.slot);
        // The positions pin the order of creation: the cloner is added ahead of the paintable
        // texture, and index 0 is already taken on a new object.
        Assert.IsType<MaterialCloner>(o.components[1]);
        Assert.IsType<PaintableTexture>(o.components[2]);
    }

    [Fact]
    public void Change_material_rebinds_the_paintable_texture_and_its_cloner()
    {
        using var world = new MakeoverWorld();
        var r = TwoMaterialRenderer(out var first, out _);
        // Setting up on slot 0 first makes the later move to slot 1 visible in the slot, the
        // cloner's index and the bound material.
        QX_Renderer_Material_BrushProceduralSetUpHelper.SetUp(r.sceneObject, new PaintSlot(0, "_BaseMap"));
        var paint = r.GetComponent<PaintableTexture>()!;
        // Three by five is not square, so exchanged width and height would be caught.
        var map = new Texture2D(3, 5) { name = "Freckles" };
        map.Fill(new Color(1f, 0f, 0f, 1f));
        var layer = new Material { name = "Layer" };
        layer.SetTexture("_Detail", map);

        QX_Renderer_Material_BrushProceduralSetUpHelper.ChangeMaterial(paint, 1, layer, new PaintSlot(1, "_Detail"));

        Assert.Same(first, r.GetMaterialAt(0));
        Assert.Same(layer, r.GetMaterialAt(1));
        Assert.Equal(new PaintSlot(1, "_Detail"), paint.slot);
        Assert.Same(layer, paint.material);
        Assert.Equal((3, 5), (paint.width, paint.height));
        // The surface starts as a pixel copy of the slot's texture, so painting begins on top of
        // the existing picture. Further down, the layer is still found holding the map itself, not
        // the surface.
        Assert.Equal(map.GetPixels32(), paint.texture!.GetPixels32());
        Assert.Equal(1, r.GetComponent<MaterialCloner>()!.index);
        Assert.Same(map, layer.GetTexture("_Detail"));
    }

    [Fact]
    public void Change_material_works_without_a_cloner_and_keeps_the_size_when_the_slot_has_no_texture()
    {
        using var world = new MakeoverWorld();
        var r = TwoMaterialRenderer(out _, out _);
        // No SetUp here, so the object has no MaterialCloner, and ChangeMaterial has to cope with
        // its absence.
        var paint = r.sceneObject.AddComponent<PaintableTexture>();
        paint.width = 8;
        paint.height = 4;
        var plain = new Material { name = "Plain" };

        QX_Renderer_Material_BrushProceduralSetUpHelper.ChangeMaterial(paint, 1, plain, new PaintSlot(1, "_BaseMap"));

        Assert.Same(plain, paint.material);
        Assert.Equal((8, 4), (paint.texture!.width, paint.texture.height));
        // With no texture to copy from, the surface begins with all four channels at 0, which is
        // fully transparent.
        Assert.All(paint.texture.GetPixels32(), p => Assert.Equal(default, p));
    }

    /// <summary>
    /// One index is wrong at a time: (2, 1) breaks the material index alone and (1, 2) the slot
    /// index alone, so a check on just one of them would not pass both cases.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(1, 2)]
    public void Change_material_fails_on_a_material_or_slot_index_outside_the_materials(int materialIndex, int slotIndex)
    {
        using var world = new MakeoverWorld();
        var r = TwoMaterialRenderer(out _, out _);
        var paint = r.sceneObject.AddComponent<PaintableTexture>();

        Assert.Throws<IndexOutOfRangeException>(() =>
            QX_Renderer_Material_BrushProceduralSetUpHelper.ChangeMaterial(paint, materialIndex, new Material(), new PaintSlot(slotIndex, "_BaseMap")));
        // A failed call must not leave a half-made surface on the component.
        Assert.Null(paint.texture);
    }

    [Fact]
    public void A_paint_surface_of_another_size_samples_the_slot_texture()
    {
        using var world = new MakeoverWorld();
        var r = TwoMaterialRenderer(out var first, out _);
        var map = new Texture2D(2, 1);
        map.SetPixel(0, 0, new Color(1f, 0f, 0f, 1f));
        map.SetPixel(1, 0, new Color(0f, 0f, 1f, 1f));
        // The test never sets a slot, so it relies on a new PaintableTexture pointing at
        // "_BaseMap" of material 0.
        first.SetTexture("_BaseMap", map);
        var paint = r.sceneObject.AddComponent<PaintableTexture>();
        paint.width = 4;
        paint.height = 1;

        paint.UpdateMaterial();
        paint.CopyTexture();

        var pixels = paint.texture!.GetPixels32();
        Assert.Equal(new Color32(255, 0, 0, 255), pixels[0]);
        Assert.Equal(new Color32(0, 0, 255, 255), pixels[3]);
        // Two texels are spread over four pixels: the ends must be pure red and pure blue, while
        // for the middle pair only the order is fixed, with pixel 1 redder and pixel 2 bluer. The
        // exact blend is left open.
        Assert.True(pixels[1].r > pixels[2].r && pixels[1].b < pixels[2].b);
    }

    [Fact]
    public void A_paintable_texture_without_a_renderer_names_its_object()
    {
        using var world = new MakeoverWorld();
        // The object has no renderer at all, so the call has to fail before its index matters, and
        // the quoted object name in the message tells a designer where to look.
        var paint = new SceneObject("Loose").AddComponent<PaintableTexture>();

        var e = Assert.Throws<InvalidOperationException>(() =>
            QX_Renderer_Material_BrushProceduralSetUpHelper.ChangeMaterial(paint, 1, new Material(), new PaintSlot(1, "_BaseMap")));

        Assert.Contains("'Loose'", e.Message, StringComparison.Ordinal);
    }
}
