/*
 * Puts links, folders, FIFOs and disk errors in the way of the save code and checks that older
 * records and outside files survive. Plant creates the entry, WithFifoWatchdog keeps a blocked
 * read from hanging the run, and OutsideFolder holds a file beyond the data folder that must come
 * through unchanged. FailingFileSystem replaces the static SaveFileSystem.Current for one test,
 * which has to put the old one back. The shared collection makes xUnit run these tests one after
 * another.
 */
using System.Diagnostics;
using Core;
using Core.Saving;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Saving;

/// <summary>Entries planted where saves live (links, folders, FIFOs) and disks that fail: no save is redirected or lost.</summary>
[Collection(SaveTestFolder.Collection)]
public sealed class UnsafeEntryTests
{
    private const string Coins = "Core.QX_Coinsystem_CoinSaveData.save";

    /// <summary>
    /// Each text is also a case label in Plant, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> NotRegularFiles() => ["folder", "folder with a file inside", "dangling link", "link to a file outside", "link to a folder outside", "FIFO", "link to a device"];

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void An_entry_named_like_a_save_that_is_not_a_regular_file_is_moved_aside_and_the_next_save_works(string kind)
    {
        using var folder = new SaveTestFolder();
        using var outside = new OutsideFolder();
        var path = folder.FileOf(Coins);
        Plant(kind, path, outside);
        // Taken before the read and compared with the entry found aside, which must have been
        // moved as it was.
        var kindBefore = NativeFiles.KindOf(path);

        var read = WithFifoWatchdog(path, () => QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>());

        Assert.Equal(0, read.coinAmount);
        var aside = path + ".corrupt-" + SaveTestFolder.FixedStamp;
        Assert.Equal(kindBefore, NativeFiles.KindOf(aside));
        Assert.Equal(SaveFileKind.None, NativeFiles.KindOf(path));
        var line = Assert.Single(folder.LogLines(LogLevel.Error));
        Assert.Contains("'" + aside + "'", line, StringComparison.Ordinal);

        // The name is free again, so saving must create a regular file there and reading must give
        // its 12 back.
        QX_DataControl_UserDataController.SaveData(new QX_Coinsystem_CoinSaveData { coinAmount = 12 });
        Assert.Equal(SaveFileKind.Regular, NativeFiles.KindOf(path));
        Assert.Equal(12, QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>().coinAmount);
        outside.AssertUntouched();
    }

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void Inspecting_an_entry_that_is_not_a_regular_file_reports_it_and_changes_nothing(string kind)
    {
        using var folder = new SaveTestFolder();
        using var outside = new OutsideFolder();
        var path = folder.FileOf(Coins);
        Plant(kind, path, outside);
        var kindBefore = NativeFiles.KindOf(path);

        // Unlike ReadData, Inspect leaves the entry in place and reports it by throwing.
        var error = WithFifoWatchdog(path, () => Assert.Throws<InvalidDataException>(() => QX_SavingSystem_SaveUtility.Inspect(path)));

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Equal(kindBefore, NativeFiles.KindOf(path));
        outside.AssertUntouched();
    }

    /// <summary>
    /// One row plants the link at the save name with .tmp added, the other at the save name itself.
    /// In both, the save must end as a regular file holding 5 while the file behind the link keeps
    /// its text.
    /// </summary>
    [Theory]
    [InlineData("Core.QX_Coinsystem_CoinSaveData.save.tmp")]
    [InlineData(Coins)]
    public void A_link_planted_at_the_temporary_or_the_save_name_is_never_written_through(string planted)
    {
        using var folder = new SaveTestFolder();
        using var outside = new OutsideFolder();
        File.CreateSymbolicLink(folder.FileOf(planted), outside.File);

        QX_DataControl_UserDataController.SaveData(new QX_Coinsystem_CoinSaveData { coinAmount = 5 });

        outside.AssertUntouched();
        Assert.Equal(SaveFileKind.Regular, NativeFiles.KindOf(folder.FileOf(Coins)));
        Assert.Equal(5, QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>().coinAmount);
    }

    [Fact]
    public void A_temporary_file_is_created_new_and_fails_on_anything_already_there()
    {
        using var folder = new SaveTestFolder();
        using var outside = new OutsideFolder();
        var link = folder.FileOf("x.tmp");
        File.CreateSymbolicLink(link, outside.File);

        Assert.Throws<IOException>(() => SaveFileSystem.Current.CreateNew(link).Dispose());
        outside.AssertUntouched();

        // Two names for the same save must differ, so that two writes do not meet on one temporary
        // file; the process id keeps running games apart as well.
        var a = SaveFileNames.TemporaryFor(folder.FileOf(Coins));
        var b = SaveFileNames.TemporaryFor(folder.FileOf(Coins));
        Assert.NotEqual(a, b);
        Assert.Contains("-" + Environment.ProcessId + "-", a, StringComparison.Ordinal);
        Assert.True(SaveFileNames.IsTemporary(Path.GetFileName(a)));
    }

    /// <summary>
    /// Three amounts tell the records apart: 40 is on disk before the failure, 41 goes to SaveFile,
    /// which throws, and 42 goes to TrySaveData, which returns false and keeps it in memory. At the
    /// end the file must still hold 40 while ReadData gives 42.
    /// </summary>
    [Theory]
    [InlineData("flush")]
    [InlineData("rename")]
    public void A_disk_error_fails_the_save_keeps_the_old_record_and_is_logged(string failingStep)
    {
        using var folder = new SaveTestFolder();
        QX_DataControl_UserDataController.SaveData(new QX_Coinsystem_CoinSaveData { coinAmount = 40 });
        var before = File.ReadAllBytes(folder.FileOf(Coins));
        var previous = SaveFileSystem.Current;
        SaveFileSystem.Current = new FailingFileSystem(failingStep);
        try
        {
            // SaveFile takes the name without its ending, so ^5 cuts the five characters of .save.
            var error = Assert.Throws<IOException>(() => QX_SavingSystem_SaveUtility.SaveFile(Coins[..^5], new QX_Coinsystem_CoinSaveData { coinAmount = 41 }));
            Assert.Equal("Input/output error", error.Message);
            // The game's save does not stop on it: the record waits in memory for the next save.
            Assert.False(QX_SavingSystem_SavingManager.TrySaveData(new QX_Coinsystem_CoinSaveData { coinAmount = 42 }));
        }
        finally
        {
            SaveFileSystem.Current = previous;
        }

        Assert.Equal(before, File.ReadAllBytes(folder.FileOf(Coins)));
        // The save is the only file left, so neither failed attempt may leave its temporary file
        // behind.
        Assert.Equal([Coins], folder.FileNames());
        var lines = folder.LogLines(LogLevel.Error);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, line => Assert.Contains("Input/output error", line, StringComparison.Ordinal));
        Assert.All(lines, line => Assert.Contains("previous record is kept", line, StringComparison.Ordinal));
        Assert.Equal(40, ((QX_Coinsystem_CoinSaveData)QX_SavingSystem_SaveUtility.Inspect(folder.FileOf(Coins))).coinAmount);
        Assert.Equal(42, QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>().coinAmount);
    }

    private static void Plant(string kind, string path, OutsideFolder outside)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "folder with a file inside":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "x");
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, Path.Combine(outside.Path, "nothing-here"));
                break;
            case "link to a file outside":
                File.CreateSymbolicLink(path, outside.File);
                break;
            case "link to a folder outside":
                Directory.CreateSymbolicLink(path, outside.Path);
                break;
            case "FIFO":
                MakeFifo(path);
                break;
            case "link to a device":
                // /dev/zero has no end, so a read that followed this link to the end of the data
                // would not finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    internal static void MakeFifo(string path)
    {
        // .NET has no call that makes a FIFO, so the mkfifo tool does it. The path is passed as
        // one argument without a shell, so spaces in it do no harm.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        // The watchdog steps in only for an entry of kind Special, so it depends on this.
        Assert.Equal(SaveFileKind.Special, NativeFiles.KindOf(path));
    }

    /// <summary>Runs the read; a read that blocks on the FIFO is freed after a while and fails the test instead of hanging it.</summary>
    private static T WithFifoWatchdog<T>(string path, Func<T> read)
    {
        using var done = new ManualResetEventSlim();
        var unblocked = false;
        var watchdog = new Thread(() =>
        {
            // Opening a FIFO for reading blocks until someone opens it for writing. After ten
            // seconds without the signal, the watchdog opens the write end, which frees the
            // reader. The kind is checked first because the read may have moved the FIFO away by
            // then.
            if (!done.Wait(TimeSpan.FromSeconds(10)) && NativeFiles.KindOf(path) == SaveFileKind.Special)
            {
                unblocked = true;
                using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
            }
        }) { IsBackground = true };
        watchdog.Start();
        try
        {
            return read();
        }
        finally
        {
            // Set must come before Join, or a quick read would still wait out the ten seconds.
            // Once Join returns, the flag no longer changes and can be read without a lock.
            done.Set();
            watchdog.Join();
            Assert.False(unblocked, "The read blocked on a FIFO.");
        }
    }

    /// <summary>A folder outside the data folder with a file that must never change.</summary>
    private sealed class OutsideFolder : IDisposable
    {
        public OutsideFolder()
        {
            // The GUID keeps the folders of different tests apart. In this class the properties
            // Path and File hide the System.IO types of the same names, hence the full names.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "poseparty-outside-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
            File = System.IO.Path.Combine(Path, "precious.txt");
            System.IO.File.WriteAllText(File, "keep me");
        }

        public string Path { get; }

        public string File { get; }

        public void AssertUntouched()
        {
            Assert.Equal("keep me", System.IO.File.ReadAllText(File));
            // The listing also catches a new file, such as one written through the folder link or
            // created at the target of the dangling link.
            Assert.Equal(["precious.txt"], Directory.GetFileSystemEntries(Path).Select(e => System.IO.Path.GetFileName(e)!).ToArray());
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    /// <summary>
    /// Its error has a message but no number for a full disk. It throws before the base call, so a
    /// failed rename leaves the existing save as it was.
    /// </summary>
    private sealed class FailingFileSystem(string step) : SaveFileSystem
    {
        public override void Flush(FileStream stream)
        {
            if (step == "flush")
            {
                throw new IOException("Input/output error");
            }

            base.Flush(stream);
        }

        public override void Replace(string temporary, string path)
        {
            if (step == "rename")
            {
                throw new IOException("Input/output error");
            }

            base.Replace(temporary, path);
        }
    }
}
