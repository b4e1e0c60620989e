using Core;
using PhotoSystem.Scripts.Data;
using PoseParty.Engine;
using PoseParty.Game.Development;
using PoseParty.Game.Photos;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.Photos;

/// <summary>The photo button of the end-of-level panel, pressed as a player (the autoplayer) presses it.</summary>
public sealed class PhotoBoothTests
{
    [Fact]
    public void A_won_level_leaves_one_photo_under_its_name_and_a_lost_one_none()
    {
        using var host = new GameHost();
        host.Start();
        var player = new AutoPlayer(1);
        host.StepUntil(() => host.Runtime.QuitRequested, limit: 3000, input: player);

        var won = host.Log.Lines(LogLevel.Info).Single(l => l.StartsWith("Photo saved: ", StringComparison.Ordinal));
        var level = won["Photo saved: ".Length..won.IndexOf(' ', "Photo saved: ".Length)];
        Assert.StartsWith("Level_", level, StringComparison.Ordinal);
        var photo = QX_DataControl_UserDataController.ReadData<QX_Photo_TextureSaveData>(level);
        Assert.Equal((480, 640), (photo.width, photo.height));
        Assert.Equal(480 * 640 * 4, photo.rawTextureData!.Length);
        Assert.Single(Directory.GetFiles(host.DataDir, "*QX_Photo_TextureSaveData*.save"));
    }

    [Fact]
    public void The_button_takes_one_photo_per_level_and_shows_it_in_its_frame()
    {
        using var host = new GameHost();
        host.Start();
        var player = new AutoPlayer(1);
        host.StepUntil(() => !PlaySystem.IsNull && PlaySystem.Instance.state == PlaySystem.State.Completed, limit: 3000, input: player);
        var button = SceneObject.FindObjectOfType<PhotoButton>()!;
        host.StepUntil(() => button.isActiveAndEnabled, limit: 120);

        var blank = button.picture!.sprite;
        var view = Camera.main!;
        var mask = view.cullingMask;
        button.UIButton_TakePhoto();
        button.UIButton_TakePhoto();

        Assert.True(button.polaroid!.activeSelf);
        // In the frame of the press the opaque flash hides the view, which is not drawn under it.
        Assert.Equal(1f, button.flash!.color.a);
        Assert.Equal(0, (int)view.cullingMask);
        // The picture is read back on the next frame; the record is written on a worker, logged once it is written.
        host.Step();
        Assert.NotNull(button.picture.sprite);
        Assert.NotSame(blank, button.picture.sprite);
        Assert.Equal((int)mask, (int)view.cullingMask);
        host.Step(3);
        Assert.True(button.flash.color.a < 1f, "the flash fades once the picture is there");
        button.UIButton_TakePhoto();
        host.Step(3);
        PhotoSaves.Current.Report(wait: true);
        Assert.Equal(1, host.Log.Count("Photo saved: "));
        Assert.False(button.GetComponent<Button>()!.interactable);
    }
}
