using PoseParty.Engine;
using PoseParty.Game.Tests.Saving;
using Xunit.Abstractions;

namespace PoseParty.Game.Tests.Wardrobe;

/// <summary>The wardrobe's economy over 100 levels for the two players at the ends: one who never takes the bonus, one who always stops it at x5.</summary>
[Collection(SaveTestFolder.Collection)]
public sealed class WardrobeEconomyTests(ITestOutputHelper output)
{
    [Fact]
    public void A_player_who_always_says_no_thanks_always_has_something_to_buy_within_three_levels()
    {
        var result = WardrobeEconomySimulation.Play(AssetPaths.FindAssetsRoot(), multiplier: 1, levels: 100);
        output.WriteLine(result.Table);

        Assert.True(result.LongestWithoutAffordable <= 3,
            $"{result.LongestWithoutAffordable} levels in a row without an item the balance could pay\n{result.Table}");
        Assert.Equal(10, result.Rows.Count);
    }

    [Fact]
    public void A_player_who_always_stops_the_bonus_at_five_still_has_something_to_buy_at_level_sixty()
    {
        var result = WardrobeEconomySimulation.Play(AssetPaths.FindAssetsRoot(), multiplier: 5, levels: 100);
        output.WriteLine(result.Table);

        Assert.True(result.LeftAtSixty > 0, $"nothing left to buy at level 60\n{result.Table}");
    }
}
