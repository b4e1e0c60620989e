/*
 * Checks pixel storage in textures: raw byte layout for each format, version counting, sprite
 * geometry and reading a render texture back. Most cases write known colours and compare bytes or
 * colours after a round trip. Only the camera test needs a runtime; the others use textures on
 * their own.
 */
namespace PoseParty.Engine.Tests;

public class TextureTests
{
    [Fact]
    public void RawDataRoundTripsRowsBottomUp()
    {
        var tex = new Texture2D(2, 2);
        tex.SetPixel(0, 0, Color.red);
        tex.SetPixel(1, 1, Color.blue);

        var raw = tex.GetRawTextureData();
        var copy = new Texture2D(2, 2);
        copy.LoadRawTextureData(raw);

        // Four pixels of four bytes make 16. Rows start at the bottom, so pixel (0, 0) fills bytes
        // 0 to 3, and pixel (1, 1) starts at (1 * 2 + 1) * 4 = 12.
        Assert.Equal(16, raw.Length);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, raw[..4]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, raw[12..]);
        Assert.Equal(Color.blue, copy.GetPixel(1, 1));
        Assert.Equal(tex.GetPixels32(), copy.GetPixels32());
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32, new byte[] { 10, 20, 30, 40 })]
    [InlineData(TextureFormat.ARGB32, new byte[] { 40, 10, 20, 30 })]
    [InlineData(TextureFormat.RGB24, new byte[] { 10, 20, 30 })]
    public void RawDataFollowsTheTextureFormat(TextureFormat format, byte[] expected)
    {
        var tex = new Texture2D(1, 1, format);
        tex.SetPixel(0, 0, new Color32(10, 20, 30, 40));

        var raw = tex.GetRawTextureData();
        var back = new Texture2D(1, 1, format);
        back.LoadRawTextureData(raw);

        Assert.Equal(expected, raw);
        // RGB24 has no room for alpha, so the 40 is lost on the way out and loading gives 255. The
        // other two formats bring it back, whatever their byte order.
        Assert.Equal(format == TextureFormat.RGB24 ? (byte)255 : (byte)40, ((Color32)back.GetPixel(0, 0)).a);
        Assert.Equal((byte)20, ((Color32)back.GetPixel(0, 0)).g);
    }

    [Fact]
    public void RawDataOfTheWrongSizeIsRejected()
    {
        var tex = new Texture2D(4, 4);

        // A 4x4 texture at four bytes a pixel needs 64 bytes, not 10; the message has to state the
        // texture's size.
        var e = Assert.Throws<ArgumentException>(() => tex.LoadRawTextureData(new byte[10]));
        Assert.Contains("4x4", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SetPixelsNeedApplyToBumpTheVersion()
    {
        var tex = new Texture2D(2, 1);
        var v = tex.version;
        tex.SetPixels([Color.red, Color.green]);
        // Writing pixels alone leaves the version as it was, so code that watches the version sees
        // several writes as one change once Apply is called.
        Assert.Equal(v, tex.version);

        tex.Apply();

        Assert.Equal(v + 1, tex.version);
        Assert.Equal(Color.green, tex.GetPixels()[1]);
        // Valid x values are 0 and 1 for a width of 2; reading outside throws instead of wrapping
        // or clamping.
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.GetPixel(2, 0));
    }

    [Fact]
    public void SpriteOverTheWholeTextureWithCentrePivot()
    {
        var tex = new Texture2D(64, 32) { name = "Photo" };

        var sprite = Sprite.Create(tex, new Rect(0f, 0f, 64f, 32f), new System.Numerics.Vector2(0.5f, 0.5f));

        Assert.Same(tex, sprite.texture);
        // The pivot goes in as a fraction of the rect and comes out in pixels: 0.5 * 64 = 32 and
        // 0.5 * 32 = 16.
        Assert.Equal(new System.Numerics.Vector2(32f, 16f), sprite.pivot);
        Assert.Equal(new System.Numerics.Vector4(0f, 0f, 1f, 1f), sprite.uvRect);
        // A rect one pixel wider than the texture is refused, not clipped.
        Assert.Throws<ArgumentException>(() => Sprite.Create(tex, new Rect(0f, 0f, 65f, 32f), default));
    }

    [Fact]
    public void RenderTextureTakesItsSizeFromSettableDimensions()
    {
        using var rt = new RenderTestRuntime();
        var target = new RenderTexture { width = 64, height = 48 };
        var cam = new SceneObject("PhotoCam").AddComponent<Camera>();
        cam.targetTexture = target;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.green;

        cam.Render();
        var photo = Graphics.ReadTexture(target);

        Assert.Equal(64, photo.width);
        Assert.Equal(48, photo.height);
        // The far corner of the 64x48 image shows that the clear covered the whole target and not
        // just the default screen area.
        Assert.Equal(new Color32(0, 255, 0, 255), (Color32)photo.GetPixel(63, 47));
        // Unlike the render texture above, the texture read back does not let its width be set.
        Assert.Throws<NotSupportedException>(() => photo.width = 3);
    }
}
