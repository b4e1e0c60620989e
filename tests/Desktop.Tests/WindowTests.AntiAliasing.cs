namespace PoseParty.Desktop.Tests;

public sealed partial class WindowTests
{
    /// <summary>
    /// Pixels on the lit sphere's outline that mix sphere and background (a quarter to three quarters of the way
    /// from one to the other on the red channel): an aliased edge has almost none, a smoothed one many.
    /// </summary>
    private static int BlendedOutlinePixels(PngImage png, System.Numerics.Vector3 centre, float radius)
    {
        var background = BuiltInScenes.TestBackground.r * 255f;
        var blended = 0;
        for (var step = 0; step < 180; step++)
        {
            // The lit upper-left quarter, where the sphere is far brighter than the background.
            var a = MathF.PI * (0.55f + (0.4f * step / 180f));
            var dir = new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a));
            var inside = png.AtScreen(centre.X + (dir.X * (radius - 5f)), centre.Y + (dir.Y * (radius - 5f))).R;
            for (var d = -1.5f; d <= 1.5f; d += 0.5f)
            {
                var p = png.AtScreen(centre.X + (dir.X * (radius + d)), centre.Y + (dir.Y * (radius + d)));
                var t = (p.R - background) / (inside - background);
                if (t > 0.25f && t < 0.75f)
                {
                    blended++;
                    break;
                }
            }
        }

        return blended;
    }

    [DisplayFact]
    public void Fxaa_smooths_the_outline_that_is_jagged_without_anti_aliasing()
    {
        var layout = TestSceneLayout();
        var (offCode, _, _, off) = Play("test", 5, "--anti-aliasing", "off");
        var (fxaaCode, _, _, fxaa) = Play("test", 5, "--anti-aliasing", "fxaa");
        Assert.Equal(0, offCode);
        Assert.Equal(0, fxaaCode);
        var jagged = BlendedOutlinePixels(off!, layout.Sphere, layout.SphereRadius);
        var smooth = BlendedOutlinePixels(fxaa!, layout.Sphere, layout.SphereRadius);
        _output.WriteLine($"blended outline samples: off {jagged}, fxaa {smooth} of 180");
        Assert.True(smooth > 60 && smooth > 3 * jagged, $"FXAA blends the outline: {smooth} of 180 samples against {jagged} without");
    }
}
