/*
 * Starts photo saves through PhotoSaves.Current and checks what reaches the disk and the log. Each
 * test builds a MakeoverWorld first, because the saves go below its runtime's PersistentDataPath
 * and their log lines into its log. Start only begins a save; Report(wait: true) or the disposal
 * of the runtime brings it to its end, so the assertions come after one of these.
 */
using Core;
using PhotoSystem.Scripts;
using PhotoSystem.Scripts.Data;
using PoseParty.Engine;
using PoseParty.Game.Photos;
using PoseParty.Game.Tests.Makeover;

namespace PoseParty.Game.Tests.Photos;

/// <summary>Photo records written on a worker: the file, the log line on the main thread, a failure that is only logged.</summary>
public sealed class PhotoSavesTests
{
    private static Texture2D Photo()
    {
        var texture = new Texture2D(5, 3);
        // The 5 x 3 pixels all differ: red climbs from 0 to 238 in steps of 17 while green falls
        // from 255 to 241. A shifted or swapped pixel therefore shows in the comparisons.
        for (var i = 0; i < 15; i++)
        {
            texture.pixelData[i] = new Color32((byte)(i * 17), (byte)(255 - i), 40, 255);
        }

        return texture;
    }

    [Fact]
    public void A_save_writes_the_pixels_and_is_logged_once_when_reported()
    {
        using var world = new MakeoverWorld();
        var photo = Photo();
        var saves = PhotoSaves.Current;

        saves.Start("Level_Party_03", photo, 9.5, 0.5);
        saves.Report(wait: true);
        // The second report must find nothing left to tell; a repeated log line would break
        // Assert.Single below.
        saves.Report(wait: true);

        // The capture time is the sum of the two arguments: 9.5 + 0.5 = 10.0 ms.
        var line = Assert.Single(world.InfoLines("Photo saved: Level_Party_03 (capture 10.0 ms: render 9.5 ms, read-back 0.5 ms"));
        Assert.Contains("on a worker)", line, StringComparison.Ordinal);
        Assert.Equal(0, saves.PendingCount);
        var stored = QX_DataControl_UserDataController.ReadData<QX_Photo_TextureSaveData>("Level_Party_03");
        Assert.Equal(photo.GetRawTextureData(), stored.rawTextureData);
        Assert.Equal(photo.GetPixels32(), PhotoRecords.ToTexture(stored)!.GetPixels32());
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_as_an_error_and_the_game_goes_on()
    {
        using var world = new MakeoverWorld();
        var blocker = Path.Combine(world.Runtime.PersistentDataPath, "not-a-folder");
        File.WriteAllText(blocker, "x");
        // The parent of this path is a plain file, so no folder can be made there and the write
        // fails.
        world.Runtime.PersistentDataPath = Path.Combine(blocker, "data");

        PhotoSaves.Current.Start("Level_Party_04", Photo(), 1, 1);
        PhotoSaves.Current.Report(wait: true);

        Assert.Empty(world.InfoLines("Photo saved: "));
        Assert.Contains(world.Log.Lines(LogLevel.Error), l => l.StartsWith("The photo 'Level_Party_04' was not saved", StringComparison.Ordinal));
    }

    [Fact]
    public void The_end_of_the_runtime_waits_for_a_save_still_running()
    {
        var world = new MakeoverWorld();
        var data = world.Runtime.PersistentDataPath;
        PhotoSaves.Current.Start("Level_Party_05", Photo(), 1, 1);

        // Disposing the runtime ends its services: the save finishes before the folder is read.
        world.Runtime.Dispose();

        Assert.Single(Directory.GetFiles(data, "*QX_Photo_TextureSaveDataLevel_Party_05.save"));
        world.Dispose();
    }
}
