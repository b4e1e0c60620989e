/*
 * Ties the save reader and writer to stored binary files with known contents. Each row of Fixtures
 * pairs a file name with the text that SaveTestFolder.Fields must give for it. One theory copies
 * the file into a fresh save folder and reads it through the controller; the other encodes the
 * record just read, compares the bytes with the stored file, then reads its own output back. A new
 * fixture needs a row in Fixtures and an arm in Read.
 */
using System.Text;
using Core;
using Core.Saving;
using PhotoSystem.Scripts.Data;

namespace PoseParty.Game.Tests.Saving;

/// <summary>Files written by the platform's standard serializer from another build read as the values they hold.</summary>
[Collection(SaveTestFolder.Collection)]
public sealed class FixtureTests
{
    /// <summary>
    /// Must match the name inside the fixtures byte for byte, since ReplaceLibraryName searches for
    /// it and fails the test when it is absent.
    /// </summary>
    private const string OtherLibrary = "LegacyBuild, Version=2.1.0.0, Culture=neutral, PublicKeyToken=null";

    public static TheoryData<string, string> Fixtures() => new()
    {
        { "Core.QX_Coinsystem_CoinSaveData.save", "coins 12345" },
        { "Core.QX_GameManagement_GameSettingsSaveData.save", "version \"1.4\"" },
        { "Core.QX_ProgressionSystem_MainProgressionSaveData.save", "main 7" },
        { "Core.QX_ProgressionSystem_CoreProgressionsSaveData.save", "cores {\"CoreA\": 3, \"Core B\": 11, \"çore-ü\": 2}" },
        { "PhotoSystem.Scripts.Data.QX_Photo_TextureSaveDataa1.save", "photo 3x2 [0 1 2 3 4 5 6 7 8 9 10 11 12 13 14 15 16 17]" },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_file_of_the_standard_serializer_reads_as_its_values(string fileName, string expected)
    {
        using var folder = new SaveTestFolder();
        // The copy needs the exact save name, because the controller finds the file by record
        // class and extra id, not by a path passed in.
        File.Copy(SaveTestFolder.FixturePath(fileName), folder.FileOf(fileName));

        var read = Read(fileName);

        Assert.Equal(expected, SaveTestFolder.Fields(read));
        // A file from another library must be read without a log line about this folder, not
        // merely recovered from.
        Assert.Empty(folder.LogLines());
    }

    /// <summary>
    /// Our writer produces the standard serializer's record sequence: for the same values the bytes equal the
    /// fixture's once its library name is swapped for ours. A mismatch is shown as the first differing offset.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Our_writer_produces_the_same_records_as_the_standard_serializer(string fileName, string expected)
    {
        using var folder = new SaveTestFolder();
        File.Copy(SaveTestFolder.FixturePath(fileName), folder.FileOf(fileName));
        var record = Read(fileName);
        var layout = SaveRecordLayouts.For(record.GetType());

        using var ours = new MemoryStream();
        SaveRecordEncoder.Encode(ours, layout, record);

        var fixture = File.ReadAllBytes(SaveTestFolder.FixturePath(fileName));
        // The library name is the one difference allowed between the two files, so it is swapped
        // before comparing; any other differing byte counts as a failure.
        var expectedBytes = ReplaceLibraryName(fixture, OtherLibrary, layout.LibraryName);
        var actual = ours.ToArray();
        var firstDifference = FirstDifference(expectedBytes, actual);
        Assert.True(firstDifference < 0, $"{expected}: bytes differ from offset {firstDifference} (fixture {expectedBytes.Length} bytes, ours {actual.Length}).");

        // And our own file of those values reads back the same.
        File.Delete(folder.FileOf(fileName));
        // Reading our own bytes goes through the same Read, so the file must sit under the
        // fixture's name again.
        File.WriteAllBytes(folder.FileOf(fileName), actual);
        Assert.Equal(expected, SaveTestFolder.Fields(Read(fileName)));
    }

    /// <summary>
    /// ReadData takes the record class as a type argument, so each file name is mapped by hand. The
    /// photo name ends in the extra id "a1", which is passed separately.
    /// </summary>
    private static QX_SavingSystem_SaveData Read(string fileName) => fileName switch
    {
        "Core.QX_Coinsystem_CoinSaveData.save" => QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>(),
        "Core.QX_GameManagement_GameSettingsSaveData.save" => QX_DataControl_UserDataController.ReadData<QX_GameManagement_GameSettingsSaveData>(),
        "Core.QX_ProgressionSystem_MainProgressionSaveData.save" => QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_MainProgressionSaveData>(),
        "Core.QX_ProgressionSystem_CoreProgressionsSaveData.save" => QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_CoreProgressionsSaveData>(),
        "PhotoSystem.Scripts.Data.QX_Photo_TextureSaveDataa1.save" => QX_DataControl_UserDataController.ReadData<QX_Photo_TextureSaveData>("a1"),
        _ => throw new ArgumentException(fileName),
    };

    /// <summary>Swaps one length-prefixed library name (names here are under 128 bytes: one prefix byte).</summary>
    private static byte[] ReplaceLibraryName(byte[] bytes, string from, string to)
    {
        var fromBytes = Encoding.UTF8.GetBytes(from);
        var toBytes = Encoding.UTF8.GetBytes(to);
        Assert.True(fromBytes.Length < 128 && toBytes.Length < 128);
        // Searching for the prefix byte together with the name finds the start of the whole string
        // entry. OtherLibrary has 66 characters, so the bytes sought are 66 followed by the name.
        var at = bytes.AsSpan().IndexOf([(byte)fromBytes.Length, .. fromBytes]);
        Assert.True(at >= 0, "the fixture does not name " + from);
        // Skips the old prefix and name, 1 + 66 bytes for OtherLibrary, and keeps everything
        // around them. Only the first occurrence is replaced.
        return [.. bytes.AsSpan(0, at), (byte)toBytes.Length, .. toBytes, .. bytes.AsSpan(at + 1 + fromBytes.Length)];
    }

    /// <summary>
    /// Returns -1 for equal arrays, otherwise the first differing offset. When one array is a
    /// prefix of the other, that is the shorter length: [1, 2, 3] against [1, 2] gives 2.
    /// </summary>
    private static int FirstDifference(byte[] a, byte[] b)
    {
        var common = a.AsSpan().CommonPrefixLength(b);
        return common == a.Length && common == b.Length ? -1 : common;
    }
}
