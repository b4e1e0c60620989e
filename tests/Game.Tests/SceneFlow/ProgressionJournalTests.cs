/*
 * Checks that winning a level moves the core's counter and the main counter together, even if the
 * process dies or the disk is full. A progression save first writes a note, a .pending file beside
 * the main record, then the core's counter, then the main counter, and the note is gone once both
 * are stored. The tests break this chain by swapping SaveFileSystem.Current for a failing version,
 * then start a second GameHost on the same data folder to see what it recovers. The swapped file
 * system is static, so each test puts the previous one back in a finally block.
 */
using Core;
using Core.Events.ProgressionEvents;
using Core.Saving;
using PoseParty.Engine;
using PoseParty.Game.Tests.Saving;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.SceneFlow;

/// <summary>A run that dies between the two progression writes of a won level leaves records that the next start makes whole.</summary>
[Collection(SaveTestFolder.Collection)]
public sealed class ProgressionJournalTests
{
    private const string MainFile = "Core.QX_ProgressionSystem_MainProgressionSaveData.save";

    /// <summary>
    /// Once the note is on disk the next start must complete both counters, so both cuts after it
    /// end at 1 and 1. A cut before it leaves nothing to finish, and the win is dropped whole at 0
    /// and 0.
    /// </summary>
    [Theory]
    [InlineData("after the note", 1, 1)]
    [InlineData("after the core's counter", 1, 1)]
    [InlineData("before the note", 0, 0)]
    public void The_next_start_finishes_or_drops_a_progression_save_cut_short(string cut, int main, int core)
    {
        // The test owns the folder, not a host, because it must outlive the first host and serve
        // the second.
        var data = TempFolder.Create("journal");
        try
        {
            using (var host = new GameHost(dataDir: data))
            {
                host.Start();
                host.StepUntil(() => host.Runtime.Scenes.GetByName("Level_Dance_01") is not null);
                var previous = SaveFileSystem.Current;
                // Installed only once the level is loaded, so the start's own writes go through
                // and the cut hits the progression save alone.
                SaveFileSystem.Current = new DiesAt(cut);
                try
                {
                    Assert.ThrowsAny<Exception>(() => QX_Events_Progression_ProgressionEvent.Send());
                }
                finally
                {
                    SaveFileSystem.Current = previous;
                }

                // Shows the half-done state before recovery: the core's counter has moved only
                // when the cut came after it, and the main counter in none of the cases.
                Assert.Equal(cut == "after the core's counter" ? 1 : 0, QX_ProgressionSystem_ProgressionManager.GetProgressionForCore("Core_Dance", 0));
                Assert.Equal(0, QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_MainProgressionSaveData>().mainProgression);
            }

            using (var restarted = new GameHost(dataDir: data))
            {
                restarted.Start();
                Assert.Equal(main, QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
                Assert.Equal(core, QX_ProgressionSystem_ProgressionManager.GetProgressionForCore("Core_Dance", 0));
                Assert.Equal(main, QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_MainProgressionSaveData>().mainProgression);
                Assert.False(File.Exists(Path.Combine(data, MainFile + ".pending")));
                // The message must appear only when there was a note to finish, which is also when
                // the main counter ends at 1.
                Assert.Equal(main == 1, restarted.Log.Contains("Finished the progression save that the last run left half done", LogLevel.Info));
            }
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    [Fact]
    public void A_note_the_disk_cannot_finish_at_start_stays_for_the_next_start_and_the_run_goes_on_from_it()
    {
        var data = TempFolder.Create("journal-full");
        try
        {
            using (var host = new GameHost(dataDir: data))
            {
                // Without a settings record of the current version the start would move the
                // folder's saves into a backup.
                QX_DataControl_UserDataController.SaveData(new QX_GameManagement_GameSettingsSaveData { version = "1.0" });
                // Writes the note by hand, as if a run had died right after it. This and the
                // settings record must be stored before NoSpace makes new files impossible.
                ProgressionJournal.Begin("Core_Dance", 1, 1);
                var previous = SaveFileSystem.Current;
                SaveFileSystem.Current = new NoSpace();
                try
                {
                    host.Start();
                    // Level_Party_01 is the level for progression 1; a start that ignored the note
                    // would load Level_Dance_01.
                    host.StepUntil(() => host.Runtime.Scenes.GetByName("Level_Party_01") is not null);
                    // The run goes on from the note's step; the note waits for a disk that takes the records.
                    Assert.Equal(1, QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
                    Assert.True(File.Exists(Path.Combine(data, MainFile + ".pending")));
                    Assert.False(File.Exists(Path.Combine(data, MainFile)));
                }
                finally
                {
                    SaveFileSystem.Current = previous;
                }
            }

            using var restarted = new GameHost(dataDir: data);
            restarted.Start();
            Assert.Equal(1, QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
            Assert.Equal(1, QX_ProgressionSystem_ProgressionManager.GetProgressionForCore("Core_Dance", 0));
            Assert.False(File.Exists(Path.Combine(data, MainFile + ".pending")));
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    [Fact]
    public void A_won_level_leaves_no_note_and_both_counters_moved()
    {
        using var host = new GameHost();
        host.Start();
        host.StepUntil(() => host.Runtime.Scenes.GetByName("Level_Dance_01") is not null);
        QX_Events_Progression_ProgressionEvent.Send();
        Assert.Equal(1, QX_ProgressionSystem_ProgressionManager.GetProgressionForCore("Core_Dance", 0));
        Assert.Equal(1, QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_MainProgressionSaveData>().mainProgression);
        Assert.Empty(Directory.GetFiles(host.DataDir, "*.pending*"));
    }

    /// <summary>A full disk: no new file can be made.</summary>
    private sealed class NoSpace : SaveFileSystem
    {
        /// <summary>
        /// Only the making of new files fails; reading and the other operations keep their base
        /// behaviour, so the start can still read the note.
        /// </summary>
        public override FileStream CreateNew(string path) => throw new IOException("No space left on device", 28);
    }

    /// <summary>Stands for a kill: the write at the given point fails and nothing after it runs.</summary>
    private sealed class DiesAt(string cut) : SaveFileSystem
    {
        public override void Replace(string temporary, string path)
        {
            var name = Path.GetFileName(path);
            // Each cut is the write that comes next: dying after the note means failing on the
            // core's counter, and dying after that counter means failing on the main record. The
            // note's name is the main file's plus a suffix, so the exact comparison in the last
            // arm lets the note through.
            var dies = cut switch
            {
                "before the note" => name.EndsWith(".pending", StringComparison.Ordinal),
                "after the note" => name == "Core.QX_ProgressionSystem_CoreProgressionsSaveData.save",
                _ => name == MainFile,
            };
            // The throw comes before the base call, so the target keeps its former content while
            // files replaced earlier stay written.
            if (dies)
            {
                // Not a disk error (the game goes on after one of those): the process ends here.
                throw new OperationCanceledException("killed");
            }

            base.Replace(temporary, path);
        }
    }
}
