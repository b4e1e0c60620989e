using PoseParty.Engine;

namespace PoseParty.Game.Content;

/// <summary>
/// The photo button of the end-of-level panel: takes one photo of the pose through the level's booth, flashes, and
/// shows the picture in a frame where the button was.
/// </summary>
public sealed class PhotoButton : Behaviour
{
    /// <summary>A full-screen white image that fades out as the shutter flash.</summary>
    public Image? flash;

    /// <summary>The framed picture shown after the photo is taken (its image child gets the photo).</summary>
    public SceneObject? polaroid;

    public Image? picture;

    private bool _taken;

    protected override void OnEnable()
    {
        _taken = false;
        polaroid?.SetActive(false);
        flash?.sceneObject.SetActive(false);
        GetComponent<Image>()?.SetAlpha(1f);
        if (GetComponent<Button>() is { } button)
        {
            button.interactable = true;
        }
    }

    private void ShowPicture(Sprite sprite)
    {
        if (picture.Exists())
        {
            picture!.sprite = sprite;
        }
    }

    /// <summary>Bound to the button; one photo per level.</summary>
    public void UIButton_TakePhoto()
    {
        if (_taken || PhotoBooth.Current is not { } booth)
        {
            return;
        }

        _taken = true;
        // The picture arrives on the next frame, under the flash.
        booth.TakePhoto(ShowPicture);
        Audio.Play(SoundCue.Shutter);
        if (flash is not null)
        {
            flash.sceneObject.SetActive(true);
            flash.SetAlpha(1f);
            flash.TweenFade(0f, 0.35f).SetUpdate(true);
        }

        polaroid?.SetActive(true);
        GetComponent<Image>()?.SetAlpha(0f);
        var button = GetComponent<Button>();
        if (button is not null)
        {
            button.interactable = false;
        }
    }
}
