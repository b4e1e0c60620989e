using Core;
using PoseParty.Engine;
using PoseParty.Game.Content;
using PoseParty.Game.Foundation;

namespace PoseParty.Game.Sound;

/// <summary>
/// Lives in the loader scene for the whole run: restores the player's sound and music choices, toggles sound with the
/// M key or the speaker button (and both from the pause panel), and remembers them for the next start.
/// </summary>
public sealed class SoundSystem : Behaviour
{

    /// <summary>The speaker button's picture while sound is on.</summary>
    public SceneObject? onIcon;

    /// <summary>The speaker button's picture while silenced.</summary>
    public SceneObject? offIcon;

    private SoundSettingsSaveData _saved = new();

    /// <summary>The run's sound system (in the loader scene), if it is up.</summary>
    public static SoundSystem? Current => TheOne<SoundSystem>.Current;

    /// <summary>The command line's --mute: that run is silent whatever was saved (set before its scenes load).</summary>
    public static void SetForceMuted(Runtime runtime, bool muted) => RunState<RunSwitches>.In(runtime).ForceMuted = muted;

    protected override void Awake()
    {
        TheOne<SoundSystem>.Set(this);
        _saved = QX_DataControl_UserDataController.ReadData<SoundSettingsSaveData>();
        Audio.MusicMuted = _saved.musicMuted != 0;
        Apply(RunState<RunSwitches>.Current.ForceMuted || _saved.muted != 0);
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

    private sealed class RunSwitches
    {
        public bool ForceMuted;
    }
}
