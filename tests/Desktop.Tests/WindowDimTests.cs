using System.Numerics;

namespace PoseParty.Desktop.Tests;

/// <summary>
/// Folding backdrops into the scene's copy: the window must end up as if each element and each backdrop had been
/// blended over it in order.
/// </summary>
public sealed class WindowDimTests
{
    private static Vector3 Blend(Vector3 under, Vector3 colour, float alpha) => (under * (1f - alpha)) + (colour * alpha);

    public static TheoryData<float[]> Backdrops => new()
    {
        new[] { 0.1f, 0.05f, 0.2f, 0.55f },
        new[] { 0.08f, 0.02f, 0.17f, 0.8f, 0.1f, 0.05f, 0.2f, 0.55f },
        new[] { 1f, 1f, 1f, 1f },
        new[] { 0.3f, 0.6f, 0.9f, 0f },
    };

    [Theory]
    [MemberData(nameof(Backdrops))]
    public void Elements_under_folded_backdrops_end_as_if_each_were_blended_in_order(float[] backdrops)
    {
        var scene = new Vector3(0.9f, 0.4f, 0.2f);
        var element = new Vector3(0.2f, 0.7f, 1f);
        const float elementAlpha = 0.6f;
        var n = backdrops.Length / 4;
        Vector4 Backdrop(int i) => new(backdrops[4 * i], backdrops[(4 * i) + 1], backdrops[(4 * i) + 2], backdrops[(4 * i) + 3]);

        // The element is drawn before the first backdrop: the reference blends it, then every backdrop.
        var expected = Blend(scene, element, elementAlpha);
        var map = WindowDim.None;
        for (var i = 0; i < n; i++)
        {
            var b = Backdrop(i);
            expected = Blend(expected, new Vector3(b.X, b.Y, b.Z), b.W);
            map = map.Then(b);
        }

        // Folded: the copy applies the whole map to the scene and the element gets the same map on its colour.
        var folded = Blend(map.Apply(scene), map.Apply(element), elementAlpha);
        Assert.True(Vector3.Distance(expected, folded) < 1e-5f, $"expected {expected}, folded {folded}");
    }

    [Fact]
    public void A_clear_backdrop_changes_nothing_and_an_opaque_one_hides_everything_under_it()
    {
        var clear = WindowDim.None.Then(new Vector4(0.5f, 0.5f, 0.5f, 0f));
        Assert.True(clear.IsNone);
        var opaque = WindowDim.None.Then(new Vector4(0.2f, 0.3f, 0.4f, 1f));
        Assert.Equal(new Vector3(0.2f, 0.3f, 0.4f), opaque.Apply(new Vector3(0.9f, 0.1f, 0.5f)));
    }
}
