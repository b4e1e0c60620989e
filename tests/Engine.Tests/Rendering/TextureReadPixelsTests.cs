namespace PoseParty.Engine.Tests;

/// <summary>Blocks of a render texture copied into a texture: where they land, what they hold, what stays.</summary>
public sealed class TextureReadPixelsTests
{
    // A 6x4 target whose pixels name their place: red = x, green = y, blue 7, alpha 200.
    private static RenderTexture NumberedTarget()
    {
        var target = new RenderTexture(6, 4);
        var pixels = new Color32[6 * 4];
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 6; x++)
            {
                pixels[(y * 6) + x] = new Color32((byte)x, (byte)y, 7, 200);
            }
        }

        target.cpuPixels = pixels;
        return target;
    }

    [Theory]
    // source x, y, width, height; destination x, y; texture width, height
    [InlineData(0, 0, 6, 4, 0, 0, 6, 4)]
    [InlineData(0, 1, 6, 2, 0, 2, 6, 4)]
    [InlineData(2, 1, 3, 2, 1, 1, 5, 5)]
    [InlineData(4, 2, 5, 5, 0, 0, 3, 3)]
    public void A_block_lands_at_its_place_with_the_source_pixels_and_the_rest_is_untouched(
        int sx, int sy, int sw, int sh, int dx, int dy, int tw, int th)
    {
        using var runtime = new RenderTestRuntime();
        var texture = new Texture2D(tw, th);
        texture.Fill(new Color32(9, 9, 9, 9));
        RenderTexture.active = NumberedTarget();

        texture.ReadPixels(new Rect(sx, sy, sw, sh), dx, dy);

        // The block is clipped to both the source and the texture.
        var w = Math.Min(sw, Math.Min(6 - sx, tw - dx));
        var h = Math.Min(sh, Math.Min(4 - sy, th - dy));
        for (var y = 0; y < th; y++)
        {
            for (var x = 0; x < tw; x++)
            {
                var inside = x >= dx && x < dx + w && y >= dy && y < dy + h;
                var expected = inside ? new Color32((byte)(sx + x - dx), (byte)(sy + y - dy), 7, 200) : new Color32(9, 9, 9, 9);
                Assert.True(expected == texture.pixelData[(y * tw) + x], $"pixel ({x}, {y}): expected {expected}, got {texture.pixelData[(y * tw) + x]}");
            }
        }
    }

    [Fact]
    public void An_rgb_texture_reads_its_block_opaque()
    {
        using var runtime = new RenderTestRuntime();
        var texture = new Texture2D(4, 2, TextureFormat.RGB24);
        RenderTexture.active = NumberedTarget();

        texture.ReadPixels(new Rect(1, 1, 4, 2), 0, 0);

        Assert.Equal(new Color32(1, 1, 7, 255), texture.pixelData[0]);
        Assert.Equal(new Color32(4, 2, 7, 255), texture.pixelData[(1 * 4) + 3]);
    }
}
