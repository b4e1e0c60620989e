using System.Numerics;

namespace PoseParty.Desktop.Tests;

/// <summary>Which balls a camera's view holds: a spectator wholly outside it is not drawn, one partly inside is.</summary>
public sealed class ViewVolumeTests
{
    // A camera at the origin looking down +z, 60 degrees high, twice as wide as high (about 98 degrees across).
    private static ViewVolume Camera(bool orthographic) => orthographic
        ? ViewVolume.Orthographic(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 2f, 2f)
        : ViewVolume.Perspective(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 60f, 2f);

    [Theory]
    [InlineData(false, 0f, 0f, 10f, 0.5f, true)]      // straight ahead
    [InlineData(false, 0f, 0f, -10f, 0.5f, false)]    // behind
    [InlineData(false, 0f, 0f, -0.4f, 0.5f, true)]    // behind, but reaching past the camera
    [InlineData(false, 0f, 6.5f, 10f, 0.5f, false)]   // above the top (tan 30 * 10 = 5.77)
    [InlineData(false, 0f, 6.5f, 10f, 1f, true)]      // above, its edge inside
    [InlineData(false, 10f, 0f, 10f, 0.5f, true)]     // inside the wide sides (tan 49 * 10 = 11.5)
    [InlineData(false, -13f, 0f, 10f, 0.5f, false)]   // left of the left side
    [InlineData(true, 3.5f, 1.5f, 50f, 0.1f, true)]   // orthographic: 4 wide, 2 high either side
    [InlineData(true, 4.3f, 0f, 5f, 0.2f, false)]
    [InlineData(true, 0f, -2.1f, 5f, 0.2f, true)]
    [InlineData(true, 0f, 0f, -1f, 0.2f, false)]
    public void A_ball_is_seen_unless_it_is_wholly_outside(bool orthographic, float x, float y, float z, float radius, bool seen)
    {
        Assert.Equal(seen, Camera(orthographic).Sees(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_turned_camera_sees_along_its_own_axes()
    {
        // Looking down +x (right is -z): a ball on +x is seen, one on +z is beside it, out of a narrow view.
        var view = ViewVolume.Perspective(Vector3.One, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, 20f, 1f);
        Assert.True(view.Sees(Vector3.One + new Vector3(8f, 0f, 0f), 0.3f));
        Assert.False(view.Sees(Vector3.One + new Vector3(0f, 0f, 8f), 0.3f));
    }
}
