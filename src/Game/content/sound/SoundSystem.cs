using Core;
using PoseParty.Engine;

namespace PoseParty.Game.Content;

/// <summary>
/// Lives in the loader scene for the whole run: restores the player's sound choice, toggles it with the M key
/// or the speaker button, and remembers it for the next start.
/// </summary>
public sealed class SoundSystem : Behaviour
{
    /// <summary>Set by the command line (--mute): silent for this run whatever was saved.</summary>
    public static bool ForceMuted { get; set; }

    /// <summary>The speaker button's picture while sound is on.</summary>
    public SceneObject? onIcon;

    /// <summary>The speaker button's picture while silenced.</summary>
    public SceneObject? offIcon;

    private bool _savedMuted;

    public bool IsMuted => Audio.Muted;

    protected override void Awake()
    {
        _savedMuted = QX_DataControl_UserDataController.ReadData<SoundSettingsSaveData>().muted != 0;
        Apply(ForceMuted || _savedMuted);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.M))
        {
            UIButton_ToggleSound();
        }
    }

    /// <summary>Bound to the speaker button.</summary>
    public void UIButton_ToggleSound()
    {
        var muted = !Audio.Muted;
        Apply(muted);
        if (!muted)
        {
            Audio.Play(SoundCue.Click);
        }

        if (muted != _savedMuted)
        {
            _savedMuted = muted;
            QX_DataControl_UserDataController.SaveData(new SoundSettingsSaveData { muted = muted ? 1 : 0 });
        }
    }

    private void Apply(bool muted)
    {
        Audio.Muted = muted;
        onIcon?.SetActive(!muted);
        offIcon?.SetActive(muted);
    }
}
