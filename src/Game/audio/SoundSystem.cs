using Core;
using PoseParty.Engine;

namespace PoseParty.Game.Content;

/// <summary>
/// Lives in the loader scene for the whole run: restores the player's sound and music choices, toggles sound with the
/// M key or the speaker button (and both from the pause panel), and remembers them for the next start.
/// </summary>
public sealed class SoundSystem : Behaviour
{
    private static SoundSystem? _current;

    /// <summary>Set by the command line (--mute): silent for this run whatever was saved.</summary>
    public static bool ForceMuted { get; set; }

    /// <summary>The speaker button's picture while sound is on.</summary>
    public SceneObject? onIcon;

    /// <summary>The speaker button's picture while silenced.</summary>
    public SceneObject? offIcon;

    private SoundSettingsSaveData _saved = new();

    /// <summary>The run's sound system (in the loader scene), if it is up.</summary>
    public static SoundSystem? Current => _current.Exists() ? _current : null;

    protected override void Awake()
    {
        _current = this;
        _saved = QX_DataControl_UserDataController.ReadData<SoundSettingsSaveData>();
        Audio.MusicMuted = _saved.musicMuted != 0;
        Apply(ForceMuted || _saved.muted != 0);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.M))
        {
            UIButton_ToggleSound();
        }
    }

    /// <summary>Bound to the speaker button: every sound and the music on or off.</summary>
    public void UIButton_ToggleSound()
    {
        var muted = !Audio.Muted;
        Apply(muted);
        if (!muted)
        {
            Audio.Play(SoundCue.Click);
        }

        Save();
    }

    /// <summary>The music alone on or off.</summary>
    public void ToggleMusic()
    {
        Audio.MusicMuted = !Audio.MusicMuted;
        Audio.Play(SoundCue.Click);
        Save();
    }

    private void Save()
    {
        var muted = Audio.Muted ? 1 : 0;
        var musicMuted = Audio.MusicMuted ? 1 : 0;
        if (muted == _saved.muted && musicMuted == _saved.musicMuted)
        {
            return;
        }

        _saved = new SoundSettingsSaveData { muted = muted, musicMuted = musicMuted };
        QX_DataControl_UserDataController.SaveData(_saved);
    }

    private void Apply(bool muted)
    {
        Audio.Muted = muted;
        onIcon?.SetActive(!muted);
        offIcon?.SetActive(muted);
    }
}
