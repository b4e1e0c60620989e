/*
 * Checks what reading a save does when the file's bytes are damaged. Damaged turns a case name
 * into bytes, taken from a good fixture, seeded random data or an NrbfWriter; the test stores them
 * under the save's name and reads them through Read or LoadFile. However the read ends, the file
 * must leave its name, keep its bytes under a stamped corrupt name and cause one error line. The
 * tests share a collection, so xUnit runs them one after another.
 */
using System.Text;
using Core;
using Core.Saving.Nrbf;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Saving;

/// <summary>What a read does with files that are not a good record of the class asked for.</summary>
[Collection(SaveTestFolder.Collection)]
public sealed class DamagedFileTests
{
    /// <summary>
    /// These are save file names without the .save ending. Coins and Cores also go into
    /// hand-written records as the class name, so they must equal the full type name; Photo ends in
    /// the a1 that Read passes.
    /// </summary>
    private const string Coins = "Core.QX_Coinsystem_CoinSaveData";
    private const string Settings = "Core.QX_GameManagement_GameSettingsSaveData";
    private const string Main = "Core.QX_ProgressionSystem_MainProgressionSaveData";
    private const string Cores = "Core.QX_ProgressionSystem_CoreProgressionsSaveData";
    private const string Photo = "PhotoSystem.Scripts.Data.QX_Photo_TextureSaveDataa1";

    /// <summary>
    /// Both outcomes move the file aside. They differ in what the caller sees: a new record from
    /// the game's read, or an InvalidCastException from LoadFile when the file holds a readable
    /// object of another type.
    /// </summary>
    public enum Outcome
    {
        MovedAside,
        InvalidCast,
    }

    [Theory]
    [InlineData("empty file", Coins, Outcome.MovedAside)]
    [InlineData("truncated record", Coins, Outcome.MovedAside)]
    [InlineData("truncated dictionary", Cores, Outcome.MovedAside)]
    [InlineData("no message end", Main, Outcome.MovedAside)]
    [InlineData("wrong record type in header", Coins, Outcome.MovedAside)]
    [InlineData("wrong format version", Coins, Outcome.MovedAside)]
    [InlineData("huge byte array length", Photo, Outcome.MovedAside)]
    [InlineData("huge string length", Settings, Outcome.MovedAside)]
    [InlineData("huge member count", Coins, Outcome.MovedAside)]
    [InlineData("huge pair array length", Cores, Outcome.MovedAside)]
    [InlineData("random bytes", Coins, Outcome.MovedAside)]
    [InlineData("random bytes after a header", Coins, Outcome.MovedAside)]
    [InlineData("unknown class", Coins, Outcome.MovedAside)]
    [InlineData("missing member", Coins, Outcome.MovedAside)]
    [InlineData("member of another type", Coins, Outcome.MovedAside)]
    [InlineData("dictionary with a repeated key", Cores, Outcome.MovedAside)]
    [InlineData("dictionary member that is a string", Cores, Outcome.MovedAside)]
    [InlineData("another record class", Main, Outcome.InvalidCast)]
    [InlineData("a bare string", Coins, Outcome.InvalidCast)]
    public void A_damaged_file_gives_the_documented_outcome(string damage, string fileName, Outcome outcome)
    {
        using var folder = new SaveTestFolder();
        var path = folder.FileOf(fileName + ".save");
        var bytes = Damaged(damage);
        File.WriteAllBytes(path, bytes);

        if (outcome == Outcome.InvalidCast)
        {
            // The file read still tells of the wrong class (the game's read goes on with a new record, see
            // WrongClassInSlotTests), and the file is out of the way of the next start.
            var error = Assert.Throws<InvalidCastException>(() => LoadFile(fileName));
            Assert.Contains(path, error.Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(SaveTestFolder.Fields(NewRecord(fileName)), SaveTestFolder.Fields(Read(fileName)));
        }

        var aside = path + ".corrupt-" + SaveTestFolder.FixedStamp;
        Assert.False(File.Exists(path));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var line = Assert.Single(folder.LogLines(LogLevel.Error));
        Assert.Contains("'" + path + "'", line, StringComparison.Ordinal);
        Assert.Contains("'" + aside + "'", line, StringComparison.Ordinal);

        // The damaged file stays aside: the next read is a plain first read.
        Assert.Equal(SaveTestFolder.Fields(NewRecord(fileName)), SaveTestFolder.Fields(Read(fileName)));
        // There is still one line in total, so the second read found no file and logged nothing
        // more.
        Assert.Single(folder.LogLines());
    }

    /// <summary>
    /// The file is one byte past the limit. Its zeros would not read as a record either, so only
    /// the text "larger than" in the log shows that the size check turned it away.
    /// </summary>
    [Fact]
    public void A_file_larger_than_the_cap_is_moved_aside_unread()
    {
        using var folder = new SaveTestFolder();
        var path = folder.FileOf(Coins + ".save");
        using (var stream = File.Create(path))
        {
            // Sparse: the size is claimed without writing the bytes.
            stream.SetLength(QX_SavingSystem_SaveUtility.MaxFileBytes + 1);
        }

        Assert.Equal(0, QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>().coinAmount);
        Assert.True(File.Exists(path + ".corrupt-" + SaveTestFolder.FixedStamp));
        Assert.Contains("larger than", Assert.Single(folder.LogLines(LogLevel.Error)), StringComparison.Ordinal);
    }

    /// <summary>
    /// With a fixed stamp both reads want the same aside name. The first file keeps the plain
    /// stamp, and the second must get the suffix -2 instead of overwriting it.
    /// </summary>
    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        using var folder = new SaveTestFolder();
        var path = folder.FileOf(Coins + ".save");
        File.WriteAllBytes(path, [1, 2, 3]);
        QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>();
        File.WriteAllBytes(path, [4, 5, 6]);
        QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>();

        var stamp = path + ".corrupt-" + SaveTestFolder.FixedStamp;
        Assert.Equal([1, 2, 3], File.ReadAllBytes(stamp));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(stamp + "-2"));
        Assert.Equal(2, folder.LogLines(LogLevel.Error).Length);
    }

    /// <summary>
    /// In the format's 17-byte header the record type is at offset 0 and two four-byte ids follow,
    /// so the major version starts at 1 + 4 + 4 = 9, and a cut at 0x11 keeps exactly the header. An
    /// unknown case name throws, so a misspelt row cannot pass as a test of something else.
    /// </summary>
    private static byte[] Damaged(string damage) => damage switch
    {
        "empty file" => [],
        "truncated record" => Fixture(Coins)[..0x70],
        "truncated dictionary" => Fixture(Cores)[..1000],
        "no message end" => Fixture(Main)[..^1],
        "wrong record type in header" => Patch(Fixture(Coins), 0, [0x05]),
        "wrong format version" => Patch(Fixture(Coins), 9, [2, 0, 0, 0]),
        "huge byte array length" => PatchAfter(Fixture(Photo), [0x0F, 3, 0, 0, 0], [0xF0, 0xFF, 0xFF, 0x7F]),
        // The 7-bit length prefix of the version string claims about two billion bytes.
        "huge string length" => Replace(Fixture(Settings), [0x06, 3, 0, 0, 0, 0x03], [0x06, 3, 0, 0, 0, 0xF0, 0xFF, 0xFF, 0xFF, 0x07]),
        "huge member count" => PatchAfter(Fixture(Coins), Encoding.ASCII.GetBytes("CoinSaveData"), [0xFF, 0xFF, 0xFF, 0x7F]),
        "huge pair array length" => PatchAfter(Fixture(Cores), [0x07, 5, 0, 0, 0, 0, 1, 0, 0, 0], [0xF0, 0xFF, 0xFF, 0x7F]),
        "random bytes" => RandomBytes(7, 512),
        "random bytes after a header" => [.. Fixture(Coins)[..0x11], .. RandomBytes(11, 512)],
        "unknown class" => Write(w => w.WriteClassWithMembersAndTypes(1, "Evil.Payload", [NrbfMember.Int32("coinAmount")], 2), w => w.WriteInt32Value(5)),
        "missing member" => Write(w => w.WriteClassWithMembersAndTypes(1, Coins, [NrbfMember.Int32("coins")], 2), w => w.WriteInt32Value(5)),
        "member of another type" => Write(w => w.WriteClassWithMembersAndTypes(1, Coins, [NrbfMember.String("coinAmount")], 2), w => w.WriteString(3, "5")),
        "dictionary with a repeated key" => Replace(Fixture(Cores), [6, .. Encoding.UTF8.GetBytes("Core B")], [5, .. Encoding.UTF8.GetBytes("CoreA")]),
        "dictionary member that is a string" =>
            Write(w => w.WriteClassWithMembersAndTypes(1, Cores, [NrbfMember.String("coreProgressions")], 2), w => w.WriteString(3, "x")),
        "another record class" => Fixture(Coins),
        "a bare string" => BareString(),
        _ => throw new ArgumentException(damage),
    };

    private static byte[] Fixture(string fileName) => File.ReadAllBytes(SaveTestFolder.FixturePath(fileName + ".save"));

    /// <summary>
    /// Works on a copy and keeps the length, so later fields stay at their offsets. CopyTo throws
    /// if the patch runs past the end.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int offset, byte[] with)
    {
        var copy = (byte[])bytes.Clone();
        with.CopyTo(copy, offset);
        return copy;
    }

    /// <summary>
    /// Serves the huge counts: the marker ends just before a four-byte count, which is overwritten
    /// while the file stays short. F0 FF FF 7F, lowest byte first, claims 0x7FFFFFF0 =
    /// 2,147,483,632 items that are not there.
    /// </summary>
    private static byte[] PatchAfter(byte[] bytes, byte[] marker, byte[] with)
    {
        var at = bytes.AsSpan().IndexOf(marker);
        // Without this check an IndexOf result of -1 would patch at marker.Length - 1 and damage
        // some other field unnoticed.
        Assert.True(at >= 0, "marker not in fixture");
        return Patch(bytes, at + marker.Length, with);
    }

    /// <summary>
    /// Unlike Patch, this can change the length. Putting "CoreA" for "Core B" also changes the
    /// length prefix from 6 to 5, so the file loses one byte but stays well formed, and only the
    /// repeated key is wrong.
    /// </summary>
    private static byte[] Replace(byte[] bytes, byte[] from, byte[] to)
    {
        var at = bytes.AsSpan().IndexOf(from);
        Assert.True(at >= 0, "marker not in fixture");
        return [.. bytes.AsSpan(0, at), .. to, .. bytes.AsSpan(at + from.Length)];
    }

    /// <summary>
    /// The fixed seed gives the same bytes in each run, so a failure can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int seed, int count)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>A record written by hand: header, our library, the class head, its values, message end.</summary>
    private static byte[] Write(Action<NrbfWriter> head, Action<NrbfWriter> values)
    {
        using var stream = new MemoryStream();
        using (var writer = new NrbfWriter(stream))
        {
            // The ids tie the parts together: the header names object 1 as the root, the library
            // is 2, and the heads passed in declare object 1 in library 2, leaving 3 for strings.
            // The values must follow the head directly, in the order of its members.
            writer.WriteHeader(1);
            writer.WriteLibrary(2, "Other, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null");
            head(writer);
            values(writer);
            writer.WriteMessageEnd();
        }

        // The writer is disposed before this, so its output is complete; ToArray still works on a
        // closed MemoryStream.
        return stream.ToArray();
    }

    /// <summary>
    /// A complete stream whose root is a string. Nothing in it is damaged, so only the type of the
    /// result can be refused.
    /// </summary>
    private static byte[] BareString()
    {
        using var stream = new MemoryStream();
        using (var writer = new NrbfWriter(stream))
        {
            writer.WriteHeader(1);
            writer.WriteString(1, "not a record");
            writer.WriteMessageEnd();
        }

        return stream.ToArray();
    }

    private static QX_SavingSystem_SaveData Read(string fileName) => fileName switch
    {
        Coins => QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>(),
        Settings => QX_DataControl_UserDataController.ReadData<QX_GameManagement_GameSettingsSaveData>(),
        Main => QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_MainProgressionSaveData>(),
        Cores => QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_CoreProgressionsSaveData>(),
        Photo => QX_DataControl_UserDataController.ReadData<PhotoSystem.Scripts.Data.QX_Photo_TextureSaveData>("a1"),
        _ => throw new ArgumentException(fileName),
    };

    /// <summary>
    /// Covers only the classes of the InvalidCast rows; a row with that outcome for another class
    /// needs its own arm here.
    /// </summary>
    private static QX_SavingSystem_SaveData? LoadFile(string fileName) => fileName switch
    {
        Coins => QX_SavingSystem_SaveUtility.LoadFile<QX_Coinsystem_CoinSaveData>(fileName),
        Main => QX_SavingSystem_SaveUtility.LoadFile<QX_ProgressionSystem_MainProgressionSaveData>(fileName),
        _ => throw new ArgumentException(fileName),
    };

    private static QX_SavingSystem_SaveData NewRecord(string fileName) => fileName switch
    {
        Coins => new QX_Coinsystem_CoinSaveData(),
        Settings => new QX_GameManagement_GameSettingsSaveData(),
        Main => new QX_ProgressionSystem_MainProgressionSaveData(),
        Cores => new QX_ProgressionSystem_CoreProgressionsSaveData(),
        Photo => new PhotoSystem.Scripts.Data.QX_Photo_TextureSaveData(),
        _ => throw new ArgumentException(fileName),
    };
}
