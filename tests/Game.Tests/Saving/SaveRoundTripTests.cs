/*
 * Saves records through the user data controller and reads them back, checking both the values and
 * the files left on disk. Every test opens its own SaveTestFolder first, which supplies the
 * running engine and an empty data folder that the static controller calls work on. Records feeds
 * the main theory, ReadAs picks the matching typed read, and SaveTestFolder.Fields turns records
 * into text for comparison. The other tests cover first start, file naming, overwriting,
 * independent reads, the singleton and a record class with no layout.
 */
using Core;
using Core.Saving;
using PhotoSystem.Scripts.Data;

namespace PoseParty.Game.Tests.Saving;

/// <summary>
/// Sharing the collection name with the other save tests keeps them from running in parallel, which
/// matters because the clock and log sinks are static.
/// </summary>
[Collection(SaveTestFolder.Collection)]
public sealed class SaveRoundTripTests
{
    public static TheoryData<string, QX_SavingSystem_SaveData> Records()
    {
        var data = new TheoryData<string, QX_SavingSystem_SaveData>
        {
            { "zero coins", new QX_Coinsystem_CoinSaveData() },
            { "coins", new QX_Coinsystem_CoinSaveData { coinAmount = 12345 } },
            { "negative coins", new QX_Coinsystem_CoinSaveData { coinAmount = int.MinValue } },
            { "no version", new QX_GameManagement_GameSettingsSaveData() },
            { "empty version", new QX_GameManagement_GameSettingsSaveData { version = "" } },
            { "version", new QX_GameManagement_GameSettingsSaveData { version = "1.4" } },
            // A long string needs a multi-byte length prefix.
            { "long unicode version", new QX_GameManagement_GameSettingsSaveData { version = new string('ü', 300) } },
            { "main progression", new QX_ProgressionSystem_MainProgressionSaveData { mainProgression = int.MaxValue } },
            { "no cores", new QX_ProgressionSystem_CoreProgressionsSaveData() },
            { "photo without pixels", new QX_Photo_TextureSaveData { width = 4, height = 5 } },
            { "photo with empty pixels", new QX_Photo_TextureSaveData { rawTextureData = [], width = 0, height = 0 } },
            { "photo", new QX_Photo_TextureSaveData { rawTextureData = [0, 255, 7, 128], width = 2, height = 1 } },
        };
        // The dictionary records are filled after the initializer because their entries go into
        // the dictionary the record already creates for itself.
        var cores = new QX_ProgressionSystem_CoreProgressionsSaveData();
        cores.coreProgressions["CoreA"] = 3;
        cores.coreProgressions["Core B"] = 11;
        cores.coreProgressions["çore-ü"] = 2;
        // An empty key and a negative value are both legal entries and must survive the trip.
        cores.coreProgressions[""] = -4;
        data.Add("several cores", cores);
        var many = new QX_ProgressionSystem_CoreProgressionsSaveData();
        // Gives keys Core0 to Core199 with values 0 to 597, enough entries to make the dictionary
        // grow many times while it is filled.
        for (var i = 0; i < 200; i++)
        {
            many.coreProgressions["Core" + i] = i * 3;
        }

        data.Add("many cores", many);
        return data;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void A_saved_record_reads_back_with_the_same_fields(string name, QX_SavingSystem_SaveData record)
    {
        using var folder = new SaveTestFolder();
        QX_DataControl_UserDataController.SaveData(record);

        // No extra id is passed on either side, so the read looks for the file the save has just
        // made.
        var read = ReadAs(record);

        // Getting the same instance back would make the field comparison below pass without the
        // file having been read.
        Assert.NotSame(record, read);
        // Fields lists dictionary entries in enumeration order, so a change in their order fails
        // here too, not only a changed value.
        Assert.Equal(SaveTestFolder.Fields(record), SaveTestFolder.Fields(read));
        // The exact list also proves that no temporary file stays behind after a save.
        Assert.Equal([record.GetType().FullName + ".save"], folder.FileNames());
        Assert.Empty(folder.LogLines());
        // The name only labels the row in test output; the discard marks the parameter as used.
        _ = name;
    }

    [Fact]
    public void A_first_start_reads_new_records_and_writes_nothing()
    {
        using var folder = new SaveTestFolder();

        // With no file present a read yields a record with default values rather than null or an
        // exception.
        Assert.Equal("coins 0", SaveTestFolder.Fields(QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>()));
        Assert.Equal("version <none>", SaveTestFolder.Fields(QX_DataControl_UserDataController.ReadData<QX_GameManagement_GameSettingsSaveData>()));
        Assert.Equal("main 0", SaveTestFolder.Fields(QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_MainProgressionSaveData>()));
        var cores = QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_CoreProgressionsSaveData>();
        // The dictionary must exist even without a file, so callers can index into it without a
        // null check.
        Assert.NotNull(cores.coreProgressions);
        Assert.Empty(cores.coreProgressions);
        Assert.Equal("photo 0x0 [<none>]", SaveTestFolder.Fields(QX_DataControl_UserDataController.ReadData<QX_Photo_TextureSaveData>("a1")));
        // Checked after all the reads, so a read that created a default file would show up here.
        Assert.Empty(folder.FileNames());
        Assert.Empty(folder.LogLines());
    }

    [Fact]
    public void Files_are_named_by_class_full_name_and_extra_id()
    {
        using var folder = new SaveTestFolder();
        // The extra id goes straight after the class name with no separator, giving
        // "...QX_Photo_TextureSaveDataa1.save".
        QX_DataControl_UserDataController.SaveData(new QX_Photo_TextureSaveData { rawTextureData = [9], width = 1, height = 1 }, "a1");
        QX_DataControl_UserDataController.SaveData(new QX_Coinsystem_CoinSaveData { coinAmount = 5 });

        Assert.Equal(
            ["Core.QX_Coinsystem_CoinSaveData.save", "PhotoSystem.Scripts.Data.QX_Photo_TextureSaveDataa1.save"],
            folder.FileNames());
        // GetFilePath takes the name without its extension and adds ".save" itself.
        Assert.Equal(folder.FileOf("Core.QX_Coinsystem_CoinSaveData.save"), QX_SavingSystem_SaveUtility.GetFilePath("Core.QX_Coinsystem_CoinSaveData"));
        Assert.Equal("photo 1x1 [9]", SaveTestFolder.Fields(QX_DataControl_UserDataController.ReadData<QX_Photo_TextureSaveData>("a1")));
        // Only "a1" was saved. Another id, or none at all, is a different file and must give a new
        // record instead of falling back to the saved one.
        Assert.Equal("photo 0x0 [<none>]", SaveTestFolder.Fields(QX_DataControl_UserDataController.ReadData<QX_Photo_TextureSaveData>("a2")));
        Assert.Equal("photo 0x0 [<none>]", SaveTestFolder.Fields(QX_DataControl_UserDataController.ReadData<QX_Photo_TextureSaveData>()));
    }

    /// <summary>
    /// Covers climbing out of the folder, a separator inside the name, and an empty name.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_file_name_that_leaves_the_folder_is_refused(string fileName)
    {
        using var folder = new SaveTestFolder();
        var error = Assert.Throws<ArgumentException>(() => QX_SavingSystem_SaveUtility.GetFilePath(fileName));
        Assert.Contains("not a valid save file name", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Saving_again_replaces_the_file_without_leftover_bytes()
    {
        using var folder = new SaveTestFolder();
        // The first record is far larger than the second, 1000 pixel bytes against 2, so writing
        // over the old file without shortening it would leave a visible tail.
        QX_DataControl_UserDataController.SaveData(new QX_Photo_TextureSaveData { rawTextureData = new byte[1000], width = 10, height = 25 }, "p");
        var second = new QX_Photo_TextureSaveData { rawTextureData = [1, 2], width = 2, height = 1 };
        QX_DataControl_UserDataController.SaveData(second, "p");

        using var expected = new MemoryStream();
        // Encoding the second record straight to memory gives the exact bytes expected, so the
        // comparison catches extra bytes that a reader might ignore.
        SaveRecordEncoder.Encode(expected, SaveRecordLayouts.For(typeof(QX_Photo_TextureSaveData)), second);
        Assert.Equal(expected.ToArray(), File.ReadAllBytes(folder.FileOf("PhotoSystem.Scripts.Data.QX_Photo_TextureSaveDatap.save")));
        Assert.Equal("photo 2x1 [1 2]", SaveTestFolder.Fields(QX_DataControl_UserDataController.ReadData<QX_Photo_TextureSaveData>("p")));
        Assert.Equal(["PhotoSystem.Scripts.Data.QX_Photo_TextureSaveDatap.save"], folder.FileNames());
    }

    [Fact]
    public void Each_read_builds_a_new_record_from_the_file()
    {
        using var folder = new SaveTestFolder();
        var saved = new QX_ProgressionSystem_CoreProgressionsSaveData();
        saved.coreProgressions["A"] = 1;
        QX_DataControl_UserDataController.SaveData(saved);

        var first = QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_CoreProgressionsSaveData>();
        // Changes the first result only in memory. If reads shared a cached record or dictionary,
        // the second read would return 99 instead of 1.
        first.coreProgressions["A"] = 99;
        var second = QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_CoreProgressionsSaveData>();

        Assert.Equal(1, second.coreProgressions["A"]);
        // Keys compare by ordinal, as the game looks cores up by exact scene name.
        Assert.False(second.coreProgressions.ContainsKey("a"));
    }

    [Fact]
    public void The_controller_is_a_managed_singleton_named_after_its_class()
    {
        using var folder = new SaveTestFolder();
        // Must come before Instance is touched, since the first access to Instance is what ends
        // the null state.
        Assert.True(QX_DataControl_UserDataController.IsNull);

        var controller = QX_DataControl_UserDataController.Instance;

        Assert.False(QX_DataControl_UserDataController.IsNull);
        Assert.Equal("QX_DataControl_UserDataController", controller.sceneObject.name);
        // Repeated access returns the existing controller rather than building another.
        Assert.Same(controller, QX_DataControl_UserDataController.Instance);
    }

    [Fact]
    public void A_record_class_without_a_layout_cannot_be_saved()
    {
        using var folder = new SaveTestFolder();
        // The refusal has to come before anything is created on disk, which the empty file list
        // below confirms. The message must name the class so the missing layout can be found.
        var error = Assert.Throws<NotSupportedException>(() => QX_DataControl_UserDataController.SaveData(new UnknownRecord()));
        Assert.Contains(typeof(UnknownRecord).FullName!, error.Message, StringComparison.Ordinal);
        Assert.Empty(folder.FileNames());
    }

    /// <summary>
    /// Turns the runtime class of a record into the type argument ReadData needs. A record class
    /// added to Records needs an arm here and one in SaveTestFolder.Fields.
    /// </summary>
    private static QX_SavingSystem_SaveData ReadAs(QX_SavingSystem_SaveData record) => record switch
    {
        QX_Coinsystem_CoinSaveData => QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>(),
        QX_GameManagement_GameSettingsSaveData => QX_DataControl_UserDataController.ReadData<QX_GameManagement_GameSettingsSaveData>(),
        QX_ProgressionSystem_MainProgressionSaveData => QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_MainProgressionSaveData>(),
        QX_ProgressionSystem_CoreProgressionsSaveData => QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_CoreProgressionsSaveData>(),
        QX_Photo_TextureSaveData => QX_DataControl_UserDataController.ReadData<QX_Photo_TextureSaveData>(),
        _ => throw new ArgumentException("unknown record"),
    };

    /// <summary>
    /// Deliberately never registered with SaveRecordLayouts, so saving it has no layout to use.
    /// </summary>
    private sealed class UnknownRecord : QX_SavingSystem_SaveData;
}
