/*
 * Tests `saves show`, `saves reset` and `saves restore` on temporary data folders. Files are plain
 * text where only names and sizes matter, and real records from the save utility where contents
 * are decoded. `show` is judged by parsing its JSON output; `reset` and `restore` by their
 * messages and by what is left on disk. Tests that need decoded records set a SaveInspector on the
 * services before the run, either the real one or FakeInspector.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PoseParty.Desktop.Tests;

public sealed class SavesCommandTests
{
    /// <summary>
    /// Reset goes by file name: it deletes these records even when their content is no valid save,
    /// and leaves a foreign `Other.save` alone. A changed name here would turn the reset tests into
    /// tests of foreign files.
    /// </summary>
    private const string MainRecord = "Core.QX_ProgressionSystem_MainProgressionSaveData.save";
    private const string CoinsRecord = "Core.QX_Coinsystem_CoinSaveData.save";

    [Fact]
    public void Show_lists_the_save_files_as_json_and_leaves_other_files_out()
    {
        using var tmp = new TempDir();
        // The text lengths are the sizes expected below, 5 and 2 bytes. The quarantined
        // `.corrupt-` file is listed as well, while notes.txt and the file in the subfolder are
        // not.
        tmp.File("Progress.save", "12345");
        tmp.File("Settings.save", "ab");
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
        // Entries come sorted by file name, so the array is compared without sorting it here.
        // Other tests rely on this order when they index into `saves`.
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

        // The option stands before the command here, where other tests put it after; both places
        // must work.
        Assert.Equal(ExitCodes.Ok, cli.Run(services, "--data-dir", tmp.Path, "saves", "show"));

        var saves = JsonNode.Parse(cli.Output.ToString())!["saves"]!.AsArray();
        // Bad.save sorts before Good.save, so it is entry 0. The inspector's exception becomes
        // that entry's `error` text, and the run goes on to the next file and ends with Ok.
        Assert.Equal("Bad.save: not a save record", (string?)saves[0]!["error"]);
        Assert.Equal(3, (int)saves[1]!["record"]!["level"]!);
    }

    [Fact]
    public void Show_decodes_saves_written_by_another_build_without_touching_a_broken_one()
    {
        using var tmp = new TempDir();
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures");
        foreach (var name in new[] { "Core.QX_ProgressionSystem_CoreProgressionsSaveData.save", "Core.QX_Coinsystem_CoinSaveData.save" })
        {
            // The fixtures are copied so that the command never works on the originals beside the
            // test binaries.
            File.Copy(Path.Combine(fixtures, name), Path.Combine(tmp.Path, name));
        }

        tmp.File("Core.QX_ProgressionSystem_MainProgressionSaveData.save", "not a save");
        var cli = new CliHarness();
        var services = cli.Services();
        services.SaveInspector = new RecordSaveInspector();

        Assert.Equal(ExitCodes.Ok, cli.Run(services, "--data-dir", tmp.Path, "saves", "show"));

        var doc = JsonNode.Parse(cli.Output.ToString())!;
        var saves = doc["saves"]!.AsArray();
        // The sorted names put the coin record at 0, the core progressions at 1 and the broken
        // main record at 2. The top-level `coins` must repeat the amount from the coin record.
        Assert.Equal(12345, (int)saves[0]!["record"]!["coinAmount"]!);
        Assert.Equal(12345, (int)doc["coins"]!);
        Assert.Equal(11, (int)saves[1]!["record"]!["coreProgressions"]!["Core B"]!);
        Assert.Contains("cannot be decoded", (string?)saves[2]!["error"], StringComparison.Ordinal);
        // Still three files: the broken one was neither removed nor joined by a quarantine copy,
        // so `show` only reads.
        Assert.Equal(3, Directory.GetFiles(tmp.Path).Length);
    }

    [Fact]
    public async Task Show_reports_a_FIFO_or_a_link_named_like_a_save_without_opening_it()
    {
        using var tmp = new TempDir();
        // Opening a FIFO for reading blocks until something opens it for writing, and nothing here
        // does. A careless read would therefore hang.
        var fifo = Path.Combine(tmp.Path, CoinsRecord);
        using (var p = System.Diagnostics.Process.Start("mkfifo", [fifo]))
        {
            p.WaitForExit();
        }

        // /dev/zero never reaches an end, so reading through this link would not finish either.
        File.CreateSymbolicLink(Path.Combine(tmp.Path, MainRecord), "/dev/zero");
        var cli = new CliHarness();
        var services = cli.Services();
        services.SaveInspector = new RecordSaveInspector();
        // The command runs on another thread so that a hang can be noticed from here.
        var run = Task.Run(() => cli.Run(services, "saves", "show", "--data-dir", tmp.Path));

        // WhenAny returns whichever task ends first. If that is the 20 second delay, Assert.Same
        // fails and the test stops instead of waiting forever.
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.Equal(ExitCodes.Ok, await run);
        var saves = JsonNode.Parse(cli.Output.ToString())!["saves"]!.AsArray();
        // Two names look like saves, yet exactly one entry is expected, and it carries an error
        // instead of a record.
        var entry = Assert.Single(saves);
        Assert.Contains("it is a FIFO, device or socket, not a file", (string?)entry!["error"], StringComparison.Ordinal);
        Assert.Equal(2, Directory.GetFileSystemEntries(tmp.Path).Length);
    }

    [Fact]
    public void Show_takes_the_folder_from_the_environment()
    {
        using var tmp = new TempDir();
        tmp.File("A.save");
        // With no `--data-dir` argument, the variable decides the folder.
        var cli = new CliHarness().Env("POSEPARTY_DATA_DIR", tmp.Path);
        Assert.Equal(ExitCodes.Ok, cli.Run("saves", "show"));
        Assert.Contains("\"A.save\"", cli.Output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// An empty line and the end of input both count as no, and case does not matter for yes.
    /// Declining is a normal outcome, so the exit code is Ok in every row.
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

        // The prompt counts one file although the folder holds two: keep.txt is not a save and
        // must survive a yes too.
        Assert.Contains($"Delete 1 save files in {tmp.Path}? [y/N]", cli.Output.ToString(), StringComparison.Ordinal);
        Assert.Equal(!deleted, File.Exists(save));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void Reset_with_yes_does_not_ask_and_never_follows_links_out_of_the_folder()
    {
        using var tmp = new TempDir();
        var data = tmp.Sub("data");
        // The target folder lies beside `data`, not in it, so any change to it would mean that
        // reset had followed a link.
        var outside = tmp.File("outside/" + CoinsRecord, "keep me");
        var outsideDir = Path.GetDirectoryName(outside)!;
        File.CreateSymbolicLink(Path.Combine(data, CoinsRecord), outside);
        Directory.CreateSymbolicLink(Path.Combine(data, "Core.QX_ProgressionSystem_CoreProgressionsSaveData.save"), outsideDir);
        var own = tmp.File("data/" + MainRecord);
        var quarantined = tmp.File("data/" + MainRecord + ".corrupt-20260101T000000Z", "kept for recovery");
        var other = tmp.File("data/Other.save", "not the game's");
        var cli = new CliHarness();

        Assert.Equal(ExitCodes.Ok, cli.Run("saves", "reset", "--yes", "--data-dir", data));

        Assert.DoesNotContain("[y/N]", cli.Output.ToString(), StringComparison.Ordinal);
        Assert.Contains("Deleted 1 save files", cli.Output.ToString(), StringComparison.Ordinal);
        // The four are the link to a file, the link to a folder, the quarantined record and
        // Other.save. The two links bear the names of game records, so a matching name alone is
        // not enough for deletion.
        Assert.Contains("Left 4 other entries", cli.Output.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(own));
        Assert.True(File.Exists(quarantined));
        Assert.True(File.Exists(other));
        Assert.Equal("keep me", File.ReadAllText(outside));
        // LinkTarget is set only on a link, so the link itself was left in place along with the
        // file it leads to.
        Assert.NotNull(new FileInfo(Path.Combine(data, CoinsRecord)).LinkTarget);
    }

    [Fact]
    public void Reset_refuses_a_root_the_home_folder_and_a_link_to_home()
    {
        using var tmp = new TempDir();
        var home = tmp.Sub("home");
        // Gives reset something it would delete if it accepted the folder; the last assertion
        // looks for this file.
        File.WriteAllText(Path.Combine(home, MainRecord), "x");
        var link = Path.Combine(tmp.Path, "to-home");
        Directory.CreateSymbolicLink(link, home);

        // The second value is the folder as the message must show it, with links resolved and a
        // trailing slash removed. The last row is the parent of the home folder, refused because
        // it holds it.
        foreach (var (dir, shown, reason) in new[]
        {
            ("/", "/", "it is a file-system root"), (home, home, "it is the home folder"), (home + "/", home, "it is the home folder"),
            (link, home, "it is the home folder"), (link + "/", home, "it is the home folder"), (tmp.Path, tmp.Path, "it holds the home folder"),
        })
        {
            var cli = new CliHarness().Env("HOME", home);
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
        // The folder is never created and no `--yes` is given. With nothing to delete, the command
        // reports that and ends with Ok.
        Assert.Equal(ExitCodes.Ok, cli.Run("saves", "reset", "--data-dir", Path.Combine(tmp.Path, "none")));
        Assert.Contains("No save files in", cli.Output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Show_gives_a_photo_as_its_size_and_dimensions_takes_coins_from_the_coin_record_only_and_lists_backups()
    {
        using var tmp = new TempDir();
        var photo = Path.Combine(tmp.Path, "PhotoSystem.Scripts.Data.QX_Photo_TextureSaveDataLevel_Dance_01.save");
        // 60 * 50 pixels at 4 bytes each make the 12000 bytes of the buffer.
        Core.QX_SavingSystem_SaveUtility.SaveFileAt(photo, new PhotoSystem.Scripts.Data.QX_Photo_TextureSaveData { rawTextureData = new byte[12000], width = 60, height = 50 });
        // A coin record in the wardrobe's file is not a balance the game would read.
        Core.QX_SavingSystem_SaveUtility.SaveFileAt(Path.Combine(tmp.Path, "Core.QX_Wardrobe_WardrobeSaveData.save"), new Core.QX_Coinsystem_CoinSaveData { coinAmount = 999 });
        var backup = tmp.Sub("backup-0.9-20260101T000000Z");
        Core.QX_SavingSystem_SaveUtility.SaveFileAt(Path.Combine(backup, CoinsRecord), new Core.QX_Coinsystem_CoinSaveData { coinAmount = 500 });
        // Starts like a backup but lacks the version and time stamp, so it must not be listed;
        // Assert.Single below depends on that.
        tmp.Sub("backup-not-a-stamp");

        foreach (var full in new[] { false, true })
        {
            var cli = new CliHarness();
            var services = cli.Services();
            services.SaveInspector = new RecordSaveInspector();
            Assert.Equal(ExitCodes.Ok, full ? cli.Run(services, "saves", "show", "--full", "--data-dir", tmp.Path) : cli.Run(services, "saves", "show", "--data-dir", tmp.Path));

            var doc = JsonNode.Parse(cli.Output.ToString())!;
            // Neither the 999 in the wardrobe's file nor the 500 in the backup may count, so the
            // balance stays 0.
            Assert.Equal(0, (int)doc["coins"]!);
            var record = doc["saves"]!.AsArray().Single(e => (string?)e!["file"] == Path.GetFileName(photo))!["record"]!;
            Assert.Equal((60, 50), ((int)record["width"]!, (int)record["height"]!));
            // In full, 12000 bytes become 16000 base64 characters. That is why output below 4000
            // characters is demanded only of the short form.
            Assert.Equal(full ? Convert.ToBase64String(new byte[12000]) : "12000 bytes (saves show --full prints them)", (string?)record["rawTextureData"]);
            Assert.True(full || cli.Output.ToString().Length < 4000);
            var listed = Assert.Single(doc["backups"]!.AsArray())!;
            Assert.Equal("backup-0.9-20260101T000000Z", (string?)listed["name"]);
            // The version is the part between `backup-` and the time stamp in the folder's name.
            Assert.Equal("0.9", (string?)listed["version"]);
            Assert.Equal([CoinsRecord], listed["files"]!.AsArray().Select(f => (string?)f));
        }
    }

    [Fact]
    public void Reset_leaves_the_backups_of_old_saves_unless_asked_with_backups()
    {
        using var tmp = new TempDir();
        var backup = tmp.Sub("backup-0.9-20260101T000000Z");
        var old = tmp.File("backup-0.9-20260101T000000Z/" + CoinsRecord, "old coins");
        var save = tmp.File(MainRecord);

        var kept = new CliHarness();
        // `--yes` agrees to deleting saves but does not extend to backups; those need `--backups`.
        Assert.Equal(ExitCodes.Ok, kept.Run("saves", "reset", "--yes", "--data-dir", tmp.Path));
        Assert.False(File.Exists(save));
        Assert.Equal("old coins", File.ReadAllText(old));

        var asked = new CliHarness { StdIn = "y\n" };
        Assert.Equal(ExitCodes.Ok, asked.Run("saves", "reset", "--backups", "--data-dir", tmp.Path));
        // The first run already removed the main record, hence 0 save files. The backup alone is
        // enough for the command to ask.
        Assert.Contains($"Delete 0 save files and 1 backups of old saves in {tmp.Path}? [y/N]", asked.Output.ToString(), StringComparison.Ordinal);
        Assert.Contains("Deleted the backup backup-0.9-20260101T000000Z (1 save files).", asked.Output.ToString(), StringComparison.Ordinal);
        Assert.False(Directory.Exists(backup));
    }

    [Fact]
    public void Restore_moves_a_backup_back_but_never_while_a_game_runs_on_the_folder()
    {
        using var tmp = new TempDir();
        var name = "backup-0.9-20260101T000000Z";
        // The amounts mark the two states: 500 is the backup and 10 the current save, so the later
        // reads show which one ended up where.
        Core.QX_SavingSystem_SaveUtility.SaveFileAt(Path.Combine(tmp.Sub(name), CoinsRecord), new Core.QX_Coinsystem_CoinSaveData { coinAmount = 500 });
        Core.QX_SavingSystem_SaveUtility.SaveFileAt(Path.Combine(tmp.Path, CoinsRecord), new Core.QX_Coinsystem_CoinSaveData { coinAmount = 10 });

        // Holding the lock plays the part of a running game. It is released at the end of the
        // block, before the restore that has to succeed.
        using (var running = DataFolderLock.TryAcquire(tmp.Path, out _))
        {
            Assert.NotNull(running);
            var refused = new CliHarness();
            Assert.Equal(ExitCodes.Failure, refused.Run("saves", "restore", name, "--data-dir", tmp.Path));
            Assert.Contains("in use by another running copy of the game", refused.Error.ToString(), StringComparison.Ordinal);
            Assert.Contains("Nothing was restored.", refused.Error.ToString(), StringComparison.Ordinal);
            // The refusal must come before anything is moved, so the backup folder is still in its
            // place.
            Assert.True(Directory.Exists(Path.Combine(tmp.Path, name)));
        }

        var unknown = new CliHarness();
        // The error for an unknown name also lists the backups that exist, which here is the one
        // created above.
        Assert.Equal(ExitCodes.Failure, unknown.Run("saves", "restore", "backup-1.0-20990101T000000Z", "--data-dir", tmp.Path));
        Assert.Contains($"there is no backup \"backup-1.0-20990101T000000Z\" in '{tmp.Path}'. Its backups: {name}.", unknown.Error.ToString(), StringComparison.Ordinal);

        var cli = new CliHarness();
        Assert.Equal(ExitCodes.Ok, cli.Run("saves", "restore", name, "--data-dir", tmp.Path));
        Assert.Contains($"Restored 1 save files from {name}", cli.Output.ToString(), StringComparison.Ordinal);
        Assert.Equal(500, ((Core.QX_Coinsystem_CoinSaveData)Core.QX_SavingSystem_SaveUtility.Inspect(Path.Combine(tmp.Path, CoinsRecord))).coinAmount);
        // The test wrote no settings record, so this one comes from the restore, marked with
        // version 1.0 and not the backup's 0.9.
        Assert.Equal("1.0", ((Core.QX_GameManagement_GameSettingsSaveData)Core.QX_SavingSystem_SaveUtility.Inspect(Path.Combine(tmp.Path, "Core.QX_GameManagement_GameSettingsSaveData.save"))).version);
        // The replaced save is not lost: it was moved to a new backup holding the 10 coins. A
        // single entry also means that the restored backup is no longer listed.
        var aside = Assert.Single(Core.SaveBackups.List(tmp.Path));
        Assert.Equal(10, ((Core.QX_Coinsystem_CoinSaveData)Core.QX_SavingSystem_SaveUtility.Inspect(Path.Combine(aside.Path, CoinsRecord))).coinAmount);
    }

    /// <summary>
    /// Answers by file name without opening the file, so the test depends on how `show` handles a
    /// result or an exception and not on the record format.
    /// </summary>
    private sealed class FakeInspector : ISaveInspector
    {
        public JsonNode? Read(string path) =>
            Path.GetFileName(path) == "Bad.save"
                ? throw new JsonException("Bad.save: not a save record")
                : new JsonObject { ["level"] = 3 };
    }
}
