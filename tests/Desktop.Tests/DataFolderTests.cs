/*
 * Tests the choice, checking, locking and cleaning of the data folder, and the log kept beside it.
 * Messages and exit codes are mostly checked through CliHarness in this process; separate
 * processes come from GameProcess and Start where a copy must be killed or the game must really
 * play and save. Tests marked MountFact put a small or bound file system on a temporary folder and
 * unmount it in a finally block, before the TempDir is disposed. Conditions that are hard to
 * produce otherwise come from system paths such as /proc/self and /dev/full.
 */
using System.Diagnostics;
using Core;

namespace PoseParty.Desktop.Tests;

/// <summary>What a play run checks about its data folder before the game starts, and the log file beside it.</summary>
public sealed class DataFolderTests
{
    /// <summary>
    /// Name of a save record that tests plant by hand. Its content is plain text, as the reset goes
    /// by the name: a file holding "ours" is deleted.
    /// </summary>
    private const string Coins = "Core.QX_Coinsystem_CoinSaveData.save";

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>
    /// Each row holds the folder as given, the real path the message must show, and the reason.
    /// "/usr/" is shown as "/usr", and a link is shown as its target. Words such as "link to root"
    /// are placeholders, as the links need a TempDir that exists only while the test runs.
    /// </summary>
    public static TheoryData<string, string, string> RefusedFolders() => new()
    {
        { "/", "/", "it is a file-system root" },
        { "/etc", "/etc", "it is a system folder" },
        { "/usr/", "/usr", "it is a system folder" },
        { "home", Home, "it is the home folder" },
        { "link to home/", Home, "it is the home folder" },
        { "link to root", "/", "it is a file-system root" },
    };

    [Theory]
    [MemberData(nameof(RefusedFolders))]
    public void A_dangerous_data_folder_is_refused_by_its_real_path_before_anything_is_written(string given, string shown, string reason)
    {
        using var tmp = new TempDir();
        // One link is given with a trailing slash and one without, since both spellings must lead
        // to the target.
        var dir = given switch
        {
            "home" => Home,
            "link to home/" => Link(tmp, Home) + "/",
            "link to root" => Link(tmp, "/"),
            _ => given,
        };
        var cli = new CliHarness();

        Assert.Equal(ExitCodes.Failure, cli.Run("--headless", "--frames", "1", "--data-dir", dir));

        // The whole error text is compared, so nothing else may be printed next to the refusal.
        Assert.Equal($"poseparty: refusing to use \"{shown}\" as the data folder: {reason}.", cli.Error.ToString().Trim());
        Assert.False(File.Exists(Path.Combine(shown, SaveFolder.LockFileName)), "no lock file is made in a refused folder");
        // The log's path is the folder's path plus ".log". For the root that would give "/.log",
        // or ".log" in the current directory if the slash were trimmed first, so neither may
        // appear.
        Assert.False(File.Exists("/.log"));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, ".log")));
    }

    /// <summary>
    /// The path is resolved before use: the options, the lock file inside the folder and the log
    /// beside it must all follow the real folder and not the link.
    /// </summary>
    [Fact]
    public void A_data_folder_given_through_a_link_is_used_as_the_folder_it_names()
    {
        using var tmp = new TempDir();
        var real = tmp.Sub("real");
        var link = Link(tmp, real);
        var cli = new CliHarness();
        var services = cli.Services();
        LaunchOptions? seen = null;
        services.ConfigureRuntime = (_, o) => seen = o;

        Assert.Equal(ExitCodes.Ok, cli.Run(services, "--headless", "--frames", "1", "--data-dir", link + "/", "--assets-dir", tmp.Path));

        Assert.Equal(real, seen!.DataDir);
        Assert.True(File.Exists(Path.Combine(real, SaveFolder.LockFileName)));
        Assert.True(File.Exists(real + ".log"), "the log sits beside the real folder");
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_which_folder_is_in_use_and_exits_1()
    {
        using var tmp = new TempDir();
        var data = tmp.Sub("data");
        // The lock is held by this same process, so it has to shut out a second attempt within one
        // process as well as one from another.
        using (var held = DataFolderLock.TryAcquire(data, out var problem))
        {
            Assert.True(held is not null, problem);
            foreach (var args in new[] { new[] { "--headless", "--frames", "1", "--data-dir", data }, ["saves", "reset", "--yes", "--data-dir", data] })
            {
                // The record is planted anew for each command, so that its presence afterwards
                // shows that the refused reset deleted nothing.
                File.WriteAllText(Path.Combine(data, Coins), "x");
                var cli = new CliHarness();
                Assert.Equal(ExitCodes.Failure, cli.Run(args));
                Assert.Contains($"poseparty: the data folder '{data}' is in use by another running copy of the game", cli.Error.ToString(), StringComparison.Ordinal);
                Assert.True(File.Exists(Path.Combine(data, Coins)));
            }
        }

        // The lock was released at the end of the using block. This run on the same folder shows
        // that the lock alone caused the refusals.
        var after = new CliHarness();
        Assert.Equal(ExitCodes.Ok, after.Run("--headless", "--frames", "1", "--data-dir", data, "--assets-dir", tmp.Path));
    }

    [Fact]
    public void The_lock_is_released_when_the_running_copy_is_killed()
    {
        using var tmp = new TempDir();
        var data = tmp.Sub("data");
        // The largest frame count allowed keeps the first copy running while the second one is
        // tried.
        using var first = Start(["--headless", "--frames", "1000000", "--data-dir", data]);
        // Start returns before the new process has reached its lock, so without this wait the
        // second copy could get there first and run normally.
        WaitFor(() => IsLocked(data), "the first copy takes the lock");

        var (code, _, err) = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", data]);
        Assert.Equal(1, code);
        Assert.Contains($"the data folder '{data}' is in use by another running copy of the game", err, StringComparison.Ordinal);

        // Killing gives the copy no chance to clean up, so the next run succeeds only if the lock
        // does not depend on an orderly exit. Kill may return before the process is gone, hence
        // the wait.
        first.Kill();
        first.WaitForExit();
        (code, _, err) = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", data]);
        Assert.True(code == 0, err);
    }

    [Fact]
    public void A_copy_started_after_the_lock_file_was_deleted_is_still_refused()
    {
        using var tmp = new TempDir();
        var data = tmp.Sub("data");
        using var first = Start(["--headless", "--frames", "1000000", "--data-dir", data]);
        WaitFor(() => IsLocked(data), "the first copy takes the lock");

        // On Linux a file in use can be deleted, and a new one of the same name is a different
        // file. A lock resting on that file alone would let the second copy in.
        File.Delete(Path.Combine(data, SaveFolder.LockFileName));
        var (code, _, err) = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", data]);

        // The first copy is ended before the assertions, as a failed one would otherwise leave it
        // running: disposing a Process does not stop it.
        first.Kill();
        first.WaitForExit();
        Assert.Equal(1, code);
        Assert.Contains($"the data folder '{data}' is in use by another running copy of the game", err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Read-only file system")]
    [InlineData("Permission denied")]
    public void A_folder_the_game_cannot_write_to_is_reported_with_its_path_and_exits_1_at_once(string reason)
    {
        using var tmp = new TempDir();
        var data = tmp.Sub("data");
        var cli = new CliHarness();
        // The services are built by hand to replace the write check, which returns null for a
        // usable folder and a message otherwise. The folder itself is an ordinary one, so the
        // message returned here is what stops the run.
        var services = new CliServices
        {
            Output = cli.Output,
            Error = cli.Error,
            Environment = _ => null,
            HasDisplay = () => false,
            CheckWritable = dir => $"cannot write to the data folder '{dir}': {reason}",
        };
        var started = false;
        services.ConfigureRuntime = (_, _) => started = true;
        // No frame limit is given, so a run that got past the check would not end by itself; the
        // time limit and the started flag both guard against that.
        var watch = Stopwatch.StartNew();

        Assert.Equal(ExitCodes.Failure, cli.Run(services, "--headless", "--data-dir", data));

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10));
        Assert.False(started, "the game does not start");
        Assert.Equal($"poseparty: cannot write to the data folder '{data}': {reason}", cli.Error.ToString().Trim());
    }

    [MountFact]
    public void A_read_only_data_folder_stops_the_run_at_start_with_its_path_whether_or_not_it_holds_saves()
    {
        using var tmp = new TempDir();
        // Existing saves must not change the outcome, so the second turn lets one game save while
        // the disk is writable, then makes it read-only.
        foreach (var withSaves in new[] { false, true })
        {
            var data = tmp.Sub(withSaves ? "with-saves" : "empty");
            Mounts.Run("-t", "tmpfs", "-o", "size=4m", "tmpfs", data);
            try
            {
                if (withSaves)
                {
                    Assert.Equal(0, GameProcess.Run(["--headless", "--autoplay", "1", "--data-dir", data]).Code);
                }

                Mounts.Run("-o", "remount,ro", data);
                var watch = Stopwatch.StartNew();
                // The process timeout of 60 seconds ends a run that hangs; the assertion below is
                // stricter and allows 30.
                var (code, _, err) = GameProcess.Run(["--headless", "--autoplay", "3", "--data-dir", data], timeoutSeconds: 60);

                Assert.Equal(1, code);
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the run does not hang");
                Assert.Contains($"poseparty: cannot write to the data folder '{data}': ", err, StringComparison.Ordinal);
                // This line is absent only if the game did not begin, which shows that the check
                // came first.
                Assert.DoesNotContain("Analytics: game started", err, StringComparison.Ordinal);
            }
            finally
            {
                Mounts.Unmount(data);
            }
        }
    }

    [MountFact]
    public void A_mount_point_inside_the_data_folder_is_never_walked_into_by_the_reset()
    {
        using var tmp = new TempDir();
        var data = tmp.Sub("data");
        var outside = tmp.Sub("outside");
        // Both folders hold a file of the same record name, so a reset that walked into the mount
        // would delete the one in outside.
        File.WriteAllText(Path.Combine(outside, Coins), "another disk's file");
        File.WriteAllText(Path.Combine(data, Coins), "ours");
        var mounted = Path.Combine(data, "mnt");
        Directory.CreateDirectory(mounted);
        Mounts.Run("--bind", outside, mounted);
        try
        {
            var cli = new CliHarness();
            Assert.Equal(ExitCodes.Ok, cli.Run("saves", "reset", "--yes", "--data-dir", data));

            Assert.False(File.Exists(Path.Combine(data, Coins)));
            Assert.Equal("another disk's file", File.ReadAllText(Path.Combine(mounted, Coins)));
            Assert.Contains("Left 1 other entries (not save records; damaged copies and backups of old saves are kept for recovery): mnt.", cli.Output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Mounts.Unmount(mounted);
        }

        // Read again through its own path once the mount is gone, to show that the file itself
        // survived and not just the view of it under data.
        Assert.Equal("another disk's file", File.ReadAllText(Path.Combine(outside, Coins)));
    }

    [Fact]
    public void The_write_check_creates_and_removes_a_new_file_and_reports_a_folder_that_refuses_it()
    {
        using var tmp = new TempDir();
        var data = tmp.Sub("data");
        Assert.Null(DataFolder.CheckWritable(data));
        // The check works by really creating a file, so an empty folder afterwards proves that it
        // removed it.
        Assert.Empty(Directory.GetFileSystemEntries(data));

        // A folder that cannot hold new files even for an administrator: one inside /proc.
        var problem = DataFolder.CheckWritable("/proc/self");
        Assert.StartsWith("cannot write to the data folder '/proc/self': ", problem, StringComparison.Ordinal);

        // An administrator may write despite the permission bits, and Windows has no Unix file
        // modes, so this part is left out for both.
        if (!Environment.IsPrivilegedProcess && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            try
            {
                Assert.StartsWith($"cannot write to the data folder '{data}': ", DataFolder.CheckWritable(data), StringComparison.Ordinal);
            }
            finally
            {
                // The write permission is given back even if the assertion fails, before tmp is
                // disposed.
                File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }

    [Fact]
    public void Temporary_files_left_by_killed_runs_are_removed_at_start_and_damaged_copies_are_kept()
    {
        using var tmp = new TempDir();
        var data = tmp.Sub("data");
        // Two forms of temporary name are removed, plain ".tmp" and ".tmp-" with more after it.
        // Both start with a record's name; "notes.tmp" does not and has to stay, so the ending
        // alone does not decide.
        var stale = new[] { Coins + ".tmp", Coins + ".tmp-4242-0123456789abcdef" };
        foreach (var name in stale)
        {
            File.WriteAllText(Path.Combine(data, name), "half a record");
        }

        var kept = Path.Combine(data, Coins + ".corrupt-20260101T000000Z");
        File.WriteAllText(kept, "damaged");
        File.WriteAllText(Path.Combine(data, "notes.tmp"), "not ours");

        Assert.Equal(ExitCodes.Ok, new CliHarness().Run("--headless", "--frames", "1", "--data-dir", data, "--assets-dir", tmp.Path));

        Assert.All(stale, name => Assert.False(File.Exists(Path.Combine(data, name))));
        Assert.True(File.Exists(kept));
        Assert.True(File.Exists(Path.Combine(data, "notes.tmp")));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("dangling link")]
    [InlineData("FIFO")]
    public void A_progression_file_that_is_not_a_file_is_moved_aside_and_the_game_saves_again(string kind)
    {
        using var tmp = new TempDir();
        var data = tmp.Sub("data");
        var main = Path.Combine(data, "Core.QX_ProgressionSystem_MainProgressionSaveData.save");
        // This run prepares the folder without winning anything, so no progression file exists yet
        // and its name is free for the odd entry made below.
        Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "1", "--data-dir", data]).Code);
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(main);
                break;
            case "dangling link":
                // The target does not exist, so File.Exists returns false for the link although
                // its name is taken.
                File.CreateSymbolicLink(main, Path.Combine(tmp.Path, "nothing"));
                break;
            default:
                // Opening a FIFO for reading normally blocks until something writes to it, so a
                // game that simply opened the path would hang; the timeout of the run below would
                // end it.
                using (var p = Process.Start("mkfifo", [main]))
                {
                    p.WaitForExit();
                }

                break;
        }

        var (code, _, err) = GameProcess.Run(["--headless", "--autoplay", "2", "--data-dir", data], timeoutSeconds: 60);

        Assert.True(code == 0, err);
        Assert.Contains("Progression saved: main 2", err, StringComparison.Ordinal);
        Assert.Equal(2, ((QX_ProgressionSystem_MainProgressionSaveData)QX_SavingSystem_SaveUtility.Inspect(main)).mainProgression);
        // Exactly one entry was set aside under a ".corrupt-" name, so the odd entry was moved and
        // not deleted.
        Assert.Single(Directory.GetFileSystemEntries(data, "Core.QX_ProgressionSystem_MainProgressionSaveData.save.corrupt-*"));
    }

    [Fact]
    public void Each_run_keeps_the_previous_runs_log_and_a_long_log_is_rotated_at_the_cap()
    {
        using var tmp = new TempDir();
        var data = Path.Combine(tmp.Path, "data");
        Assert.Equal(ExitCodes.Ok, new CliHarness().Run("--headless", "--frames", "1", "--data-dir", data, "--assets-dir", tmp.Path));
        // The marker is added after the first run has ended, so it can reach the previous log only
        // if the second run moves the whole file there.
        File.AppendAllText(LogFile.PathFor(data), "first run marker\n");
        Assert.Equal(ExitCodes.Ok, new CliHarness().Run("--headless", "--frames", "1", "--data-dir", data, "--assets-dir", tmp.Path));
        Assert.Contains("first run marker", File.ReadAllText(LogFile.PreviousPathFor(data)), StringComparison.Ordinal);
        Assert.DoesNotContain("first run marker", File.ReadAllText(LogFile.PathFor(data)), StringComparison.Ordinal);

        const long cap = 4096;
        var sink = new RotatingLogSink(LogFile.PathFor(data), cap);
        // A thousand lines of at least 20 characters make over 20,000 bytes against a cap of 4096,
        // so the log is rotated several times.
        for (var i = 0; i < 1000; i++)
        {
            sink.Write(PoseParty.Engine.LogLevel.Info, "line " + i + " of a long run");
        }

        sink.Dispose();
        Assert.InRange(new FileInfo(LogFile.PathFor(data)).Length, 1, cap);
        // A file is set aside when the next line no longer fits. Lines are shorter than 100 bytes,
        // so the previous log must be filled to within 100 bytes of the cap, 3996 to 4096.
        Assert.InRange(new FileInfo(LogFile.PreviousPathFor(data)).Length, cap - 100, cap);
        Assert.EndsWith("line 999 of a long run", File.ReadAllText(LogFile.PathFor(data)).TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_write_that_fails_stops_the_log_file_with_one_line_and_never_throws()
    {
        using var tmp = new TempDir();
        var error = new StringWriter();
        // A device where every write fails as on a full disk.
        var sink = new RotatingLogSink(Path.Combine(tmp.Path, "data.log"), LogFile.MaxBytes, error, _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write));

        // Three failing writes must give a single message: the first failure turns Writing off,
        // and later writes and Dispose stay silent.
        for (var i = 0; i < 3; i++)
        {
            sink.Write(PoseParty.Engine.LogLevel.Error, "The save file 'x' was not written");
        }

        sink.Dispose();
        Assert.False(sink.Writing);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"poseparty: the log file '{Path.Combine(tmp.Path, "data.log")}' stopped: ", line, StringComparison.Ordinal);
        Assert.Contains("the game goes on without it", line, StringComparison.Ordinal);
    }

    [MountFact]
    public void A_disk_that_fills_up_never_stops_the_run_and_keeps_what_was_saved_before()
    {
        using var tmp = new TempDir();
        var disk = tmp.Sub("disk");
        Mounts.Run("-t", "tmpfs", "-o", "size=3m", "tmpfs", disk);
        try
        {
            // The data folder lies one level below the mount, so that "data.log" beside it is on
            // the small disk too and its writes fail as well.
            var data = Path.Combine(disk, "data");
            var main = Path.Combine(data, "Core.QX_ProgressionSystem_MainProgressionSaveData.save");

            // The disk fills up once the second win is saved, in the middle of the run.
            var (code, err) = GameProcess.RunUntilLine(
                ["--headless", "--autoplay", "6", "--data-dir", data], "Progression saved: main 2", () => Fill(Path.Combine(disk, "filler")), timeoutSeconds: 90);

            Assert.True(code == 0, err);
            Assert.Contains($"poseparty: the log file '{data}.log' stopped: ", err, StringComparison.Ordinal);
            Assert.Contains("was not written (No space left on device", err, StringComparison.Ordinal);
            Assert.Contains("Progression not saved yet: main ", err, StringComparison.Ordinal);
            // The game goes on while the disk is being filled, so a later win may still be saved.
            // The second one was saved before filling began, which makes 2 the lowest value
            // allowed and 6, the wins asked for, the highest.
            Assert.InRange(((QX_ProgressionSystem_MainProgressionSaveData)QX_SavingSystem_SaveUtility.Inspect(main)).mainProgression, 2, 6);
            foreach (var file in Directory.GetFiles(data, "*.save"))
            {
                // The result is not needed: an exception for a record that cannot be read would
                // fail the test.
                QX_SavingSystem_SaveUtility.Inspect(file);
            }

            Assert.Empty(Directory.GetFiles(data, "*.tmp-*"));
        }
        finally
        {
            Mounts.Unmount(disk);
        }
    }

    [MountFact]
    public void The_write_check_on_a_full_disk_fails_and_still_removes_its_file()
    {
        using var tmp = new TempDir();
        var disk = tmp.Sub("disk");
        Mounts.Run("-t", "tmpfs", "-o", "size=1m", "tmpfs", disk);
        try
        {
            // On a full disk an empty file can often still be created, so the check must also
            // write to it to notice the lack of space, and then remove it.
            Fill(Path.Combine(disk, "filler"));

            Assert.StartsWith($"cannot write to the data folder '{disk}': No space left on device", DataFolder.CheckWritable(disk), StringComparison.Ordinal);
            Assert.Equal(["filler"], Directory.GetFileSystemEntries(disk).Select(Path.GetFileName));
        }
        finally
        {
            Mounts.Unmount(disk);
        }
    }

    /// <summary>Writes until the file system is full.</summary>
    private static void Fill(string path)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            // The loop has no other end than the IOException of a failed write, which is why that
            // is swallowed below. Flushing each block makes the failure show up here and not when
            // the stream is disposed. The file is opened outside the try, so a path that already
            // exists is still reported.
            while (true)
            {
                stream.Write(block);
                stream.Flush();
            }
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_link_planted_at_the_log_name_is_never_written_through()
    {
        using var tmp = new TempDir();
        var data = Path.Combine(tmp.Path, "data");
        var target = tmp.File("precious.txt", "keep me");
        // The log is opened beside the data folder, so its name can be taken before that folder
        // exists. The run must still end with Ok: it reports the link, leaves its target alone and
        // plays without a log.
        File.CreateSymbolicLink(LogFile.PathFor(data), target);
        var cli = new CliHarness();

        Assert.Equal(ExitCodes.Ok, cli.Run("--headless", "--frames", "1", "--data-dir", data, "--assets-dir", tmp.Path));

        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Contains($"poseparty: no log file: cannot open '{LogFile.PathFor(data)}': it is not a regular file", cli.Error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The random part of the name lets one test make several links. The path is returned without a
    /// trailing slash; callers add one where the test needs it.
    /// </summary>
    private static string Link(TempDir tmp, string target)
    {
        var link = Path.Combine(tmp.Path, "link-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateSymbolicLink(link, target);
        return link;
    }

    /// <summary>
    /// Asks by trying to take the lock: null means that another holder has it. A lock that was
    /// obtained is released at once, or the probe itself would keep the game out.
    /// </summary>
    private static bool IsLocked(string data)
    {
        var probe = DataFolderLock.TryAcquire(data, out _);
        probe?.Dispose();
        return probe is null;
    }

    /// <summary>
    /// Checks the condition every 20 milliseconds, starting at once, and throws after 30 seconds.
    /// The text completes the message, as in "Timed out waiting until the first copy takes the
    /// lock."
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new TimeoutException("Timed out waiting until " + what + ".");
            }

            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Starts the game and returns without waiting, so the caller has to kill it; GameProcess.Run,
    /// by contrast, hands back an exit code.
    /// </summary>
    internal static Process Start(IEnumerable<string> args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "poseparty");
        // Without a native launcher beside the tests, the dll is run through dotnet. Its path is
        // then the first argument, and the game's own arguments are added after it; as list
        // entries they need no quoting.
        var info = File.Exists(exe) ? new ProcessStartInfo(exe) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "poseparty.dll") } };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // Redirecting the streams requires the shell to be off; with it on, Process.Start would
        // throw.
        info.UseShellExecute = false;
        info.RedirectStandardError = true;
        info.RedirectStandardOutput = true;
        return Process.Start(info)!;
    }
}
