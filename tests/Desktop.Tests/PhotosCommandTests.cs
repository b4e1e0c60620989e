/*
 * Drives the `photos` commands through CliHarness and checks exit codes, printed text and the
 * files left on disk. SavePhoto first writes records with the game's own save code into the Data
 * folder under the test's temporary directory, and the command then gets the same folder through
 * `--data-dir`. Export results are read back with PngImage, so the tests compare decoded pixels
 * instead of file bytes. One theory calls PhotoFiles.PngName directly, because the file name is a
 * pure function of the photo id.
 */
using Core;
using PhotoSystem.Scripts.Data;
using PoseParty.Engine;

namespace PoseParty.Desktop.Tests;

/// <summary>`photos list` and `photos export` over a data folder with photos saved by the game's own save layer.</summary>
public sealed class PhotosCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case gets its own
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    private string Data => Path.Combine(_tmp.Path, "data");

    /// <summary>Saves a 3x2 photo whose pixels encode their position, as the game's photo booth would.</summary>
    private void SavePhoto(string id, byte shade)
    {
        // Does nothing when the folder is already there, which lets a test save several photos in
        // a row.
        Directory.CreateDirectory(Data);
        // SaveData is given no folder; the runtime carries it as PersistentDataPath. It is
        // disposed on return, so no runtime from here is open when the command reads the records.
        using var runtime = new Runtime(new RuntimeOptions { PersistentDataPath = Data });
        var pixels = new byte[3 * 2 * 4];
        for (var i = 0; i < 6; i++)
        {
            // Red rises and blue falls by 40 per pixel, and the largest value is 5 * 40 = 200, so
            // nothing wraps in a byte. Green holds the shade, the same in all six pixels, which
            // tells one photo from another.
            pixels[(i * 4) + 0] = (byte)(i * 40);
            pixels[(i * 4) + 1] = shade;
            pixels[(i * 4) + 2] = (byte)(255 - (i * 40));
            pixels[(i * 4) + 3] = 255;
        }

        QX_DataControl_UserDataController.SaveData(new QX_Photo_TextureSaveData { rawTextureData = pixels, width = 3, height = 2 }, id);
    }

    [Fact]
    public void Export_writes_each_photo_as_a_png_named_after_its_level_with_the_same_pixels()
    {
        SavePhoto("Level_Party_01", 10);
        SavePhoto("Level_Dance_02", 200);
        var cli = new CliHarness();
        var target = Path.Combine(_tmp.Path, "out");

        // The target folder does not exist yet, so a passing run also shows that export creates
        // it.
        Assert.Equal(0, cli.Run("photos", "export", target, "--data-dir", Data));

        // Directory.GetFiles promises no order, hence the sort before comparing.
        var files = Directory.GetFiles(target).Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(["PoseParty-Level_Dance_02.png", "PoseParty-Level_Party_01.png"], files);
        var png = PngImage.Load(Path.Combine(target, "PoseParty-Level_Party_01.png"));
        Assert.Equal((3, 2), (png.Width, png.Height));
        // Texture rows count from the bottom; the PNG's from the top.
        Assert.Equal(((byte)0, (byte)10, (byte)255, (byte)255), png[0, 1]);
        // The top right PNG pixel is column 2 of buffer row 1: i = 3 + 2 = 5, so red is 5 * 40 =
        // 200 and blue is 255 - 200 = 55. A missing row flip would give i = 2 and red 80.
        Assert.Equal(((byte)200, (byte)10, (byte)55, (byte)255), png[2, 0]);
        Assert.Contains("Exported 2 photo(s)", cli.Output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Export_replaces_a_link_at_an_output_name_without_writing_through_it_and_gives_clashing_names_their_own_files()
    {
        SavePhoto("Level_Party_01", 10);
        // The dots become underscores in the file name, so this id clashes with the one above and
        // one of the two files must take the suffix `-2`.
        SavePhoto("Level.Party.01", 200);
        var target = Directory.CreateDirectory(Path.Combine(_tmp.Path, "out")).FullName;
        var victim = Path.Combine(_tmp.Path, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // The link sits at a name the export is about to use. Writing through it would overwrite
        // victim.txt with PNG data.
        File.CreateSymbolicLink(Path.Combine(target, "PoseParty-Level_Party_01.png"), victim);
        var cli = new CliHarness();

        Assert.Equal(0, cli.Run("photos", "export", target, "--data-dir", Data));

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(["PoseParty-Level_Party_01-2.png", "PoseParty-Level_Party_01.png"], Directory.GetFileSystemEntries(target).Select(f => Path.GetFileName(f)!).Order().ToArray());
        // LinkTarget is null for a regular file, so this proves the link was replaced and not
        // merely left in place.
        Assert.All(Directory.GetFiles(target), f => Assert.Null(new FileInfo(f).LinkTarget));
        // Both photos are there, each once: their greens differ.
        var greens = Directory.GetFiles(target).Select(f => PngImage.Load(f)[0, 0].Item2).Order().ToArray();
        Assert.Equal([(byte)10, (byte)200], greens);
    }

    [Fact]
    public void Export_refuses_the_root_and_system_folders_even_through_a_link_and_allows_the_home_folder()
    {
        SavePhoto("Level_Party_01", 10);
        var toEtc = Path.Combine(_tmp.Path, "to-etc");
        Directory.CreateSymbolicLink(toEtc, "/etc");
        // The middle value is the path the message must show: the trailing slash of `/usr/` is
        // gone and the link appears as its target `/etc`. The last row covers a folder below a
        // system folder, which has its own reason text.
        foreach (var (given, shown, reason) in new[] { ("/", "/", "it is a file-system root"), ("/etc", "/etc", "it is a system folder"), ("/usr/", "/usr", "it is a system folder"), (toEtc, "/etc", "it is a system folder"), ("/sys/kernel", "/sys/kernel", "it is inside the system folder \"/sys\"") })
        {
            var refused = new CliHarness();
            Assert.Equal(ExitCodes.Failure, refused.Run("photos", "export", given, "--data-dir", Data));
            Assert.Contains($"refusing to use \"{shown}\" as the export folder: {reason}", refused.Error.ToString(), StringComparison.Ordinal);
        }

        Assert.False(File.Exists("/etc/PoseParty-Level_Party_01.png"));
        var home = Path.Combine(_tmp.Path, "home");
        // HOME points to a folder inside the temporary directory, so the permitted case never
        // writes to the real home of whoever runs the tests.
        var cli = new CliHarness().Env("HOME", home);
        Assert.Equal(0, cli.Run("photos", "export", home, "--data-dir", Data));
        Assert.True(File.Exists(Path.Combine(home, "PoseParty-Level_Party_01.png")));
    }

    [Fact]
    public void List_shows_control_characters_in_a_photo_name_as_escapes()
    {
        // The name holds an escape character that starts a terminal colour sequence, and a bell.
        // Printed raw, they would act on the terminal instead of being seen.
        SavePhoto("Level\u001b[31mRed\u0007", 10);
        var cli = new CliHarness();

        Assert.Equal(0, cli.Run("photos", "list", "--data-dir", Data));

        var output = cli.Output.ToString();
        Assert.DoesNotContain('\u001b', output);
        Assert.DoesNotContain('\u0007', output);
        Assert.Contains("Level\\u001b[31mRed\\u0007  3x2", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_photo_record_is_reported_and_skipped_and_the_others_still_list()
    {
        SavePhoto("Level_Party_01", 10);
        // A record's file name is the save type's full name, the photo id and `.save`. Following
        // that pattern makes the command take these five bytes for a photo record.
        File.WriteAllBytes(Path.Combine(Data, typeof(QX_Photo_TextureSaveData).FullName + "Level_Party_02.save"), [1, 2, 3, 4, 5]);
        var cli = new CliHarness();

        Assert.Equal(0, cli.Run("photos", "list", "--data-dir", Data));

        // The equality covers the whole of standard output, so the damaged record may appear on
        // standard error only, while the exit code stays 0.
        Assert.Equal("Level_Party_01  3x2  " + typeof(QX_Photo_TextureSaveData).FullName + "Level_Party_01.save",
            cli.Output.ToString().Trim());
        Assert.Contains("skipped the damaged photo record", cli.Error.ToString(), StringComparison.Ordinal);
        Assert.Contains("Level_Party_02", cli.Error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The six characters of `../../` become six underscores and the later slash a seventh, leaving
    /// no separator to climb with. An empty id falls back to `photo`, so the file still has a name.
    /// </summary>
    [Theory]
    [InlineData("Level_Party_01", "PoseParty-Level_Party_01.png")]
    [InlineData("../../etc/passwd", "PoseParty-______etc_passwd.png")]
    [InlineData("", "PoseParty-photo.png")]
    public void Export_names_cannot_leave_the_export_folder(string id, string expected) =>
        Assert.Equal(expected, PhotoFiles.PngName(id));

    [Fact]
    public void An_empty_folder_lists_no_photos_and_an_empty_export_target_is_a_usage_error()
    {
        Directory.CreateDirectory(Data);
        var cli = new CliHarness();
        Assert.Equal(0, cli.Run("photos", "list", "--data-dir", Data));
        Assert.Contains("No photos", cli.Output.ToString(), StringComparison.Ordinal);
        // A target of one space counts as empty and ends with exit code 2, before any photo would
        // be needed: the data folder has none.
        Assert.Equal(2, new CliHarness().Run("photos", "export", " ", "--data-dir", Data));
    }
}
