using PoseParty.Engine;
using PoseParty.Game.Sound;

namespace PoseParty.Game.Photos;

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

    /// <summary>The camera picture on the button; it goes with the button once the photo is there.</summary>
    public SceneObject? icon;

    public Image? picture;

    /// <summary>The caption under the photo: what became of its save.</summary>
    public Text? savedCaption;

    public const string SavingText = "Saving...";
    public const string SavedText = "Saved!";
    public const string NotSavedText = "Not saved";

    private bool _taken;

    // The view hidden under the flash in the frame of the press, and what it showed.
    private Camera? _hiddenView;
    private LayerMask _hiddenMask;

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

    protected override void OnDisable() => ShowView();

    private void ShowPicture(Sprite sprite)
    {
        if (picture.Exists())
        {
            picture!.sprite = sprite;
        }

        ShowView();
        if (flash.Exists())
        {
            flash!.TweenFade(0f, 0.35f).SetUpdate(true);
        }
    }

    private void ShowSaved(bool written)
    {
        if (savedCaption.Exists())
        {
            savedCaption!.text = written ? SavedText : NotSavedText;
        }
    }

    private void ShowView()
    {
        if (_hiddenView.Exists())
        {
            _hiddenView!.cullingMask = _hiddenMask;
        }

        _hiddenView = null;
    }

    /// <summary>Bound to the button; one photo per level.</summary>
    public void UIButton_TakePhoto()
    {
        if (_taken || PhotoBooth.Current is not { } booth)
        {
            return;
        }

        _taken = true;
        if (flash is not null)
        {
            // In the frame of the press the flash covers the whole screen, opaque: the view under it is not drawn
            // then, which pays for the photo camera's render. The flash fades from the next frame, with the picture.
            flash.sceneObject.SetActive(true);
            flash.SetAlpha(1f);
            if (Camera.main is { } view)
            {
                _hiddenView = view;
                _hiddenMask = view.cullingMask;
                view.cullingMask = 0;
            }
        }

        // The picture arrives on the next frame, under the flash.
        // The caption says "Saved!" only once the record is on the disk.
        if (savedCaption.Exists())
        {
            savedCaption!.text = SavingText;
        }

        booth.TakePhoto(ShowPicture, ShowSaved);
        Audio.Play(SoundCue.Shutter);

        polaroid?.SetActive(true);
        // The framed photo takes the button's place; nothing of the button stays drawn over it.
        GetComponent<Image>()?.SetAlpha(0f);
        icon?.SetActive(false);
        var button = GetComponent<Button>();
        if (button is not null)
        {
            button.interactable = false;
        }
    }
}
