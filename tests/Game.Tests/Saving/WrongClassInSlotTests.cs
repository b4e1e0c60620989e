/*
 * Checks what happens when a save file holds a valid record of a different class than its name
 * says. The first theory plants such a file for one of the records in Slots, runs the whole game
 * through GameHost to a playable level, then triggers that record's own save and inspects the
 * file. The second pairs up all known layouts and calls the read alone, without a game. Both draw
 * their records from SaveRecordLayouts. The class shares a test collection with other save tests,
 * so they do not run in parallel over the same static save state.
 */
using Core;
using Core.Events;
using Core.Events.ProgressionEvents;
using Core.Saving;
using PoseParty.Engine;
using PoseParty.Game.Content;
using PoseParty.Game.Sound;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.Saving;

/// <summary>
/// A record of another class in a record's file: the start goes on to a playable level, the file is moved aside
/// once, and the record's next save writes a fresh record of the right class.
/// </summary>
[Collection(SaveTestFolder.Collection)]
public sealed class WrongClassInSlotTests
{
    /// <summary>
    /// The settings slot is the special one: its Save in Slots does nothing, because the start
    /// itself writes a fresh settings record, and its check looks for that record's version 1.0.
    /// </summary>
    private const string SettingsClass = "Core.QX_GameManagement_GameSettingsSaveData";

    /// <summary>The records a start reads, each with the save the running game makes of it and what that save holds.</summary>
    private static readonly Dictionary<string, (Action Save, Func<QX_SavingSystem_SaveData, bool> Holds)> Slots = new()
    {
        ["Core.QX_Coinsystem_CoinSaveData"] = (
            () => QX_Events_Coin_AddCoinEvent.Send(7, true),
            r => r is QX_Coinsystem_CoinSaveData { coinAmount: 7 }),
        [SettingsClass] = (
            () => { },
            r => r is QX_GameManagement_GameSettingsSaveData { version: "1.0" }),
        ["Core.QX_ProgressionSystem_MainProgressionSaveData"] = (
            QX_Events_Progression_ProgressionEvent.Send,
            r => r is QX_ProgressionSystem_MainProgressionSaveData { mainProgression: 1 }),
        ["Core.QX_ProgressionSystem_CoreProgressionsSaveData"] = (
            QX_Events_Progression_ProgressionEvent.Send,
            r => r is QX_ProgressionSystem_CoreProgressionsSaveData c && c.coreProgressions.GetValueOrDefault("Core_Dance") == 1),
        ["Core.QX_Wardrobe_WardrobeSaveData"] = (
            () => Assert.True(PoseParty.Game.Wardrobe.Wardrobe.Gift("Character9")),
            r => r is QX_Wardrobe_WardrobeSaveData w && w.owned.SequenceEqual(["Character9"])),
        ["PoseParty.Game.Content.SoundSettingsSaveData"] = (
            () => SoundSystem.Current!.UIButton_ToggleSound(),
            r => r is SoundSettingsSaveData { muted: 1 }),
    };

    /// <summary>
    /// Pairs each key of Slots with each layout of another name, so a new layout adds one case per
    /// slot without a change here. Only names are passed; the test looks the records up again.
    /// </summary>
    public static TheoryData<string, string> SlotAndOtherClass()
    {
        var data = new TheoryData<string, string>();
        foreach (var slot in Slots.Keys)
        {
            foreach (var layout in SaveRecordLayouts.All())
            {
                if (layout.FullName != slot)
                {
                    data.Add(slot, layout.FullName);
                }
            }
        }

        return data;
    }

    /// <summary>
    /// Covers layouts that Slots has no save action for. With three layouts, for example, it would
    /// give 3 * 2 = 6 ordered pairs, since A holding B and B holding A are different cases.
    /// </summary>
    public static TheoryData<string, string> AnySlotAndOtherClass()
    {
        var data = new TheoryData<string, string>();
        foreach (var slot in SaveRecordLayouts.All())
        {
            foreach (var other in SaveRecordLayouts.All())
            {
                if (other != slot)
                {
                    data.Add(slot.FullName, other.FullName);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SlotAndOtherClass))]
    public void A_start_with_another_class_in_a_slot_reaches_the_level_and_the_next_save_writes_a_fresh_record(string slot, string other)
    {
        using var host = new GameHost();
        if (slot != SettingsClass)
        {
            // A settings record of this build, so the start keeps the folder as it is and reads the planted file.
            QX_SavingSystem_SaveUtility.SaveFileAt(PathOf(host, SettingsClass), new QX_GameManagement_GameSettingsSaveData { version = "1.0" });
        }

        var path = PathOf(host, slot);
        QX_SavingSystem_SaveUtility.SaveFileAt(path, NewRecord(other));
        // Kept so the file moved aside can be compared byte for byte with what was planted.
        var planted = File.ReadAllBytes(path);

        host.Start();
        host.StepUntil(() => !PlaySystem.IsNull && PlaySystem.Instance.state == PlaySystem.State.WaitToStart, limit: 400);
        Assert.Null(GameFailure.For(host.Runtime));

        // Exactly one match proves the file was moved once, even if the start reads the record
        // several times. The wildcard leaves the time stamp open.
        var aside = Assert.Single(Directory.GetFiles(host.DataDir, Path.GetFileName(path) + ".corrupt-*"));
        Assert.Equal(planted, File.ReadAllBytes(aside));
        var error = Assert.Single(host.Log.Lines(LogLevel.Error));
        Assert.Contains("'" + path + "'", error, StringComparison.Ordinal);
        Assert.Contains(other, error, StringComparison.Ordinal);

        // The expected amounts count up from a fresh record: 7 coins from 0, or progression 1 from
        // 0. A value carried over from elsewhere would fail the check.
        Slots[slot].Save();
        Assert.True(Slots[slot].Holds(QX_SavingSystem_SaveUtility.Inspect(path)), $"{slot} after its save holds {QX_SavingSystem_SaveUtility.Inspect(path).GetType()}");
        // Still one error in total, so neither the save nor the inspection met the wrong class
        // again.
        Assert.Single(host.Log.Lines(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(AnySlotAndOtherClass))]
    public void A_read_of_a_slot_holding_another_class_gives_a_new_record_and_moves_the_file_aside(string slot, string other)
    {
        using var folder = new SaveTestFolder();
        var layout = SaveRecordLayouts.All().Single(l => l.FullName == slot);
        var path = folder.FileOf(slot + "x1" + SaveFileNames.Extension);
        QX_SavingSystem_SaveUtility.SaveFileAt(path, NewRecord(other));

        // The low-level read still tells its caller of the wrong class; the game's read goes on with a new record.
        var read = typeof(QX_SavingSystem_SavingManager).GetMethod(nameof(QX_SavingSystem_SavingManager.ReadData))!.MakeGenericMethod(layout.Type);
        // ReadData is generic and the class is known only at run time, hence the reflection call.
        // The key x1 follows the class name directly in the file name, as in the path built above.
        var record = (QX_SavingSystem_SaveData)read.Invoke(null, ["x1"])!;

        Assert.IsType(layout.Type, record);
        // Comparing encoded bytes checks every stored field against a new record without needing
        // an equality method on the save classes.
        Assert.Equal(Encoded(layout.Create()), Encoded(record));
        Assert.False(File.Exists(path));
        Assert.True(File.Exists(path + ".corrupt-" + SaveTestFolder.FixedStamp));
        Assert.Contains(other, Assert.Single(folder.LogLines(LogLevel.Error)), StringComparison.Ordinal);
    }

    private static string PathOf(GameHost host, string fullName) => Path.Combine(host.DataDir, fullName + SaveFileNames.Extension);

    /// <summary>
    /// Single makes an unknown or doubled class name fail here, before any file is written.
    /// </summary>
    private static QX_SavingSystem_SaveData NewRecord(string fullName) => SaveRecordLayouts.All().Single(l => l.FullName == fullName).Create();

    private static byte[] Encoded(QX_SavingSystem_SaveData record)
    {
        using var stream = new MemoryStream();
        SaveRecordEncoder.Encode(stream, SaveRecordLayouts.For(record.GetType()), record);
        return stream.ToArray();
    }
}
