/*
 * Checks how saves of another version are set aside at start and how they are brought back. Each
 * test fills a data folder with records, starts a GameHost on it, or calls SaveBackups.Restore
 * directly, and then compares folder listings, file contents and log lines. ClockAt replaces the
 * static clock of the save code, so backup names can be written out in full. The cases also place
 * things among the saves that must be left alone: foreign files, damaged copies and symbolic links
 * to a folder outside.
 */
using Core;
using PhotoSystem.Scripts.Data;
using PoseParty.Engine;
using PoseParty.Game.Content;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.SceneFlow;

/// <summary>A version change puts the old saves into a backup folder: nothing deleted, three kept, one can come back.</summary>
public sealed class SaveBackupTests
{
    private const string Settings = "Core.QX_GameManagement_GameSettingsSaveData.save";
    private const string Coins = "Core.QX_Coinsystem_CoinSaveData.save";
    private const string Main = "Core.QX_ProgressionSystem_MainProgressionSaveData.save";
    /// <summary>
    /// The UTC time of Now as it appears in backup names. The two must be changed together.
    /// </summary>
    private const string Stamp = "20260304T050607Z";
    private static readonly DateTimeOffset Now = new(2026, 3, 4, 5, 6, 7, TimeSpan.Zero);

    /// <summary>
    /// Versions are compared as text, so 1.00 counts as different from 1.0. In the folder name a
    /// slash and a line break each become an underscore, which turns ../x plus a line break into
    /// .._x_ and keeps the backup inside the data folder. An empty version is named empty and a
    /// missing settings record none, so the two stay apart.
    /// </summary>
    [Theory]
    [InlineData("99.0", "backup-99.0-" + Stamp, "Saves of version 99.0 moved to backup-99.0-" + Stamp + "; nothing deleted")]
    [InlineData("1.00", "backup-1.00-" + Stamp, "Saves of version 1.00 moved to backup-1.00-" + Stamp + "; nothing deleted")]
    [InlineData("0.9", "backup-0.9-" + Stamp, "Saves of version 0.9 moved to backup-0.9-" + Stamp + "; nothing deleted")]
    [InlineData("", "backup-empty-" + Stamp, "Saves of version \"\" moved to backup-empty-" + Stamp + "; nothing deleted")]
    [InlineData("../x\n", "backup-.._x_-" + Stamp, "Saves of version \"../x\\u000a\" moved to backup-.._x_-" + Stamp + "; nothing deleted")]
    [InlineData(null, "backup-none-" + Stamp, "Saves without a settings record moved to backup-none-" + Stamp + "; nothing deleted")]
    public void A_version_change_renames_every_save_into_a_backup_and_deletes_nothing(string? version, string backupName, string warning)
    {
        // Declared before the host, so the fixed time is in place when the host is built and is
        // put back only after the host is disposed.
        using var clock = new ClockAt(Now);
        using var host = new GameHost();
        // With null no settings record is written at all, which is a different case from a record
        // whose version is empty.
        if (version is not null)
        {
            QX_DataControl_UserDataController.SaveData(new QX_GameManagement_GameSettingsSaveData { version = version });
        }

        QX_DataControl_UserDataController.SaveData(new QX_Coinsystem_CoinSaveData { coinAmount = 500 });
        QX_DataControl_UserDataController.SaveData(new QX_ProgressionSystem_MainProgressionSaveData { mainProgression = 3 });
        QX_DataControl_UserDataController.SaveData(new QX_Wardrobe_WardrobeSaveData { owned = ["Character9"] });
        QX_DataControl_UserDataController.SaveData(new SoundSettingsSaveData { muted = 1 });
        // A record saved under a key has its own file name, so this checks that keyed saves are
        // moved as well as the plain ones.
        QX_DataControl_UserDataController.SaveData(new QX_Photo_TextureSaveData { rawTextureData = [1, 2, 3, 4], width = 1, height = 1 }, "Level_Dance_01");
        File.WriteAllText(Path.Combine(host.DataDir, "notes.txt"), "mine");
        File.WriteAllText(Path.Combine(host.DataDir, Coins + ".corrupt-20250101T000000Z"), "damaged copy");
        // Taken before the start, to compare names and bytes with the backup. The pattern leaves
        // out the notes and the damaged copy, whose name contains .save but does not end with it.
        var before = Directory.GetFiles(host.DataDir, "*.save").ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

        host.Start();

        var backup = Path.Combine(host.DataDir, backupName);
        Assert.Equal(before.Keys.Order(StringComparer.Ordinal), Directory.GetFiles(backup).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(Path.Combine(backup, f.Key))));
        // Left in place: the new settings record, the damaged copy and what is not the game's.
        Assert.Equal(
            [Coins + ".corrupt-20250101T000000Z", Settings, "notes.txt"],
            Directory.GetFiles(host.DataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("1.0", QX_DataControl_UserDataController.ReadData<QX_GameManagement_GameSettingsSaveData>().version);
        // The old record said 3. Reading 0 shows the game started afresh and did not load the
        // saves it had just moved.
        Assert.Equal(0, QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);

        var info = host.Log.Lines(LogLevel.Info).ToArray();
        Assert.Equal("Inside delete save files", info[0]);
        Assert.Equal(version is null ? "Main save data not found" : "Save version is different deleting", info[1]);
        Assert.Equal(warning, Assert.Single(host.Log.Lines(LogLevel.Warning)));
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Three older backups plus the one this start makes are four, so the oldest, of version 0.7,
    /// has to go. Two of them share a time stamp and differ only by the suffix -2, which counts as
    /// the newer.
    /// </summary>
    [Fact]
    public void Only_the_three_newest_backups_are_kept_and_a_link_named_like_one_is_never_touched()
    {
        using var clock = new ClockAt(Now);
        using var host = new GameHost();
        var outside = TempFolder.Create("outside");
        try
        {
            foreach (var old in new[] { "backup-0.7-20260101T000000Z", "backup-0.8-20260201T000000Z", "backup-0.8-20260201T000000Z-2" })
            {
                Directory.CreateDirectory(Path.Combine(host.DataDir, old));
                QX_SavingSystem_SaveUtility.SaveFileAt(Path.Combine(host.DataDir, old, Coins), new QX_Coinsystem_CoinSaveData { coinAmount = 1 });
            }

            QX_SavingSystem_SaveUtility.SaveFileAt(Path.Combine(outside, Coins), new QX_Coinsystem_CoinSaveData { coinAmount = 2 });
            // The link's name carries the oldest stamp of all, so it would be the first to be
            // removed if it were counted as a backup. It points at a folder with a real save,
            // which must survive.
            Directory.CreateSymbolicLink(Path.Combine(host.DataDir, "backup-0.1-20250101T000000Z"), outside);
            QX_DataControl_UserDataController.SaveData(new QX_GameManagement_GameSettingsSaveData { version = "0.9" });
            QX_DataControl_UserDataController.SaveData(new QX_Coinsystem_CoinSaveData { coinAmount = 500 });

            host.Start();

            Assert.Equal(
                ["backup-0.1-20250101T000000Z", "backup-0.8-20260201T000000Z", "backup-0.8-20260201T000000Z-2", "backup-0.9-" + Stamp],
                Directory.GetFileSystemEntries(host.DataDir, "backup-*").Select(Path.GetFileName).Order(StringComparer.Ordinal));
            // The list runs from newest to oldest and leaves the link out, although the link is
            // still in the folder.
            Assert.Equal(["backup-0.9-" + Stamp, "backup-0.8-20260201T000000Z-2", "backup-0.8-20260201T000000Z"], SaveBackups.List(host.DataDir).Select(b => b.Name));
            Assert.True(File.Exists(Path.Combine(outside, Coins)));
            Assert.True(host.Log.Contains("Removed the old backup backup-0.7-20260101T000000Z (1 save file(s))", LogLevel.Info));
        }
        finally
        {
            TempFolder.Delete(outside);
        }
    }

    [Fact]
    public void A_restored_backup_is_played_at_the_next_start_and_the_saves_it_replaced_are_kept_in_a_backup()
    {
        using var clock = new ClockAt(Now);
        var data = TempFolder.Create("data-restore");
        try
        {
            using (var first = new GameHost(dataDir: data))
            {
                QX_DataControl_UserDataController.SaveData(new QX_GameManagement_GameSettingsSaveData { version = "0.9" });
                QX_DataControl_UserDataController.SaveData(new QX_Coinsystem_CoinSaveData { coinAmount = 500 });
                QX_DataControl_UserDataController.SaveData(new QX_ProgressionSystem_MainProgressionSaveData { mainProgression = 1 });
                first.Start();
                // Saved after the start has moved the old records away, so the folder now holds
                // current saves with 10 coins and a backup with 500. The two amounts tell later
                // which set is where.
                QX_DataControl_UserDataController.SaveData(new QX_Coinsystem_CoinSaveData { coinAmount = 10 });
            }

            var name = Assert.Single(SaveBackups.List(data)).Name;
            // One minute later the restore gets a stamp of its own, ending in 050707Z, so the
            // backup it makes can be told from the first.
            clock.Now = Now.AddMinutes(1);

            var result = SaveBackups.Restore(data, name, "1.0");

            Assert.Equal([Coins, Settings, Main], result.Restored);
            Assert.Equal("backup-1.0-20260304T050707Z", result.CurrentSavesMovedTo);
            // The restored backup's folder is gone afterwards, while the saves it replaced now
            // have a backup of their own.
            Assert.False(Directory.Exists(Path.Combine(data, name)));
            Assert.Equal(10, ((QX_Coinsystem_CoinSaveData)QX_SavingSystem_SaveUtility.Inspect(Path.Combine(data, result.CurrentSavesMovedTo!, Coins))).coinAmount);

            using var restarted = new GameHost(dataDir: data);
            restarted.Start();
            // The backed-up settings said 0.9, yet this start must not see a version change, or it
            // would move the restored saves straight back into a backup.
            Assert.False(restarted.Log.Contains("Save version is different deleting"));
            Assert.Equal(1, QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
            Assert.Equal(500, QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>().coinAmount);
            // Progression 1 leads to Level_Party_01, so the restored record also decides which
            // level is played.
            restarted.StepUntil(() => restarted.Runtime.Scenes.GetByName("Level_Party_01") is not null);
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    /// <summary>
    /// Four ways to be refused: a well-formed name with no folder, a path that leaves the data
    /// folder, a link to a folder that does hold a save, and a real folder with nothing in it.
    /// </summary>
    [Theory]
    [InlineData("backup-0.9-20260101T000000Z")]
    [InlineData("../elsewhere")]
    [InlineData("backup-link-20260101T000000Z")]
    [InlineData("backup-empty-20260101T000000Z-3")]
    public void Restoring_what_is_not_a_backup_with_saves_is_refused_and_changes_nothing(string name)
    {
        var data = TempFolder.Create("data-refuse");
        var outside = TempFolder.Create("outside");
        try
        {
            QX_SavingSystem_SaveUtility.SaveFileAt(Path.Combine(outside, Coins), new QX_Coinsystem_CoinSaveData { coinAmount = 2 });
            Directory.CreateSymbolicLink(Path.Combine(data, "backup-link-20260101T000000Z"), outside);
            Directory.CreateDirectory(Path.Combine(data, "backup-empty-20260101T000000Z-3"));
            QX_SavingSystem_SaveUtility.SaveFileAt(Path.Combine(data, Coins), new QX_Coinsystem_CoinSaveData { coinAmount = 7 });
            // The listing includes the current coin save, so a restore that moved it into a backup
            // before refusing would change the list.
            var before = Directory.GetFileSystemEntries(data).Order(StringComparer.Ordinal).ToArray();

            var error = Assert.Throws<InvalidOperationException>(() => SaveBackups.Restore(data, name, "1.0"));

            Assert.Contains(name, error.Message, StringComparison.Ordinal);
            Assert.Equal(before, Directory.GetFileSystemEntries(data).Order(StringComparer.Ordinal));
            Assert.True(File.Exists(Path.Combine(outside, Coins)));
        }
        finally
        {
            TempFolder.Delete(data);
            TempFolder.Delete(outside);
        }
    }

    /// <summary>Fixes the clock that stamps backup and damaged-file names, and puts the real one back.</summary>
    private sealed class ClockAt : TimeProvider, IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor's body, so this holds the former clock
        /// before the constructor installs the new one.
        /// </summary>
        private readonly TimeProvider _previous = QX_SavingSystem_SaveUtility.Clock;

        public ClockAt(DateTimeOffset now)
        {
            Now = now;
            QX_SavingSystem_SaveUtility.Clock = this;
        }

        /// <summary>
        /// Can be set during a test to move time on; the next reading of the clock returns the new
        /// value.
        /// </summary>
        public DateTimeOffset Now { get; set; }

        public override DateTimeOffset GetUtcNow() => Now;

        /// <summary>
        /// The clock is static, so without this later tests would go on stamping names with the
        /// fixed time.
        /// </summary>
        public void Dispose() => QX_SavingSystem_SaveUtility.Clock = _previous;
    }
}
