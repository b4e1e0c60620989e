using PoseParty.Engine;
using Raylib_cs;
using RenderTexture = PoseParty.Engine.RenderTexture;
using Texture2D = PoseParty.Engine.Texture2D;

namespace PoseParty.Desktop;

public static partial class BuiltInScenes
{
    /// <summary>
    /// Whether the renderer's read-back gives the same bytes as the window library's own image copy of the target
    /// (rows bottom-up, alpha opaque) for the whole picture, an inner block and a block over the edge (which is
    /// transparent black outside the picture).
    /// </summary>
    internal static unsafe string ReadbackAgreement(RenderTexture rt, Texture2D full)
    {
        var gpu = (RenderTarget)rt.nativeHandle!;
        var image = Raylib.LoadImageFromTexture(gpu.Texture.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var src = (byte*)image.Data;
            bool Matches(int x, int y, int w, int h, ReadOnlySpan<byte> got)
            {
                for (var row = 0; row < h; row++)
                {
                    for (var col = 0; col < w; col++)
                    {
                        var sx = x + col;
                        var sy = y + row;
                        var inside = sx >= 0 && sy >= 0 && sx < image.Width && sy < image.Height;
                        var s = ((sy * image.Width) + sx) * 4;
                        var d = ((row * w) + col) * 4;
                        for (var c = 0; c < 4; c++)
                        {
                            var expected = !inside ? 0 : c == 3 ? 255 : src[s + c];
                            if (got[d + c] != expected)
                            {
                                return false;
                            }
                        }
                    }
                }

                return true;
            }

            var block = new byte[20 * 12 * 4];
            Graphics.ReadPixels(rt, 10, 5, 20, 12, block);
            var edge = new byte[8 * 8 * 4];
            Graphics.ReadPixels(rt, rt.width - 4, rt.height - 3, 8, 8, edge);
            var whole = full.GetRawTextureData();
            return $"full={Matches(0, 0, rt.width, rt.height, whole)} block={Matches(10, 5, 20, 12, block)} edge={Matches(rt.width - 4, rt.height - 3, 8, 8, edge)}";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
