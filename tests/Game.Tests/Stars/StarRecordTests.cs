/*
 * Checks how a win is turned into stars, how the best result per level is kept and paid for, and
 * how the record file survives damage. The rule and the caption are plain calculations tested with
 * values; the others write a real file in a temporary save folder that lasts for one test.
 * LevelStars.Keep stores a win and returns the stars newly gained, while LevelStars.Read and Of
 * give back what is stored. The class belongs to a shared test collection, so it doesn't run in
 * parallel with the other tests of that collection.
 */
using System.Formats.Nrbf;
using Core;
using Core.Saving;
using PoseParty.Game.Play;
using PoseParty.Game.Tests.Saving;

namespace PoseParty.Game.Tests.Stars;

/// <summary>The star rule, and the stars record: its file, its reading by the standard decoder, damage, and pay.</summary>
[Collection(SaveTestFolder.Collection)]
public sealed class StarRecordTests
{
    private const string RecordFile = "PoseParty.Game.Play.LevelStarsSaveData.save";

    /// <summary>
    /// Read as a rule: a retry always earns 1. A first try earns 2, and the third star needs every
    /// handle posed and a time no longer than par, so 20 against 20 gives 3 and 20.5 gives 2.
    /// </summary>
    [Theory]
    [InlineData(true, true, 12f, 20f, 3)]
    [InlineData(true, true, 20f, 20f, 3)] // on the par time itself
    [InlineData(true, true, 20.5f, 20f, 2)] // over it
    [InlineData(true, false, 5f, 20f, 2)] // quick, but a handle not snapped
    [InlineData(true, true, float.PositiveInfinity, 20f, 2)] // never timed (no Perform)
    [InlineData(false, true, 5f, 20f, 1)] // a retry, however good
    [InlineData(false, false, 99f, 20f, 1)]
    public void A_win_earns_stars_by_the_rule(bool firstTry, bool allPosed, float seconds, float par, int stars) =>
        Assert.Equal(stars, StarRule.Earned(firstTry, allPosed, seconds, par));

    [Fact]
    public void A_folder_without_the_record_has_no_stars_and_writes_nothing_by_reading()
    {
        using var folder = new SaveTestFolder();
        // A level without an entry reads as 0, and reading alone must not create the file.
        Assert.Equal(0, LevelStars.Of(LevelStars.Read(), "Level_Dance_01"));
        Assert.False(File.Exists(folder.FileOf(RecordFile)));
    }

    [Fact]
    public void Each_star_gained_pays_once_and_a_worse_win_keeps_the_best()
    {
        using var folder = new SaveTestFolder();
        _ = QX_Coinsystem_CoinManager.Instance;

        // (stars won, gained, balance after)
        (int Won, int Gained, int Balance)[] wins = [(1, 1, 25), (1, 0, 25), (3, 2, 75), (2, 0, 75), (3, 0, 75)];
        // The wins build on each other, so their order matters. Each gained star pays 25: after a
        // best of 1, a win with 3 gains 2 and lifts the balance from 25 to 75. The later 2 and 3
        // gain nothing.
        foreach (var (won, gained, balance) in wins)
        {
            Assert.Equal(gained, LevelStars.Keep("Level_Party_02", won));
            Assert.Equal(balance, PoseParty.Game.Wardrobe.Wardrobe.Balance());
        }

        Assert.Equal(3, LevelStars.Of(LevelStars.Read(), "Level_Party_02"));
        // Another level still reads 0, so stars are kept per level and not shared.
        Assert.Equal(0, LevelStars.Of(LevelStars.Read(), "Level_Party_03"));
    }

    [Fact]
    public void The_record_is_a_known_save_file_read_by_the_platforms_standard_decoder()
    {
        using var folder = new SaveTestFolder();
        LevelStars.Keep("Level_Dance_01", 2);
        LevelStars.Keep("Level_Runway_03", 3);

        // The name must be on the list of known save files as well as decode properly; the two are
        // checked separately.
        Assert.True(SaveFileNames.IsRecord(RecordFile));
        using var stream = File.OpenRead(folder.FileOf(RecordFile));
        // Decodes the file without the game's own reader, so a mistake shared by the game's writer
        // and reader would still show up here.
        var record = NrbfDecoder.DecodeClassRecord(stream);
        Assert.Equal("PoseParty.Game.Play.LevelStarsSaveData", record.TypeName.FullName);
        Assert.NotNull(record.GetClassRecord("stars"));
        Assert.Equal(2, LevelStars.Of(LevelStars.Read(), "Level_Dance_01"));
        Assert.Equal(3, LevelStars.Of(LevelStars.Read(), "Level_Runway_03"));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0 })]
    public void A_damaged_record_is_moved_aside_and_reads_as_no_stars(byte[] bytes)
    {
        using var folder = new SaveTestFolder();
        var path = folder.FileOf(RecordFile);
        File.WriteAllBytes(path, bytes);

        // The read itself triggers the move, so the file checks have to follow it. The damaged
        // bytes must survive unchanged under the new name, whose stamp is fixed by the test folder
        // to make it predictable.
        Assert.Equal(0, LevelStars.Of(LevelStars.Read(), "Level_Dance_01"));
        Assert.False(File.Exists(path));
        Assert.Equal(bytes, File.ReadAllBytes(path + ".corrupt-" + SaveTestFolder.FixedStamp));

        // And the next win writes a good record again.
        LevelStars.Keep("Level_Dance_01", 1);
        Assert.Equal(1, LevelStars.Of(LevelStars.Read(), "Level_Dance_01"));
    }

    [Fact]
    public void The_end_panel_line_says_what_the_stars_paid_or_what_the_third_one_asks()
    {
        // Gained stars take precedence and are priced at 25 each, so 2 give 50, with singular or
        // plural wording to match. With nothing gained, the caption depends on the stars won:
        // praise for three, a hint for fewer.
        Assert.Equal("+50 coins for new stars", StarRow.Caption(new StarWin { Stars = 3, Gained = 2 }, null));
        Assert.Equal("+25 coins for a new star", StarRow.Caption(new StarWin { Stars = 1, Gained = 1 }, null));
        Assert.Equal("All three stars!", StarRow.Caption(new StarWin { Stars = 3 }, null));
        Assert.Equal("Win at the first try for more stars", StarRow.Caption(new StarWin { Stars = 1 }, null));
    }
}
