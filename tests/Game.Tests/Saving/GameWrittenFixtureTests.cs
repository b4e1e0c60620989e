using Core;
using PoseParty.Engine;
using PoseParty.Game.Content;

namespace PoseParty.Game.Tests.Saving;

/// <summary>
/// Files the game itself wrote before its classes moved between folders and namespaces: a save record keeps its full
/// type name (the file name and the record both carry it), so these read after the move as they did before.
/// </summary>
[Collection(SaveTestFolder.Collection)]
public sealed class GameWrittenFixtureTests
{
    private const string SoundFile = "PoseParty.Game.Content.SoundSettingsSaveData.save";

    [Fact]
    public void A_sound_choice_saved_by_the_earlier_build_reads_as_saved_and_is_written_back_byte_for_byte()
    {
        using var folder = new SaveTestFolder();
        var fixture = Path.Combine(AppContext.BaseDirectory, "Saving", "Fixtures", "written-by-game", SoundFile);
        File.Copy(fixture, folder.FileOf(SoundFile));

        var read = QX_DataControl_UserDataController.ReadData<SoundSettingsSaveData>();

        Assert.Equal((1, 0), (read.muted, read.musicMuted));
        Assert.Empty(folder.LogLines(LogLevel.Error));
        Assert.Equal("PoseParty.Game.Content.SoundSettingsSaveData", typeof(SoundSettingsSaveData).FullName);

        // The same values written again give the same bytes: the record's class and library names did not change.
        File.Delete(folder.FileOf(SoundFile));
        QX_DataControl_UserDataController.SaveData(new SoundSettingsSaveData { muted = 1, musicMuted = 0 });
        Assert.Equal(File.ReadAllBytes(fixture), File.ReadAllBytes(folder.FileOf(SoundFile)));
    }
}
