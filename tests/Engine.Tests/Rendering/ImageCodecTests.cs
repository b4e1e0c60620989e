/*
 * Checks the engine's PNG codec, mostly against files assembled here byte by byte instead of by
 * the engine's own encoder, so a mistake shared by encoder and decoder can't cancel out. Png
 * filters rows of unfiltered samples and hands them to PngOfRaw, which compresses them and writes
 * the chunks through Chunk and Crc32. Tests that need a layout Png can't express, such as
 * interlacing, call PngOfRaw directly. Pixel checks depend on row order: the file stores the top
 * row first, while texture row 0 is the bottom one.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace PoseParty.Engine.Tests;

public class ImageCodecTests
{
    // Builds PNG files of any colour type, depth and row filter, independently of the engine's writer.
    private static byte[] Png(int w, int h, byte colorType, byte depth, byte[][] rows, byte filter = 0,
        byte[]? palette = null, byte[]? trns = null, byte interlace = 0, bool breakCrc = false)
    {
        // Filters look back by whole bytes, so bpp is the bytes in one pixel but at least 1. Grey
        // at 1 bit gives 1 * 1 / 8 = 0, raised to 1; RGBA at 16 bits gives 4 * 16 / 8 = 8.
        var bpp = Math.Max(1, ChannelsOf(colorType) * depth / 8);
        var raw = new MemoryStream();
        // The row above the first one counts as all zeros, as the PNG filters require.
        var prev = new byte[rows[0].Length];
        foreach (var row in rows)
        {
            raw.WriteByte(filter);
            for (var i = 0; i < row.Length; i++)
            {
                int a = i >= bpp ? row[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // Predictions use the unfiltered bytes to the left (a), above (b) and above left
                // (c). An unknown filter number predicts 0 but is still written in front of the
                // row, which is how Broken gets its invalid filter.
                var predictor = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast keeps the difference modulo 256. With filter 1, a byte 0 after a left
                // neighbour of 200 gives -200, stored as 56; the decoder adds 200 and wraps back
                // to 0.
                raw.WriteByte((byte)(row[i] - predictor));
            }

            prev = row;
        }

        return PngOfRaw(w, h, colorType, depth, raw.ToArray(), palette, trns, interlace, breakCrc);
    }

    // Wraps filtered scanlines (each with its filter byte) into a PNG file.
    private static byte[] PngOfRaw(int w, int h, byte colorType, byte depth, byte[] raw,
        byte[]? palette = null, byte[]? trns = null, byte interlace = 0, bool breakCrc = false)
    {
        var z = new MemoryStream();
        // The ZLibStream must be disposed before z is read, because only then are the last block
        // and the checksum written. The final argument leaves z open.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true))
        {
            zs.Write(raw);
        }

        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only values PNG defines
        // for them.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = depth;
        ihdr[9] = colorType;
        ihdr[12] = interlace;
        Chunk(file, "IHDR", ihdr, false);
        // Chunk order matters: PNG wants PLTE before tRNS, and both before IDAT.
        if (palette is not null)
        {
            Chunk(file, "PLTE", palette, false);
        }

        if (trns is not null)
        {
            Chunk(file, "tRNS", trns, false);
        }

        Chunk(file, "IDAT", z.ToArray(), breakCrc);
        Chunk(file, "IEND", [], false);
        return file.ToArray();
    }

    // CRC-32 as PNG chunks use it (over type and data), for files built here.
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                // This is the reflected form of CRC-32: bits leave at the low end, so the
                // polynomial is bit-reversed and the shift goes right.
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc ^ 0xFFFFFFFFu;
    }

    private static int ChannelsOf(byte colorType) => colorType switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };

    /// <summary>
    /// Picks whichever of a, b and c lies nearest to a + b - c, with ties going to a, then b. For a
    /// = 11, b = 8, c = 10 the estimate is 9 and the distances are 2, 1 and 1, so b wins. Another
    /// tie order would produce rows that a correct decoder misreads.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] body, bool breakCrc)
    {
        // The length counts the body alone, while the checksum covers the type and the body, hence
        // the joined array.
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var tb = Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        s.Write(tb);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(tb) ^ (breakCrc ? 1u : 0u));
        s.Write(crc);
    }

    /// <summary>
    /// Compares the helper with published check values, so a decoding failure elsewhere can't be
    /// blamed on wrong checksums in the fixtures.
    /// </summary>
    [Fact]
    public void TheFixturesChunkChecksumIsTheStandardCrc32()
    {
        Assert.Equal(0xAE426082u, Crc32(Encoding.ASCII.GetBytes("IEND")));
        Assert.Equal(0xCBF43926u, Crc32(Encoding.ASCII.GetBytes("123456789")));
    }

    [Fact]
    public void EncodedTexturesDecodeToTheSamePixels()
    {
        var tex = new Texture2D(3, 2);
        tex.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        tex.SetPixel(2, 0, new Color32(0, 0, 255, 128));
        tex.SetPixel(1, 1, new Color32(10, 200, 30, 0));

        var back = ImageCodec.DecodePng(tex.EncodeToPNG());

        Assert.Equal(3, back.width);
        Assert.Equal(2, back.height);
        // Compares the pixels that were never set as well, and the fully transparent one, whose
        // colour has to survive an alpha of 0.
        Assert.Equal(tex.GetPixels32(), back.GetPixels32());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryRowFilterDecodes(byte filter)
    {
        // Two RGB rows; the first row of the file is the top of the image.
        byte[][] rows = [[10, 20, 30, 200, 100, 50, 0, 255, 7], [11, 22, 33, 9, 250, 1, 128, 64, 32]];

        var tex = ImageCodec.DecodePng(Png(3, 2, 2, 8, rows, filter));

        // The first file row appears at y = 1 and the second at y = 0. RGB has no alpha, so 255 is
        // expected.
        Assert.Equal(new Color32(10, 20, 30, 255), (Color32)tex.GetPixel(0, 1));
        Assert.Equal(new Color32(0, 255, 7, 255), (Color32)tex.GetPixel(2, 1));
        Assert.Equal(new Color32(9, 250, 1, 255), (Color32)tex.GetPixel(1, 0));
        Assert.Equal(new Color32(128, 64, 32, 255), (Color32)tex.GetPixel(2, 0));
    }

    /// <summary>
    /// Each entry holds a label, a file and the expected pixels; one-row images keep row order out
    /// of it. Packed samples start at the high bits, so 0b1001_0000 at 2 bits reads 2, 1, 0.
    /// Palette entries beyond the end of tRNS are opaque. Samples of 16 bits keep their high byte,
    /// so 0x1234 becomes 0x12, but the key is matched on the full value: 1, 2, 3 turns into colour
    /// 0 with alpha 0.
    /// </summary>
    public static TheoryData<string, byte[], Color32[]> ColourTypes => new()
    {
        // Grey, 1 bit: 1 0 1 1 in one byte.
        { "grey1", Png(4, 1, 0, 1, [[0b1011_0000]]), [new(255, 255, 255, 255), new(0, 0, 0, 255), new(255, 255, 255, 255), new(255, 255, 255, 255)] },
        // Grey with a transparent key of 0x40.
        { "grey8-key", Png(2, 1, 0, 8, [[0x40, 0x41]], trns: [0, 0x40]), [new(0x40, 0x40, 0x40, 0), new(0x41, 0x41, 0x41, 255)] },
        { "greyalpha8", Png(2, 1, 4, 8, [[5, 6, 7, 8]]), [new(5, 5, 5, 6), new(7, 7, 7, 8)] },
        // Palette, 2 bits: indices 2 1 0 with a partly transparent entry 1.
        { "palette2", Png(3, 1, 3, 2, [[0b1001_0000]], palette: [255, 0, 0, 0, 255, 0, 0, 0, 255], trns: [255, 100]),
            [new(0, 0, 255, 255), new(0, 255, 0, 100), new(255, 0, 0, 255)] },
        { "rgba16", Png(1, 1, 6, 16, [[0x12, 0x34, 0x56, 0x78, 0x9A, 0xBC, 0xDE, 0xF0]]), [new(0x12, 0x56, 0x9A, 0xDE)] },
        { "rgb16-key", Png(1, 1, 2, 16, [[0, 1, 0, 2, 0, 3]], trns: [0, 1, 0, 2, 0, 3]), [new(0, 0, 0, 0)] },
    };

    [Theory]
    [MemberData(nameof(ColourTypes))]
    public void ColourTypesAndDepthsDecodeToRgba(string name, byte[] png, Color32[] expected)
    {
        var tex = ImageCodec.DecodePng(png, name);

        Assert.Equal(expected, tex.GetPixels32());
    }

    /// <summary>
    /// Pairs each damaged file with text its error must contain. Cutting at 40 bytes leaves the
    /// signature (8), the whole IHDR chunk (25) and 7 bytes of the IDAT header. The "not enough
    /// pixels" file declares two RGBA pixels but carries only one.
    /// </summary>
    public static TheoryData<byte[], string> Broken => new()
    {
        { [1, 2, 3, 4, 5, 6, 7, 8, 9], "bad signature" },
        { Png(2, 2, 6, 8, [[1, 2, 3, 4, 5, 6, 7, 8], [1, 2, 3, 4, 5, 6, 7, 8]])[..40], "not a readable PNG image" },
        { Png(1, 1, 3, 8, [[0]]), "no PLTE" },
        { Png(2, 1, 6, 8, [[1, 2, 3, 4]]), "not enough pixels" },
        { Png(1, 1, 6, 8, [[1, 2, 3, 4]], filter: 9), "invalid filter" },
    };

    [Fact]
    public void InterlacedImagesDecode()
    {
        // 2x2 RGBA in Adam7: pass 1 holds (0,0), pass 6 holds (1,0), pass 7 the bottom row; each row filter 0.
        byte[] raw = [0, 1, 2, 3, 255, 0, 4, 5, 6, 255, 0, 7, 8, 9, 255, 10, 11, 12, 13];
        // Passes 2 to 5 hold no pixels in a 2x2 image and so contribute no filter byte. The data
        // is 5 + 5 + 9 = 19 bytes.
        var tex = ImageCodec.DecodePng(PngOfRaw(2, 2, 6, 8, raw, interlace: 1), "adam7");

        Assert.Equal(new Color32(1, 2, 3, 255), (Color32)tex.GetPixel(0, 1));
        Assert.Equal(new Color32(4, 5, 6, 255), (Color32)tex.GetPixel(1, 1));
        Assert.Equal(new Color32(7, 8, 9, 255), (Color32)tex.GetPixel(0, 0));
        Assert.Equal(new Color32(10, 11, 12, 13), (Color32)tex.GetPixel(1, 0));
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenFilesAreRejectedNamingTheSourceAndTheFault(byte[] png, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => ImageCodec.DecodePng(png, "Sprites/Coin.png"));

        Assert.Contains("Sprites/Coin.png", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LoadImageResizesOnSuccessAndKeepsTheTextureOnFailure()
    {
        var tex = new Texture2D(8, 8);
        // Taken before the failed load, so that an unchanged version proves the texture was left
        // alone, and a higher one later proves the successful load was noticed.
        var version = tex.version;

        Assert.False(tex.LoadImage([1, 2, 3]));
        Assert.Equal(8, tex.width);
        Assert.Equal(version, tex.version);

        Assert.True(tex.LoadImage(Png(2, 1, 6, 8, [[1, 2, 3, 4, 5, 6, 7, 8]])));
        Assert.Equal(2, tex.width);
        Assert.Equal(1, tex.height);
        Assert.Equal(new Color32(5, 6, 7, 8), (Color32)tex.GetPixel(1, 0));
        Assert.True(tex.version > version);
    }

    [Fact]
    public void ImageAssetsLoadFromPngFilesAsTexturesAndSprites()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pp-png-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var source = new Texture2D(4, 2);
            source.SetPixel(3, 1, new Color32(1, 2, 3, 4));
            File.WriteAllBytes(Path.Combine(dir, "Coin.png"), source.EncodeToPNG());
            // Only the first half of the PNG signature: the file exists but can't be decoded.
            File.WriteAllBytes(Path.Combine(dir, "Broken.png"), [137, 80, 78, 71]);

            // Assets are asked for without an extension; the loader finds the .png file and names
            // the texture "Coin".
            var tex = ImageCodec.LoadTextureAsset(Path.Combine(dir, "Coin"));
            var sprite = ImageCodec.LoadSpriteAsset(Path.Combine(dir, "Coin"));

            Assert.Equal("Coin", tex!.name);
            Assert.Equal(new Color32(1, 2, 3, 4), (Color32)tex.GetPixel(3, 1));
            Assert.Equal(new Rect(0f, 0f, 4f, 2f), sprite!.rect);
            // The pivot is in pixels and sits in the middle: half of 4 by 2.
            Assert.Equal(new System.Numerics.Vector2(2f, 1f), sprite.pivot);
            // A missing file gives null, whereas one that exists but can't be read throws and
            // names the file.
            Assert.Null(ImageCodec.LoadTextureAsset(Path.Combine(dir, "Missing")));
            var e = Assert.Throws<InvalidDataException>(() => ImageCodec.LoadTextureAsset(Path.Combine(dir, "Broken")));
            Assert.Contains("Broken.png", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
