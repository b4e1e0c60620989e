/*
 * Tests the commands saves show and saves reset on temporary folders filled with made-up files,
 * copied fixtures, links and a FIFO. The show tests parse the JSON output and check that a bad
 * entry is reported in its place without failing the command or changing the folder. The reset
 * tests check the question, which names are deleted and which folders are refused. Runs go through
 * CliHarness, which supplies input and environment; a save inspector is set on its services where
 * records have to be decoded.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PoseParty.Desktop.Tests;

public sealed class SavesCommandTests
{
    /// <summary>
    /// Reset goes by file name, so tests use the real record names for files that should be
    /// deleted, whatever they contain.
    /// </summary>
    private const string MainRecord = "Core.QX_ProgressionSystem_MainProgressionSaveData.save";
    private const string CoinsRecord = "Core.QX_Coinsystem_CoinSaveData.save";

    [Fact]
    public void Show_lists_the_save_files_as_json_and_leaves_other_files_out()
    {
        using var tmp = new TempDir();
        // The contents matter only for their length: 5 bytes here and 2 in the others are the
        // sizes expected below.
        tmp.File("Progress.save", "12345");
        tmp.File("Settings.save", "ab");
        // A record set aside as corrupt is listed as well, unlike the text file and the save in a
        // subfolder.
        tmp.File("Progress.save.corrupt-20260101", "zz");
        tmp.File("notes.txt", "not a save");
        tmp.File("nested/Inner.save", "inside a subfolder");
        var cli = new CliHarness();

        Assert.Equal(ExitCodes.Ok, cli.Run("saves", "show", "--data-dir", tmp.Path));

        var doc = JsonNode.Parse(cli.Output.ToString())!;
        Assert.Equal(tmp.Path, (string?)doc["dataDir"]);
        // No coin record: the balance the game would start from.
        Assert.Equal(0, (int)doc["coins"]!);
        var saves = doc["saves"]!.AsArray();
        Assert.Equal(
            [("Progress.save", 5L), ("Progress.save.corrupt-20260101", 2L), ("Settings.save", 2L)],
            saves.Select(s => ((string)s!["file"]!, (long)s["size"]!)).ToArray());
    }

    [Fact]
    public void Show_uses_the_inspector_for_records_and_reports_a_broken_file_in_place()
    {
        using var tmp = new TempDir();
        tmp.File("Good.save", "ok");
        tmp.File("Bad.save", "broken");
        var cli = new CliHarness();
        var services = cli.Services();
        services.SaveInspector = new FakeInspector();

        // The folder option stands before the command here, so this also covers that order.
        Assert.Equal(ExitCodes.Ok, cli.Run(services, "--data-dir", tmp.Path, "saves", "show"));

        var saves = JsonNode.Parse(cli.Output.ToString())!["saves"]!.AsArray();
        // Entries come sorted by name, so Bad is first. The exception's message becomes its error
        // field, and the exit code stays Ok.
        Assert.Equal("Bad.save: not a save record", (string?)saves[0]!["error"]);
        Assert.Equal(3, (int)saves[1]!["record"]!["level"]!);
    }

    [Fact]
    public void Show_decodes_saves_written_by_another_build_without_touching_a_broken_one()
    {
        using var tmp = new TempDir();
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures");
        // The fixtures are copied, so the command works on the temporary folder and not on the
        // shared files.
        foreach (var name in new[] { "Core.QX_ProgressionSystem_CoreProgressionsSaveData.save", "Core.QX_Coinsystem_CoinSaveData.save" })
        {
            File.Copy(Path.Combine(fixtures, name), Path.Combine(tmp.Path, name));
        }

        tmp.File("Core.QX_ProgressionSystem_MainProgressionSaveData.save", "not a save");
        var cli = new CliHarness();
        var services = cli.Services();
        services.SaveInspector = new RecordSaveInspector();

        Assert.Equal(ExitCodes.Ok, cli.Run(services, "--data-dir", tmp.Path, "saves", "show"));

        var doc = JsonNode.Parse(cli.Output.ToString())!;
        var saves = doc["saves"]!.AsArray();
        Assert.Equal(12345, (int)saves[0]!["record"]!["coinAmount"]!);
        // The balance at the top comes from the decoded coin record, where a folder without one
        // gives 0.
        Assert.Equal(12345, (int)doc["coins"]!);
        Assert.Equal(11, (int)saves[1]!["record"]!["coreProgressions"]!["Core B"]!);
        Assert.Contains("cannot be decoded", (string?)saves[2]!["error"], StringComparison.Ordinal);
        // Still three files: show must not rename the broken record or put a quarantine copy
        // beside it.
        Assert.Equal(3, Directory.GetFiles(tmp.Path).Length);
    }

    [Fact]
    public async Task Show_reports_a_FIFO_or_a_link_named_like_a_save_without_opening_it()
    {
        using var tmp = new TempDir();
        var fifo = Path.Combine(tmp.Path, CoinsRecord);
        // Made by the mkfifo tool, so the test needs a system that has it.
        using (var p = System.Diagnostics.Process.Start("mkfifo", [fifo]))
        {
            p.WaitForExit();
        }

        // Reading this device never reaches an end, so following the link as if it were a save
        // would not finish.
        File.CreateSymbolicLink(Path.Combine(tmp.Path, MainRecord), "/dev/zero");
        var cli = new CliHarness();
        var services = cli.Services();
        services.SaveInspector = new RecordSaveInspector();
        // Opening a FIFO that has no writer blocks, so the command runs in a task of its own and
        // races a 20 second delay; a hang then fails the test instead of stopping the suite.
        var run = Task.Run(() => cli.Run(services, "saves", "show", "--data-dir", tmp.Path));

        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.Equal(ExitCodes.Ok, await run);
        var saves = JsonNode.Parse(cli.Output.ToString())!["saves"]!.AsArray();
        var entry = Assert.Single(saves);
        Assert.Contains("it is a FIFO, device or socket, not a file", (string?)entry!["error"], StringComparison.Ordinal);
        // Both entries must still be there, since show only reports.
        Assert.Equal(2, Directory.GetFileSystemEntries(tmp.Path).Length);
    }

    [Fact]
    public void Show_takes_the_folder_from_the_environment()
    {
        using var tmp = new TempDir();
        tmp.File("A.save");
        var cli = new CliHarness().Env("POSEPARTY_DATA_DIR", tmp.Path);
        // No folder option is passed, so the file can be found only through the variable.
        Assert.Equal(ExitCodes.Ok, cli.Run("saves", "show"));
        Assert.Contains("\"A.save\"", cli.Output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// No, a blank line and the end of input all keep the files; y and YES delete them, so case
    /// does not matter. Declining is no error, and the exit code is Ok either way.
    /// </summary>
    [Theory]
    [InlineData("n\n", false)]
    [InlineData("\n", false)]
    [InlineData("", false)]
    [InlineData("y\n", true)]
    [InlineData("YES\n", true)]
    public void Reset_asks_first_and_deletes_only_on_yes(string answer, bool deleted)
    {
        using var tmp = new TempDir();
        var save = tmp.File(MainRecord);
        var other = tmp.File("keep.txt");
        var cli = new CliHarness { StdIn = answer };

        Assert.Equal(ExitCodes.Ok, cli.Run("saves", "reset", "--data-dir", tmp.Path));

        Assert.Contains($"Delete 1 save files in {tmp.Path}? [y/N]", cli.Output.ToString(), StringComparison.Ordinal);
        Assert.Equal(!deleted, File.Exists(save));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void Reset_with_yes_does_not_ask_and_never_follows_links_out_of_the_folder()
    {
        using var tmp = new TempDir();
        var data = tmp.Sub("data");
        var outside = tmp.File("outside/" + CoinsRecord, "keep me");
        var outsideDir = Path.GetDirectoryName(outside)!;
        // Both links carry names that reset would delete if they were ordinary files, so only
        // their being links can save them and what they point to.
        File.CreateSymbolicLink(Path.Combine(data, CoinsRecord), outside);
        Directory.CreateSymbolicLink(Path.Combine(data, "Core.QX_ProgressionSystem_CoreProgressionsSaveData.save"), outsideDir);
        var own = tmp.File("data/" + MainRecord);
        // The suffix makes this a different name from the record's, and reset keeps it so that the
        // data can still be recovered.
        var quarantined = tmp.File("data/" + MainRecord + ".corrupt-20260101T000000Z", "kept for recovery");
        var other = tmp.File("data/Other.save", "not the game's");
        var cli = new CliHarness();

        Assert.Equal(ExitCodes.Ok, cli.Run("saves", "reset", "--yes", "--data-dir", data));

        Assert.DoesNotContain("[y/N]", cli.Output.ToString(), StringComparison.Ordinal);
        Assert.Contains("Deleted 1 save files", cli.Output.ToString(), StringComparison.Ordinal);
        // The four are the two links, the quarantined record and Other.save, whose name is not one
        // of the game's.
        Assert.Contains("Left 4 other entries", cli.Output.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(own));
        Assert.True(File.Exists(quarantined));
        Assert.True(File.Exists(other));
        Assert.Equal("keep me", File.ReadAllText(outside));
        // A link target is still present, so the link itself was left in place as well as the file
        // behind it.
        Assert.NotNull(new FileInfo(Path.Combine(data, CoinsRecord)).LinkTarget);
    }

    [Fact]
    public void Reset_refuses_a_root_the_home_folder_and_a_link_to_home()
    {
        using var tmp = new TempDir();
        var home = tmp.Sub("home");
        // Gives reset something it would delete if a refusal failed; the last line of the test
        // checks that it is still there.
        File.WriteAllText(Path.Combine(home, MainRecord), "x");
        var link = Path.Combine(tmp.Path, "to-home");
        Directory.CreateSymbolicLink(link, home);

        // Each row holds the folder passed, the path shown and the reason. A trailing slash and a
        // link both come out as the real home path, and the temporary folder is refused because
        // home lies inside it.
        foreach (var (dir, shown, reason) in new[]
        {
            ("/", "/", "it is a file-system root"), (home, home, "it is the home folder"), (home + "/", home, "it is the home folder"),
            (link, home, "it is the home folder"), (link + "/", home, "it is the home folder"), (tmp.Path, tmp.Path, "it holds the home folder"),
        })
        {
            // HOME points at the test's own folder, so the real home is not involved, and a new
            // harness per row keeps the error texts apart.
            var cli = new CliHarness().Env("HOME", home);
            // With --yes there is no question to stop at, so the refusal has to come from the
            // check of the folder.
            Assert.Equal(ExitCodes.Failure, cli.Run("saves", "reset", "--yes", "--data-dir", dir));
            Assert.Contains($"refusing to use \"{shown}\" as the data folder: {reason}", cli.Error.ToString(), StringComparison.Ordinal);
        }

        Assert.True(File.Exists(Path.Combine(home, MainRecord)));
    }

    [Fact]
    public void Reset_of_an_empty_or_missing_folder_says_so()
    {
        using var tmp = new TempDir();
        var cli = new CliHarness();
        // The folder is not created first, and a missing one counts as having nothing to delete,
        // not as a failure.
        Assert.Equal(ExitCodes.Ok, cli.Run("saves", "reset", "--data-dir", Path.Combine(tmp.Path, "none")));
        Assert.Contains("No save files in", cli.Output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Stands in for the real decoder so that the test controls which file fails: Bad.save throws,
    /// and any other name gives a record with level 3, whatever the file holds.
    /// </summary>
    private sealed class FakeInspector : ISaveInspector
    {
        public JsonNode? Read(string path) =>
            Path.GetFileName(path) == "Bad.save"
                ? throw new JsonException("Bad.save: not a save record")
                : new JsonObject { ["level"] = 3 };
    }
}
