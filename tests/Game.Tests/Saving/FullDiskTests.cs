/*
 * Plays a run whose disk fills up and checks memory, files, log and notice during the failure and
 * after it. FullDisk takes the place of the static SaveFileSystem.Current and throws at one step
 * of a write: creating the temporary file, flushing it or renaming it over the save. Coins and
 * progression sent meanwhile stay in memory, and the first save after the old file system is back
 * writes them along with its own record.
 */
using Core;
using Core.Events;
using Core.Events.ProgressionEvents;
using Core.Saving;
using PoseParty.Engine;
using PoseParty.Game.Tests.Support;
using PoseParty.Game.UI;

namespace PoseParty.Game.Tests.Saving;

/// <summary>A disk that fills up in the middle of a run: the game goes on, tells the player, and saves again later.</summary>
[Collection(SaveTestFolder.Collection)]
public sealed class FullDiskTests
{
    private const string Coins = "Core.QX_Coinsystem_CoinSaveData.save";
    private const string Main = "Core.QX_ProgressionSystem_MainProgressionSaveData.save";
    private const string Cores = "Core.QX_ProgressionSystem_CoreProgressionsSaveData.save";

    [Theory]
    [InlineData("create")]
    [InlineData("flush")]
    [InlineData("rename")]
    public void A_win_and_coins_on_a_full_disk_are_kept_shown_and_written_at_the_next_save(string failingStep)
    {
        using var host = new GameHost();
        host.Start();
        host.StepUntil(() => !PlaySystem.IsNull && PlaySystem.Instance.state == PlaySystem.State.WaitToStart, limit: 400);
        QX_Events_Coin_AddCoinEvent.Send(3, true);
        // This save succeeds, so there is an older coin record that the failing save must leave
        // alone.
        var coinsBefore = File.ReadAllBytes(FileOf(host, Coins));

        var previous = SaveFileSystem.Current;
        SaveFileSystem.Current = new FullDisk(failingStep);
        try
        {
            QX_Events_Coin_AddCoinEvent.Send(10, true);
            QX_Events_Progression_ProgressionEvent.Send();
        }
        finally
        {
            // Current is static, so without this restore later tests would write to the full disk
            // too.
            SaveFileSystem.Current = previous;
        }

        // Nothing saved before is lost, and the run goes on from what it meant to save.
        Assert.Equal(coinsBefore, File.ReadAllBytes(FileOf(host, Coins)));
        Assert.False(File.Exists(FileOf(host, Main)));
        Assert.Equal(1, QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
        Assert.Equal(1, QX_ProgressionSystem_ProgressionManager.GetProgressionForCore("Core_Dance", 0));
        Assert.Equal("Could not save: the disk is full\nIt is saved again at the next save.", SaveNotice.Current?.Message);
        Assert.True(host.Log.Contains("Progression not saved yet: main 1; it is saved again at the next save.", LogLevel.Warning));
        Assert.False(host.Log.Contains("Progression saved: main 1"));
        // Flush and rename fail when the temporary file already exists, so the failed save has to
        // remove it.
        Assert.Empty(Directory.GetFiles(host.DataDir, "*.tmp-*"));

        // Counts 60 steps to a second, plus two more to get past the end of the notice.
        host.Step((int)(SaveNotice.ShownSeconds * 60) + 2);
        Assert.Equal(string.Empty, SaveNotice.Current!.Message);

        // The disk has room again: the next save writes its record and the ones still waiting.
        QX_Events_Coin_AddCoinEvent.Send(5, true);
        // 3 + 10 + 5 = 18: the 10 coins sent on the full disk were kept in memory and reach the
        // file only now. The same coin event also writes the two waiting progression records.
        Assert.Equal(18, Read<QX_Coinsystem_CoinSaveData>(host, Coins).coinAmount);
        Assert.Equal(1, Read<QX_ProgressionSystem_MainProgressionSaveData>(host, Main).mainProgression);
        Assert.Equal(1, Read<QX_ProgressionSystem_CoreProgressionsSaveData>(host, Cores).coreProgressions["Core_Dance"]);

        QX_Events_Progression_ProgressionEvent.Send();
        Assert.Equal(2, Read<QX_ProgressionSystem_MainProgressionSaveData>(host, Main).mainProgression);
        Assert.Equal(
            new Dictionary<string, int> { ["Core_Dance"] = 1, ["Core_Party"] = 1 },
            Read<QX_ProgressionSystem_CoreProgressionsSaveData>(host, Cores).coreProgressions);
        Assert.True(host.Log.Contains("Progression saved: main 2", LogLevel.Info));
        Assert.Empty(Directory.GetFiles(host.DataDir, "*.pending*"));
    }

    private static string FileOf(GameHost host, string name) => Path.Combine(host.DataDir, name);

    /// <summary>
    /// Inspect gives what the file holds, not what waits in memory, and the cast throws if that is
    /// another class.
    /// </summary>
    private static T Read<T>(GameHost host, string name)
        where T : QX_SavingSystem_SaveData => (T)QX_SavingSystem_SaveUtility.Inspect(FileOf(host, name));

    /// <summary>Every write fails at one step with the error a full disk gives (ENOSPC).</summary>
    private sealed class FullDisk(string step) : SaveFileSystem
    {
        /// <summary>
        /// The 28 becomes the exception's HResult, so the error carries its number as well as its
        /// text.
        /// </summary>
        private static IOException NoSpace() => new("No space left on device", 28);

        public override FileStream CreateNew(string path) => step == "create" ? throw NoSpace() : base.CreateNew(path);

        public override void Flush(FileStream stream)
        {
            if (step == "flush")
            {
                throw NoSpace();
            }

            base.Flush(stream);
        }

        /// <summary>
        /// Throws before the base call, so the save keeps its old content while a finished
        /// temporary file is left over.
        /// </summary>
        public override void Replace(string temporary, string path)
        {
            if (step == "rename")
            {
                throw NoSpace();
            }

            base.Replace(temporary, path);
        }
    }
}
