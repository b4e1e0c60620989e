/*
 * Checks the conversions from render texture to readable texture and from either kind to a sprite.
 * Patterned fills a render texture's CPU pixels with known values, and the tests compare sizes,
 * formats and pixels after the conversion. They also require that the global RenderTexture.active
 * is the same after a read as before it.
 */
using System.Numerics;
using Core.Utility;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Makeover;

public sealed class TextureUtilityTests
{
    /// <summary>
    /// Red and green change from pixel to pixel, so a flipped or shifted row is noticed. The alpha
    /// of 40 is there to show that the conversion forces it to 255.
    /// </summary>
    private static RenderTexture Patterned(int width, int height)
    {
        var rt = new RenderTexture(width, height) { name = "Photo" };
        rt.cpuPixels = new Color32[width * height];
        for (var i = 0; i < rt.cpuPixels.Length; i++)
        {
            rt.cpuPixels[i] = new Color32((byte)(i * 20), (byte)(255 - i), 7, 40);
        }

        return rt;
    }

    [Fact]
    public void A_render_texture_becomes_an_opaque_rgb_texture_of_its_pixels()
    {
        using var world = new MakeoverWorld();
        var rt = Patterned(3, 2);

        var texture = QX_Renderer_Texture_TextureUtility.ToTexture2D(rt);

        Assert.Equal((3, 2, TextureFormat.RGB24, false), (texture.width, texture.height, texture.format, texture.mipChain));
        var expected = rt.cpuPixels!.Select(p => new Color32(p.r, p.g, p.b, 255)).ToArray();
        Assert.Equal(expected, texture.GetPixels32());
    }

    /// <summary>
    /// The true case has null as the active texture, so restoring must also work when there was
    /// none.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reading_a_render_texture_leaves_the_previous_one_active(bool screen)
    {
        using var world = new MakeoverWorld();
        var previous = screen ? null : Patterned(1, 1);
        RenderTexture.active = previous;

        QX_Renderer_Texture_TextureUtility.ToTexture2D(Patterned(2, 2));

        Assert.Same(previous, RenderTexture.active);
    }

    [Fact]
    public void Sprites_cover_the_whole_texture_with_a_centred_pivot()
    {
        using var world = new MakeoverWorld();
        var texture = new Texture2D(6, 4);

        var fromTexture = QX_Renderer_Texture_TextureUtility.ToSprite(texture);
        var fromRender = QX_Renderer_Texture_TextureUtility.ToSprite(Patterned(5, 3));

        // A plain texture is wrapped as it is, whereas a render texture first becomes an RGB24
        // copy.
        Assert.Same(texture, fromTexture.texture);
        Assert.Equal(new Rect(0, 0, 6, 4), fromTexture.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), fromTexture.normalizedPivot);
        Assert.Equal(new Rect(0, 0, 5, 3), fromRender.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), fromRender.normalizedPivot);
        var read = Assert.IsType<Texture2D>(fromRender.texture);
        Assert.Equal(TextureFormat.RGB24, read.format);
    }
}
