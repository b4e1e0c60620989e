/*
 * Exercises SaveFolder.Reset against real folders, links and special files on a Unix file system.
 * One group expects a refusal for dangerous folders, named directly or reached through links; the
 * other fills temporary folders and checks exactly what is deleted, left and logged. Reset
 * resolves the folder it is given, then judges the entries inside by both name and kind. The tests
 * remove their temporary folders in finally blocks, so a failed assertion does not leave them
 * behind.
 */
using Core;
using Core.Saving;
using PoseParty.Engine;
using PoseParty.Game.Tests.Saving;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.SceneFlow;

/// <summary>The save reset deletes only the game's own files, judges folders by their real paths and never follows a link.</summary>
public sealed class SaveFolderTests
{
    private const string Coins = "Core.QX_Coinsystem_CoinSaveData.save";

    /// <summary>
    /// The nine names that a reset must delete: five records, the pending note, and temporary files
    /// in both the plain ".tmp" form and the form with a number and hex suffix. Adding a name also
    /// changes the count expected in the log line below.
    /// </summary>
    private static readonly string[] Records =
    [
        Coins,
        "Core.QX_GameManagement_GameSettingsSaveData.save",
        "Core.QX_ProgressionSystem_MainProgressionSaveData.save",
        "Core.QX_ProgressionSystem_CoreProgressionsSaveData.save",
        "PhotoSystem.Scripts.Data.QX_Photo_TextureSaveDataa1.save",
        "Core.QX_Coinsystem_CoinSaveData.save.tmp",
        "Core.QX_Coinsystem_CoinSaveData.save.tmp-4242-00ff00ff00ff00ff",
        "Core.QX_ProgressionSystem_MainProgressionSaveData.save.pending",
        "Core.QX_ProgressionSystem_MainProgressionSaveData.save.pending.tmp-4242-00ff00ff00ff00ff",
    ];

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    public static TheoryData<string> DangerousFolders()
    {
        var data = new TheoryData<string>();
        // The trailing slash is trimmed first because GetDirectoryName("/home/me/") returns
        // "/home/me" and not the parent. It returns null for a root, hence the fallback. Distinct
        // drops repeated texts, such as a parent that is itself "/".
        foreach (var folder in new[] { "/", "//", "/etc", "/usr/", "/proc/self", Home, Home + "/", Path.GetDirectoryName(Home.TrimEnd('/')) ?? "/", Home + "/../" }.Distinct())
        {
            data.Add(folder);
        }

        return data;
    }

    /// <summary>
    /// These are real folders of the machine running the test, so Reset has to refuse before it
    /// deletes anything.
    /// </summary>
    [Theory]
    [MemberData(nameof(DangerousFolders))]
    public void Refuses_a_root_the_home_folder_a_folder_holding_it_or_a_system_folder(string folder)
    {
        var e = Assert.Throws<InvalidOperationException>(() => SaveFolder.Reset(folder));
        Assert.StartsWith("Refusing", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("home", "")]
    [InlineData("home", "/")]
    [InlineData("root", "")]
    [InlineData("root", "/")]
    [InlineData("home through a linked parent", "")]
    public void A_link_to_a_dangerous_folder_is_refused_by_its_real_path_with_or_without_a_trailing_slash(string target, string suffix)
    {
        var links = TempFolder.Create("links");
        try
        {
            string link;
            // Here the last part of the path is an ordinary folder and the link sits above it:
            // "up" points at the home folder's parent, so up/<home name> is the home folder.
            // Checking just the last part for a link would miss this.
            if (target == "home through a linked parent")
            {
                var parent = Path.GetDirectoryName(Home.TrimEnd('/'))!;
                Directory.CreateSymbolicLink(Path.Combine(links, "up"), parent);
                link = Path.Combine(links, "up", Path.GetFileName(Home.TrimEnd('/')));
            }
            else
            {
                link = Path.Combine(links, "to-" + target);
                Directory.CreateSymbolicLink(link, target == "home" ? Home : "/");
            }

            // A trailing slash makes the system follow the link instead of looking at the link
            // itself, so both spellings are tried. Assert.Throws wants this exact exception type,
            // so a failure to delete would not pass as a refusal.
            var e = Assert.Throws<InvalidOperationException>(() => SaveFolder.Reset(link + suffix));
            Assert.StartsWith("Refusing", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            TempFolder.Delete(links);
        }
    }

    [Fact]
    public void Deletes_only_records_and_their_temporary_files_and_names_what_it_left()
    {
        var data = TempFolder.Create("reset");
        var outside = TempFolder.Create("outside");
        using var log = new LogCapture();
        try
        {
            foreach (var name in Records)
            {
                File.WriteAllText(Path.Combine(data, name), "record");
            }

            // Seven entries that must survive: a damaged copy, foreign files, the lock file, a
            // folder, and two links. The last name starts like a temporary save file, so it is the
            // link and not the name that must save it.
            var kept = new[]
            {
                Coins + ".corrupt-20260101T000000Z", "notes.txt", "poseparty.lock", "Other.save",
                "sub", "link-to-dir", "Core.QX_ProgressionSystem_MainProgressionSaveData.save.tmp-link",
            };
            File.WriteAllText(Path.Combine(data, kept[0]), "damaged, kept for recovery");
            File.WriteAllText(Path.Combine(data, "notes.txt"), "not ours");
            File.WriteAllText(Path.Combine(data, "poseparty.lock"), string.Empty);
            File.WriteAllText(Path.Combine(data, "Other.save"), "a save of another program");
            Directory.CreateDirectory(Path.Combine(data, "sub"));
            File.WriteAllText(Path.Combine(data, "sub", Coins), "inside a folder: never entered");
            File.WriteAllText(Path.Combine(outside, Coins), "outside");
            Directory.CreateSymbolicLink(Path.Combine(data, "link-to-dir"), outside);
            // The link points at a real record outside the folder. The check that this file still
            // reads "outside" shows that the reset did not reach through the link.
            File.CreateSymbolicLink(Path.Combine(data, kept[6]), Path.Combine(outside, Coins));

            var result = SaveFolder.Reset(data);

            // Deleted is compared in order, so Reset must report the names sorted ordinally.
            Assert.Equal(Records.Order(StringComparer.Ordinal), result.Deleted);
            Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFileSystemEntries(data).Select(e => Path.GetFileName(e)!).Order(StringComparer.Ordinal));
            Assert.Equal("inside a folder: never entered", File.ReadAllText(Path.Combine(data, "sub", Coins)));
            Assert.Equal("outside", File.ReadAllText(Path.Combine(outside, Coins)));
            var line = Assert.Single(log.Lines(LogLevel.Info), l => l.Contains(data, StringComparison.Ordinal));
            Assert.Contains("deleted 9 save file(s)", line, StringComparison.Ordinal);
            // Seven entries stay but six are reported: poseparty.lock is left out of the count,
            // and the loop below skips it for the same reason.
            Assert.Contains("left 6 other entries", line, StringComparison.Ordinal);
            foreach (var name in kept.Where(k => k != "poseparty.lock"))
            {
                Assert.Contains("'" + name + "'", line, StringComparison.Ordinal);
            }
        }
        finally
        {
            TempFolder.Delete(data);
            TempFolder.Delete(outside);
        }
    }

    /// <summary>
    /// Opening a FIFO to read blocks until a writer appears, so a reset that opened it could hang.
    /// The name matches a record exactly, which shows that the file's kind is checked too.
    /// </summary>
    [Fact]
    public void A_FIFO_named_like_a_save_is_left_without_being_opened()
    {
        var data = TempFolder.Create("reset");
        try
        {
            UnsafeEntryTests.MakeFifo(Path.Combine(data, Coins));
            var result = SaveFolder.Reset(data);
            Assert.Empty(result.Deleted);
            Assert.Equal([Coins], result.Left);
            Assert.Equal(SaveFileKind.Special, NativeFiles.KindOf(Path.Combine(data, Coins)));
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    /// <summary>
    /// The three spellings name the same folder, so the outcome must not depend on how the path
    /// ends.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("/.")]
    public void A_data_folder_that_is_a_link_is_resolved_once_and_reset_as_the_folder_it_names(string suffix)
    {
        var target = TempFolder.Create("target");
        var link = target + "-link";
        try
        {
            File.WriteAllText(Path.Combine(target, Coins), "record");
            File.WriteAllText(Path.Combine(target, "precious.txt"), "keep me");
            Directory.CreateSymbolicLink(link, target);

            var result = SaveFolder.Reset(link + suffix);

            // The result names the resolved folder and not the link. The link itself must still be
            // a link afterwards, since just the contents of its target are reset.
            Assert.Equal(target, result.Folder);
            Assert.Equal([Coins], result.Deleted);
            Assert.Equal("keep me", File.ReadAllText(Path.Combine(target, "precious.txt")));
            Assert.Equal(SaveFileKind.Link, NativeFiles.KindOf(link));
        }
        finally
        {
            // The link lies beside the target, so deleting the target's folder would not remove
            // it. The check covers a test that failed before creating it; File.Delete removes the
            // link and not what it points at.
            if (NativeFiles.KindOf(link) == SaveFileKind.Link)
            {
                File.Delete(link);
            }

            TempFolder.Delete(target);
        }
    }

    [Fact]
    public void A_data_folder_through_a_dangling_link_fails_with_a_clear_message()
    {
        var links = TempFolder.Create("links");
        try
        {
            var link = Path.Combine(links, "gone");
            Directory.CreateSymbolicLink(link, Path.Combine(links, "nothing"));
            // The broken link is in the middle of the path, with "saves" below it. The exact type
            // IOException is required, so neither a refusal nor a subclass such as
            // DirectoryNotFoundException would pass.
            var e = Assert.Throws<IOException>(() => SaveFolder.Reset(link + "/saves"));
            Assert.Contains("points at nothing", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            TempFolder.Delete(links);
        }
    }
}
