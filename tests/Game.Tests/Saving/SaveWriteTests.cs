/*
 * Checks that saving is all or nothing, and that the layout member kinds the game's own records do
 * not cover also survive a round trip. The static constructor registers a layout for ProbeRecord,
 * a record with positions and several dictionaries, and Probe builds filled instances of it.
 * Setting Explode on a probe makes encoding throw partway, which stands for a write that breaks
 * off. The remaining tests cover a leftover temporary file, a missing data folder, a null
 * dictionary and vector conversion.
 */
using System.Numerics;
using Core;
using Core.Saving;

namespace PoseParty.Game.Tests.Saving;

/// <summary>Writes replace the old record only once the new one is whole; members beyond the game's records.</summary>
[Collection(SaveTestFolder.Collection)]
public sealed class SaveWriteTests
{
    /// <summary>
    /// The save name uses the class's full name, in which .NET joins a nested class to its outer
    /// class with "+".
    /// </summary>
    private const string ProbeFile = "PoseParty.Game.Tests.Saving.SaveWriteTests+ProbeRecord.save";

    /// <summary>
    /// Runs once, before the first test instance exists, so the layout is registered a single time
    /// and is in place before any save of a ProbeRecord.
    /// </summary>
    static SaveWriteTests()
    {
        // Each member pairs a stored name with a getter and a setter. The getter of "last" throws
        // when Explode is set; it closes the list so that the failure comes behind the other
        // members rather than before anything is encoded.
        SaveRecordLayouts.Register(new SaveRecordLayout(
            typeof(ProbeRecord),
            static () => new ProbeRecord(),
            new Int32Member<ProbeRecord>("number", static r => r.number, static (r, v) => r.number = v),
            new Vector3Member<ProbeRecord>("start", static r => r.start, static (r, v) => r.start = v),
            new Vector3Member<ProbeRecord>("end", static r => r.end, static (r, v) => r.end = v),
            new StringInt32DictionaryMember<ProbeRecord>("none", static r => r.none, static (r, v) => r.none = v),
            new StringInt32DictionaryMember<ProbeRecord>("first", static r => r.first, static (r, v) => r.first = v),
            new StringInt32DictionaryMember<ProbeRecord>("second", static r => r.second, static (r, v) => r.second = v),
            new Int32Member<ProbeRecord>("last", static r => r.Explode ? throw new IOException("disk gone") : r.last, static (r, v) => r.last = v)));
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_record_whole()
    {
        using var folder = new SaveTestFolder();
        // A good record must exist first, since the test is about what happens to it when the next
        // save fails.
        QX_DataControl_UserDataController.SaveData(Probe(1));
        var before = File.ReadAllBytes(folder.FileOf(ProbeFile));

        var failing = Probe(2);
        failing.Explode = true;
        // The getter's exception must reach the caller unchanged instead of being swallowed by the
        // save.
        var error = Assert.Throws<IOException>(() => QX_DataControl_UserDataController.SaveData(failing));

        Assert.Equal("disk gone", error.Message);
        Assert.Equal(before, File.ReadAllBytes(folder.FileOf(ProbeFile)));
        // The failed attempt must also clean up its own temporary file.
        Assert.Equal([ProbeFile], folder.FileNames());
        // Number 1 belongs to the first save; 2 would mean the broken record had taken its place.
        Assert.Equal(1, QX_DataControl_UserDataController.ReadData<ProbeRecord>().number);
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_does_not_disturb_the_next_write()
    {
        using var folder = new SaveTestFolder();
        var leftover = folder.FileOf("Core.QX_Coinsystem_CoinSaveData.save.tmp");
        // Much longer than a coin record, so any reuse of this file would show in its bytes or in
        // the saved record.
        File.WriteAllBytes(leftover, new byte[5000]);

        QX_DataControl_UserDataController.SaveData(new QX_Coinsystem_CoinSaveData { coinAmount = 8 });

        // Each write makes a temporary file of its own; the leftover is not written to (the start-up removes it).
        Assert.Equal(["Core.QX_Coinsystem_CoinSaveData.save", "Core.QX_Coinsystem_CoinSaveData.save.tmp"], folder.FileNames());
        Assert.Equal(new byte[5000], File.ReadAllBytes(leftover));
        Assert.Equal(8, QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>().coinAmount);
    }

    [Fact]
    public void A_missing_data_folder_is_created_by_the_first_write()
    {
        using var folder = new SaveTestFolder();
        // Points the data path at two folder levels that do not exist, after the engine has
        // started, so only the save itself can create them.
        folder.Runtime.PersistentDataPath = Path.Combine(folder.Path, "later", "saves");

        QX_DataControl_UserDataController.SaveData(new QX_ProgressionSystem_MainProgressionSaveData { mainProgression = 3 });

        Assert.True(File.Exists(Path.Combine(folder.Path, "later", "saves", "Core.QX_ProgressionSystem_MainProgressionSaveData.save")));
        Assert.Equal(3, QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_MainProgressionSaveData>().mainProgression);
    }

    /// <summary>Positions and several dictionaries in one record share class tables; the decoder must accept them.</summary>
    [Fact]
    public void Positions_and_several_dictionaries_read_back()
    {
        using var folder = new SaveTestFolder();
        QX_DataControl_UserDataController.SaveData(Probe(42));

        var read = QX_DataControl_UserDataController.ReadData<ProbeRecord>();

        Assert.Equal(42, read.number);
        // Vector3 equality has no tolerance, so each float must come back exactly, including the
        // tiny 1e-7f and float.MaxValue.
        Assert.Equal(new Vector3(1.5f, -2f, 1e-7f), read.start.ToVector());
        Assert.Equal(new Vector3(float.MaxValue, 0f, -0.25f), read.end.ToVector());
        // This dictionary was saved empty, and it must come back as an empty one rather than null.
        Assert.Empty(read.none!);
        Assert.Equal(new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 }, read.first);
        // The later members show that the reader stayed in step after the empty and the two-entry
        // dictionary.
        Assert.Equal(new Dictionary<string, int> { ["z"] = 3 }, read.second);
        Assert.Equal(7, read.last);
    }

    [Fact]
    public void A_null_dictionary_is_written_and_reads_as_an_empty_one()
    {
        using var folder = new SaveTestFolder();
        var probe = Probe(1);
        // Null is placed between other members so that a badly written null would also disturb
        // what follows it.
        probe.first = null;
        QX_DataControl_UserDataController.SaveData(probe);

        var read = QX_DataControl_UserDataController.ReadData<ProbeRecord>();

        // Null is not preserved: callers get an empty dictionary, unlike a null version string or
        // null pixels, which stay null.
        Assert.NotNull(read.first);
        Assert.Empty(read.first);
        Assert.Equal(new Dictionary<string, int> { ["z"] = 3 }, read.second);
    }

    [Fact]
    public void A_position_converts_to_and_from_a_vector()
    {
        var value = new QX_SavingSystem_SerializableVector3(new Vector3(1, 2, 3));
        Assert.Equal((1f, 2f, 3f), (value.x, value.y, value.z));
        Assert.Equal(new Vector3(1, 2, 3), value.ToVector());
    }

    /// <summary>
    /// Only the number varies between probes, so it tells which save a record came from. Explode
    /// stays false unless a test sets it.
    /// </summary>
    private static ProbeRecord Probe(int number) => new()
    {
        number = number,
        start = new QX_SavingSystem_SerializableVector3(new Vector3(1.5f, -2f, 1e-7f)),
        end = new QX_SavingSystem_SerializableVector3(new Vector3(float.MaxValue, 0f, -0.25f)),
        none = [],
        first = new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 },
        second = new Dictionary<string, int> { ["z"] = 3 },
        last = 7,
    };

    /// <summary>
    /// The fields are listed in the layout above; a field added here is not stored until it has a
    /// member there too.
    /// </summary>
    internal sealed class ProbeRecord : QX_SavingSystem_SaveData
    {
        public int number;
        public QX_SavingSystem_SerializableVector3 start;
        public QX_SavingSystem_SerializableVector3 end;
        public Dictionary<string, int>? none;
        public Dictionary<string, int>? first;
        public Dictionary<string, int>? second;
        public int last;

        /// <summary>
        /// A test switch outside the layout, so it is never written and is false on a record read
        /// back.
        /// </summary>
        public bool Explode { get; set; }
    }
}
