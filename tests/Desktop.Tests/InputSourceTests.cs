/*
 * Checks the two static parts of RaylibInputSource that need no window: its table of mapped keys
 * and its conversion from window to engine coordinates.
 */
using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Desktop.Tests;

public sealed class InputSourceTests
{
    [Fact]
    public void Every_engine_key_is_read_from_the_window()
    {
        // None stands for no key and needs no mapping; a key newly added to the enum shows up here
        // until it is mapped.
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None).Except(RaylibInputSource.MappedKeys).ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(0f, 0f, 960, 0f, 960f)]
    [InlineData(10f, 960f, 960, 10f, 0f)]
    [InlineData(270f, 200f, 960, 270f, 760f)]
    public void Window_positions_turn_into_bottom_left_screen_pixels(float x, float y, int height, float ex, float ey)
    {
        // Only y is flipped, as height minus y: 200 in a window 960 high becomes 760.
        Assert.Equal(new Vector2(ex, ey), RaylibInputSource.ToEngine(new Vector2(x, y), height));
    }
}
