using System.Buffers.Binary;
using System.IO.Compression;

namespace PoseParty.Engine;

/// <summary>
/// PNG reading and writing for textures, so images in the assets load the same headless and in the window.
/// Reads every non-interlaced PNG (grey, grey+alpha, RGB, RGBA, palette with transparency; 1 to 16 bits);
/// writes 8-bit RGBA.
/// </summary>
public static class ImageCodec
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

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
    public static Texture2D DecodePng(ReadOnlySpan<byte> data, string sourceName = "image")
    {
        var png = Read(data, sourceName);
        var tex = new Texture2D(png.Width, png.Height);
        png.Pixels.CopyTo(tex.pixelData);
        tex.Apply();
        return tex;
    }

    /// <summary>Encodes a texture as an 8-bit RGBA PNG.</summary>
    public static byte[] EncodePng(Texture2D texture)
    {
        var w = texture.width;
        var h = texture.height;
        var pixels = texture.pixelData;
        var raw = new byte[(w * 4 + 1) * h];
        var o = 0;
        for (var y = h - 1; y >= 0; y--)
        {
            raw[o++] = 0;
            for (var x = 0; x < w; x++)
            {
                var p = pixels[(y * w) + x];
                raw[o++] = p.r;
                raw[o++] = p.g;
                raw[o++] = p.b;
                raw[o++] = p.a;
            }
        }

        using var idat = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw);
        }

        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], h);
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", idat.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>CRC-32 as PNG chunks use it (over type and data).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        crc ^= 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    private readonly record struct Decoded(int Width, int Height, Color32[] Pixels);

    // The single colour a tRNS chunk makes transparent in grey or RGB images, in sample units.
    private readonly record struct ColorKey(bool Has, int R, int G, int B);

    private static Decoded Read(ReadOnlySpan<byte> data, string source)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature))
        {
            throw Bad(source, "it does not start with the PNG signature");
        }

        int width = 0, height = 0, depth = 0, colorType = -1;
        byte[] palette = [];
        byte[] alphaTable = [];
        var key = default(ColorKey);
        using var idat = new MemoryStream();
        var pos = 8;
        var sawEnd = false;
        while (!sawEnd)
        {
            if (pos + 12 > data.Length)
            {
                throw Bad(source, "it ends inside a chunk (no IEND)");
            }

            var length = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            if (length < 0 || pos + 12 + length > data.Length)
            {
                throw Bad(source, $"a chunk at byte {pos} runs past the end of the file");
            }

            var typeAndBody = data.Slice(pos + 4, 4 + length);
            var type = System.Text.Encoding.ASCII.GetString(typeAndBody[..4]);
            var body = typeAndBody[4..];
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + length)..]);
            if (Crc32(typeAndBody) != crc)
            {
                throw Bad(source, $"the {type} chunk at byte {pos} fails its checksum");
            }

            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    depth = body[8];
                    colorType = body[9];
                    if (body[12] != 0)
                    {
                        throw Bad(source, "interlaced images are not supported (save it without interlacing)");
                    }

                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    if (colorType == 3)
                    {
                        alphaTable = body.ToArray();
                    }
                    else if (colorType == 0 && body.Length >= 2)
                    {
                        var g = BinaryPrimitives.ReadUInt16BigEndian(body);
                        key = new ColorKey(true, g, g, g);
                    }
                    else if (colorType == 2 && body.Length >= 6)
                    {
                        key = new ColorKey(
                            true,
                            BinaryPrimitives.ReadUInt16BigEndian(body),
                            BinaryPrimitives.ReadUInt16BigEndian(body[2..]),
                            BinaryPrimitives.ReadUInt16BigEndian(body[4..]));
                    }

                    break;
                case "IDAT":
                    idat.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }

            pos += 12 + length;
        }

        var channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw Bad(source, colorType < 0 ? "it has no IHDR header" : $"colour type {colorType} is not a PNG colour type"),
        };
        var depthOk = colorType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        if (!depthOk || width <= 0 || height <= 0)
        {
            throw Bad(source, $"{width}x{height} at {depth} bits for colour type {colorType} is not a valid image");
        }

        if (colorType == 3 && palette.Length == 0)
        {
            throw Bad(source, "a palette image has no PLTE chunk");
        }

        var bitsPerPixel = channels * depth;
        var stride = ((width * bitsPerPixel) + 7) / 8;
        var filterStep = Math.Max(1, bitsPerPixel / 8);
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var read = 0;
            int n;
            while (read < raw.Length && (n = z.Read(raw, read, raw.Length - read)) > 0)
            {
                read += n;
            }

            if (read < raw.Length)
            {
                throw Bad(source, $"its image data holds {read} of the {raw.Length} bytes a {width}x{height} image needs");
            }
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("PNG", StringComparison.Ordinal))
        {
            throw Bad(source, "its compressed image data is damaged", e);
        }

        var pixels = new Color32[width * height];
        var prev = new byte[stride];
        var line = new byte[stride];
        for (var row = 0; row < height; row++)
        {
            var start = row * (stride + 1);
            var filter = raw[start];
            Array.Copy(raw, start + 1, line, 0, stride);
            Unfilter(filter, line, prev, filterStep, source, row);
            var y = height - 1 - row;
            for (var x = 0; x < width; x++)
            {
                pixels[(y * width) + x] = Pixel(line, x, colorType, depth, palette, alphaTable, key);
            }

            (prev, line) = (line, prev);
        }

        return new Decoded(width, height, pixels);
    }

    private static void Unfilter(byte filter, byte[] line, byte[] prev, int bpp, string source, int row)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (var i = bpp; i < line.Length; i++)
                {
                    line[i] += line[i - bpp];
                }

                break;
            case 2:
                for (var i = 0; i < line.Length; i++)
                {
                    line[i] += prev[i];
                }

                break;
            case 3:
                for (var i = 0; i < line.Length; i++)
                {
                    var left = i >= bpp ? line[i - bpp] : 0;
                    line[i] += (byte)((left + prev[i]) >> 1);
                }

                break;
            case 4:
                for (var i = 0; i < line.Length; i++)
                {
                    var a = i >= bpp ? line[i - bpp] : 0;
                    var b = prev[i];
                    var c = i >= bpp ? prev[i - bpp] : 0;
                    var p = a + b - c;
                    var pa = Math.Abs(p - a);
                    var pb = Math.Abs(p - b);
                    var pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }

                break;
            default:
                throw Bad(source, $"row {row} uses filter {filter}, which PNG does not define");
        }
    }

    private static Color32 Pixel(byte[] line, int x, int colorType, int depth, byte[] palette, byte[] alphaTable, ColorKey key)
    {
        switch (colorType)
        {
            case 0:
                {
                    var v = Sample(line, x, depth);
                    var g = Scale(v, depth);
                    return new Color32(g, g, g, key.Has && v == key.R ? (byte)0 : (byte)255);
                }

            case 3:
                {
                    var i = Sample(line, x, depth);
                    if ((i * 3) + 2 >= palette.Length)
                    {
                        return new Color32(0, 0, 0, 255);
                    }

                    var a = i < alphaTable.Length ? alphaTable[i] : (byte)255;
                    return new Color32(palette[i * 3], palette[(i * 3) + 1], palette[(i * 3) + 2], a);
                }

            case 4:
                return depth == 8
                    ? new Color32(line[x * 2], line[x * 2], line[x * 2], line[(x * 2) + 1])
                    : new Color32(line[x * 4], line[x * 4], line[x * 4], line[(x * 4) + 2]);
            case 2:
                if (depth == 8)
                {
                    var o = x * 3;
                    var transparent = key.Has && line[o] == key.R && line[o + 1] == key.G && line[o + 2] == key.B;
                    return new Color32(line[o], line[o + 1], line[o + 2], transparent ? (byte)0 : (byte)255);
                }
                else
                {
                    var o = x * 6;
                    var r = (line[o] << 8) | line[o + 1];
                    var g = (line[o + 2] << 8) | line[o + 3];
                    var b = (line[o + 4] << 8) | line[o + 5];
                    var transparent = key.Has && r == key.R && g == key.G && b == key.B;
                    return new Color32(line[o], line[o + 2], line[o + 4], transparent ? (byte)0 : (byte)255);
                }

            default:
                return depth == 8
                    ? new Color32(line[x * 4], line[(x * 4) + 1], line[(x * 4) + 2], line[(x * 4) + 3])
                    : new Color32(line[x * 8], line[(x * 8) + 2], line[(x * 8) + 4], line[(x * 8) + 6]);
        }
    }

    // One grey or palette sample of 1 to 16 bits.
    private static int Sample(byte[] line, int x, int depth)
    {
        switch (depth)
        {
            case 8:
                return line[x];
            case 16:
                return (line[x * 2] << 8) | line[(x * 2) + 1];
            default:
                var bit = x * depth;
                var shift = 8 - depth - (bit & 7);
                return (line[bit >> 3] >> shift) & ((1 << depth) - 1);
        }
    }

    private static byte Scale(int v, int depth) => depth switch
    {
        16 => (byte)(v >> 8),
        8 => (byte)v,
        _ => (byte)(v * 255 / ((1 << depth) - 1)),
    };

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> buf = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buf, body.Length);
        output.Write(buf);
        var typeAndBody = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typeAndBody);
        body.CopyTo(typeAndBody.AsSpan(4));
        output.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(buf, Crc32(typeAndBody));
        output.Write(buf);
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    private static InvalidDataException Bad(string source, string what, Exception? inner = null) =>
        new($"PNG '{source}': {what}.", inner);
}
