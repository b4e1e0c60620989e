/*
 * Keeps two kinds of progress: a main counter that picks the core to play, and one counter per
 * core that picks its level. A progression event raises both by one. The new values go into a
 * journal note first, then into the core record and the main record, and the note is removed once
 * both are saved. At start, a step left half done is finished from that note before the main
 * counter is read into memory.
 */
using Core.Events;
using Core.Events.ProgressionEvents;
using PoseParty.Engine;

namespace Core;

/// <summary>The saved main progression (held in memory) and the per-core progressions (always read from the save file).</summary>
public sealed class QX_ProgressionSystem_ProgressionManager
    : QX_Patterns_SingletonMono<QX_ProgressionSystem_ProgressionManager>, QX_EventSystem_IEventSubscriber
{
    public int MainProgression { get; private set; }

    /// <summary>The progression of the first core registered by the scene loader.</summary>
    public static int CurrentCoreProgression
    {
        get
        {
            var cores = QX_SceneManagement_SceneLoader.Instance.ActiveScenes[SceneType.Core];
            if (cores.Count == 0)
            {
                throw new ArgumentOutOfRangeException(nameof(CurrentCoreProgression), "No core scene is registered with the scene loader.");
            }

            return GetProgressionForCore(cores[0], 0);
        }
    }

    protected override void UseThisInsteadOfBoot()
    {
        // Must run before the read below: recovery writes only the saved records, so a main
        // counter read earlier would stay one step behind them in memory.
        ProgressionJournal.Recover();
        MainProgression = QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_MainProgressionSaveData>().mainProgression;
        SubscribeEvents();
    }

    protected override void OnDestroy()
    {
        // The events hold this object's handlers, so they are removed before the base class
        // finishes the teardown.
        UnsubscribeEvents();
        base.OnDestroy();
    }

    /// <summary>
    /// The default is returned when the record has no dictionary or no entry for this core; a saved
    /// 0 is returned as 0.
    /// </summary>
    public static int GetProgressionForCore(string coreName, int defaultProgression)
    {
        var record = QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_CoreProgressionsSaveData>();
        return record.coreProgressions is not null && record.coreProgressions.TryGetValue(coreName, out var value)
            ? value
            : defaultProgression;
    }

    /// <summary>
    /// Reads the whole record, sets one entry and saves it all, so the other cores keep their
    /// counters. It stores the given value instead of adding to it, which lets
    /// ProgressionJournal.Recover repeat a save without counting a level twice.
    /// </summary>
    public static void SaveProgressionForCore(string coreName, int coreProgression)
    {
        var record = QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_CoreProgressionsSaveData>();
        record.coreProgressions ??= [];
        record.coreProgressions[coreName] = coreProgression;
        QX_DataControl_UserDataController.SaveData(record);
    }

    /// <summary>Writes zero progress to both records; the in-memory main progression keeps its value.</summary>
    public void ClearProgressions()
    {
        QX_DataControl_UserDataController.SaveData(new QX_ProgressionSystem_CoreProgressionsSaveData());
        QX_DataControl_UserDataController.SaveData(new QX_ProgressionSystem_MainProgressionSaveData { mainProgression = 0 });
    }

    /// <summary>
    /// With main at 4 and the core's counter at 2, the note holds 3 and 5, then the core is saved
    /// as 3 and main as 5. A run killed between the two saves is completed by writing both values
    /// again.
    /// </summary>
    private void MakeProgression()
    {
        Analytics.GameFinished(true, 0);
        var main = QX_DataControl_GameDataController.Instance.GetMainScenesData();
        var entry = QX_SceneManagement_ProgressionIndex.Pick(main.progressionDatas, MainProgression, "progressionDatas of the main scenes data");
        var coreName = entry.core.Name;
        // The core's counter moves under the core of the old main progression, then the main progression moves on.
        var coreProgression = GetProgressionForCore(coreName, 0) + 1;
        // False means that the disk refused the note; both records are saved all the same, only
        // without that protection.
        var journaled = ProgressionJournal.TryBegin(coreName, coreProgression, MainProgression + 1);
        SaveProgressionForCore(coreName, coreProgression);
        // Raised before the save, because SaveMainProgression writes whatever the property holds.
        MainProgression++;
        SaveMainProgression();
        if (QX_SavingSystem_SavingManager.IsUnsaved(typeof(QX_ProgressionSystem_CoreProgressionsSaveData))
            || QX_SavingSystem_SavingManager.IsUnsaved(typeof(QX_ProgressionSystem_MainProgressionSaveData)))
        {
            // The note stays, so a start after this run finishes the step from it; the run goes on from memory.
            Log.Warning($"Progression not saved yet: main {MainProgression}; it is saved again at the next save.");
            return;
        }

        if (journaled)
        {
            ProgressionJournal.End();
        }

        Log.Info($"Progression saved: main {MainProgression}");
    }

    /// <summary>
    /// The answer travels back in the event's arguments and comes from memory, so it includes a
    /// step that the disk has not taken yet.
    /// </summary>
    private void GetProgressionStatus(ProgressionStatusEventArgs eventArgs) => eventArgs.levelIndex = MainProgression;

    private void SaveMainProgression() =>
        QX_DataControl_UserDataController.SaveData(new QX_ProgressionSystem_MainProgressionSaveData { mainProgression = MainProgression });

    public void SubscribeEvents()
    {
        QX_Events_Progression_ProgressionEvent.Subscribe(MakeProgression);
        QX_Events_Progression_ProgressionStatusEvent.Subscribe(GetProgressionStatus);
    }

    public void UnsubscribeEvents()
    {
        QX_Events_Progression_ProgressionEvent.Unsubscribe(MakeProgression);
        QX_Events_Progression_ProgressionStatusEvent.Unsubscribe(GetProgressionStatus);
    }
}
