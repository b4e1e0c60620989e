using Core;
using Core.Saving;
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

        // The one record file is named by the record class and the level's name.
        var file = Path.GetFileName(Assert.Single(Directory.GetFiles(host.DataDir, "*QX_Photo_TextureSaveData*.save")));
        var prefix = typeof(QX_Photo_TextureSaveData).FullName!;
        Assert.StartsWith(prefix, file, StringComparison.Ordinal);
        var level = file[prefix.Length..^".save".Length];
        Assert.StartsWith("Level_", level, StringComparison.Ordinal);
        var photo = QX_DataControl_UserDataController.ReadData<QX_Photo_TextureSaveData>(level);
        Assert.Equal((480, 640), (photo.width, photo.height));
        Assert.Equal(480 * 640 * 4, photo.rawTextureData!.Length);
    }

    [Fact]
    public void The_button_takes_one_photo_per_level_and_shows_it_in_its_frame()
    {
        using var host = new GameHost();
        var (_, button) = WinFirstLevel(host);

        Assert.NotNull(button.savedCaption);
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
        Assert.Single(Directory.GetFiles(host.DataDir, "*QX_Photo_TextureSaveData*.save"));
        Assert.Equal(PhotoButton.SavedText, button.savedCaption!.text);
        Assert.False(button.GetComponent<Button>()!.interactable);

        // Nothing of the camera button is drawn over the photo in its frame.
        var photo = button.picture.rectTransform!.GetWorldRect();
        foreach (var graphic in button.GetComponentsInChildren<Graphic>())
        {
            var r = graphic.rectTransform!.GetWorldRect();
            var overlaps = r.xMin < photo.xMax && photo.xMin < r.xMax && r.yMin < photo.yMax && photo.yMin < r.yMax;
            Assert.False(overlaps && graphic.GetDrawColor().a > 0f, $"{graphic.sceneObject.name} covers the photo.");
        }
    }

    [Fact]
    public void A_photo_the_disk_refuses_says_not_saved_and_the_level_goes_on()
    {
        using var host = new GameHost();
        var (player, button) = WinFirstLevel(host);

        var previous = SaveFileSystem.Current;
        SaveFileSystem.Current = new NoSpace();
        try
        {
            button.UIButton_TakePhoto();
            // Until the worker is done the caption promises nothing.
            Assert.Equal(PhotoButton.SavingText, button.savedCaption!.text);
            host.Step(2);
            PhotoSaves.Current.Report(wait: true);
        }
        finally
        {
            SaveFileSystem.Current = previous;
        }

        Assert.Equal(PhotoButton.NotSavedText, button.savedCaption.text);
        Assert.Empty(Directory.GetFiles(host.DataDir, "*QX_Photo_TextureSaveData*.save"));
        host.StepUntil(() => host.Runtime.QuitRequested, limit: 3000, input: player);
    }

    /// <summary>A full disk: no new file can be made.</summary>
    private sealed class NoSpace : SaveFileSystem
    {
        public override FileStream CreateNew(string path) => throw new IOException("No space left on device", 28);
    }

    /// <summary>Plays the first level to its win and waits for the end panel's photo button.</summary>
    private static (AutoPlayer Player, PhotoButton Button) WinFirstLevel(GameHost host)
    {
        host.Start();
        var player = new AutoPlayer(1);
        host.StepUntil(() => !PlaySystem.IsNull && PlaySystem.Instance.state == PlaySystem.State.Completed, limit: 3000, input: player);
        var button = SceneObject.FindObjectOfType<PhotoButton>()!;
        host.StepUntil(() => button.isActiveAndEnabled, limit: 120);
        return (player, button);
    }
}
