using PoseParty.Engine;

namespace PoseParty.Game.Sound;

/// <summary>A switch of the pause panel: sound or music on and off, its label showing the current state.</summary>
public sealed class SoundSwitch : Behaviour
{
    /// <summary>False: every sound (as the speaker button); true: the music alone.</summary>
    public bool music;

    public Text? label;

    public string onText = "Sound: On";

    public string offText = "Sound: Off";

    private int _shown = -1;

    /// <summary>Bound to the switch's button.</summary>
    public void UIButton_Toggle()
    {
        if (SoundSystem.Current is not { } sound)
        {
            return;
        }

        if (music)
        {
            sound.ToggleMusic();
        }
        else
        {
            sound.UIButton_ToggleSound();
        }

        Show();
    }

    protected override void OnEnable()
    {
        _shown = -1;
        Show();
    }

    // The M key and the speaker button change the same state while the panel is open.
    protected override void Update() => Show();

    private void Show()
    {
        // Without a sound device the switches say what the player hears: nothing.
        var on = !Audio.NoDevice && (music ? !Audio.MusicMuted : !Audio.Muted);
        var state = on ? 1 : 0;
        if (state == _shown || label is null)
        {
            return;
        }

        _shown = state;
        label.text = on ? onText : offText;
    }
}
