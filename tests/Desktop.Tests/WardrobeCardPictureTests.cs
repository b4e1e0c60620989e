using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace PoseParty.Desktop.Tests;

/// <summary>
/// In the real window: the wardrobe opens on the first level, draws its cards' pictures, and the development check
/// (F7) dresses the preview from every card and finds each main colour of the card's picture in the preview.
/// </summary>
public sealed partial class WardrobeCardPictureTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [DisplayFact]
    public void Every_card_s_picture_shows_the_colours_of_the_item_the_preview_wears()
    {
        // The tap-to-start screen's wardrobe button, then the check once the pictures are drawn.
        var script = _tmp.File("check.script", "40 press 100 155\n41 release 100 155\n50 key F7\n");
        var (code, _, stderr) = GameProcess.Run(
        [
            "--assets-dir", GameProcess.AssetsDir, "--data-dir", Path.Combine(_tmp.Path, "data"), "--start-level", "Level_Party_03",
            "--script", script, "--frames", "60",
        ], timeoutSeconds: 180);
        output.WriteLine(string.Join('\n', stderr.Split('\n').Where(l => l.Contains("Wardrobe", StringComparison.Ordinal))));

        Assert.Equal(0, code);
        Assert.Matches(@"Wardrobe pictures: \d+ cards drawn", stderr);
        var summary = Summary().Match(stderr);
        Assert.True(summary.Success, "the check ran: " + stderr);
        var cards = int.Parse(summary.Groups["cards"].Value);
        Assert.True(cards >= 40, $"{cards} cards checked");
        Assert.Equal("0", summary.Groups["bad"].Value);
        Assert.DoesNotContain("MISSING", stderr, StringComparison.Ordinal);
        // A check that passes everything proves nothing: it tells some neighbouring cards apart too.
        var apart = int.Parse(summary.Groups["apart"].Value);
        var pairs = int.Parse(summary.Groups["pairs"].Value);
        Assert.True(apart * 5 >= pairs * 2, $"only {apart} of {pairs} neighbours told apart");
    }

    [GeneratedRegex(@"Wardrobe card check: (?<cards>\d+) cards, (?<bad>\d+) disagree; (?<apart>\d+) of (?<pairs>\d+) told apart")]
    private static partial Regex Summary();
}
