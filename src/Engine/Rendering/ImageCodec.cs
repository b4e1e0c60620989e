using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace PoseParty.Engine;

/// <summary>
/// PNG reading and writing for textures, so images in the assets load the same headless and in the window.
/// Reading takes any PNG (every colour type and depth, interlaced or not, transparency chunks) and gives 8-bit
/// RGBA; writing makes 8-bit RGBA. Both are managed code, so the engine needs no window library for images.
/// </summary>
public static class ImageCodec
{

    /// <summary>Decodes a PNG file into a new texture; a broken file throws naming the path.</summary>
    public static Texture2D LoadPng(string path)
    {
        var tex = DecodePng(File.ReadAllBytes(path), path);
        tex.name = Path.GetFileNameWithoutExtension(path);
        tex.sourcePath = path;
        return tex;
    }

    /// <summary>
    /// Resource-store loader for images: PATH.png as a texture, or null when there is no such file
    /// (register with the resource store for <see cref="Texture2D"/>).
    /// </summary>
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterLoaders()
    {
        // Lets "@Resources/Path" fields of image types load PATH.png.
        Resources.RegisterLoader<Texture2D>(LoadTextureAsset);
        Resources.RegisterLoader<Sprite>(LoadSpriteAsset);
    }

    /// <summary>Resource-store loader for textures: PATH.png, or null when there is no such file.</summary>
    public static Texture2D? LoadTextureAsset(string pathWithoutExtension)
    {
        var file = pathWithoutExtension + ".png";
        return File.Exists(file) ? LoadPng(file) : null;
    }

    /// <summary>Resource-store loader for sprites: PATH.png as a sprite over the whole image, pivot at the centre.</summary>
    public static Sprite? LoadSpriteAsset(string pathWithoutExtension)
    {
        var tex = LoadTextureAsset(pathWithoutExtension);
        if (tex is null)
        {
            return null;
        }

        var sprite = Sprite.Create(tex, new Rect(0f, 0f, tex.width, tex.height), new System.Numerics.Vector2(0.5f, 0.5f));
        sprite.name = tex.name;
        return sprite;
    }

    /// <summary>Decodes PNG bytes into a new RGBA texture (rows bottom-up). sourceName appears in errors.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a readable PNG image; the message names the source.</exception>
    public static Texture2D DecodePng(ReadOnlySpan<byte> data, string sourceName = "image")
    {
        if (!data.StartsWith(PngSignature))
        {
            throw Bad(sourceName, "not a PNG file (bad signature)");
        }

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data.ToArray(), ReadComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw Bad(sourceName, $"not a readable PNG image ({e.Message.Trim()})", e);
        }

        if (image is null || image.Width <= 0 || image.Height <= 0 || image.Data.Length < image.Width * image.Height * 4)
        {
            throw Bad(sourceName, "not a readable PNG image (no pixel data)");
        }

        var w = image.Width;
        var h = image.Height;
        var tex = new Texture2D(w, h);
        var pixels = tex.pixelData;
        var src = image.Data;
        // The file's first row is the top of the image; textures keep rows bottom-up.
        for (var y = 0; y < h; y++)
        {
            var row = (h - 1 - y) * w * 4;
            var dst = y * w;
            for (var x = 0; x < w; x++)
            {
                var i = row + (x * 4);
                pixels[dst + x] = new Color32(src[i], src[i + 1], src[i + 2], src[i + 3]);
            }
        }

        tex.Apply();
        return tex;
    }

    /// <summary>Encodes a texture as an 8-bit RGBA PNG.</summary>
    public static byte[] EncodePng(Texture2D texture)
    {
        var w = texture.width;
        var h = texture.height;
        var pixels = texture.pixelData;
        var raw = new byte[w * h * 4];
        var o = 0;
        for (var y = h - 1; y >= 0; y--)
        {
            for (var x = 0; x < w; x++)
            {
                var p = pixels[(y * w) + x];
                raw[o++] = p.r;
                raw[o++] = p.g;
                raw[o++] = p.b;
                raw[o++] = p.a;
            }
        }

        using var output = new MemoryStream();
        new ImageWriter().WritePng(raw, w, h, WriteComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    private static ReadOnlySpan<byte> PngSignature => [137, 80, 78, 71, 13, 10, 26, 10];

    private static InvalidDataException Bad(string source, string what, Exception? inner = null) =>
        new($"PNG '{source}': {what}.", inner);
}
