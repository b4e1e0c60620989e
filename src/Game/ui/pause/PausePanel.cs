using Core.Events.LevelEvents;
using PoseParty.Engine;
using PoseParty.Game.Foundation;

namespace PoseParty.Game.UI;

/// <summary>
/// The level's pause panel: Esc or the pause button opens it, the game's time stops while it is open, and the level's
/// play system ignores the pointer until it closes. Resume, restart the level, or quit. The panel keeps an empty slot
/// for the sound and music switches.
/// </summary>
public sealed class PausePanel : Behaviour
{
    /// <summary>The overlay with the buttons; inactive while the game runs.</summary>
    public SceneObject? panel;

    /// <summary>The on-screen pause button, hidden while the panel is open.</summary>
    public SceneObject? pauseButton;

    /// <summary>Where the sound and music switches go once the game has sound.</summary>
    public SceneObject? settingsSlot;

    private float _timeScale = 1f;

    /// <summary>The level's live pause panel, or null (one per runtime).</summary>
    public static PausePanel? Current => TheOne<PausePanel>.Current;

    /// <summary>True while a pause panel is open: the game's time is stopped and play ignores the pointer.</summary>
    public static bool IsPaused => Current is { IsOpen: true };

    public bool IsOpen { get; private set; }

    protected override void OnEnable() => TheOne<PausePanel>.Set(this);

    protected override void OnDisable()
    {
        Close();
        TheOne<PausePanel>.Clear(this);
    }

    // Opened before its first frame (Esc on the level's first frame), the panel stays open.
    protected override void Start() => panel?.SetActive(IsOpen);

    // Esc goes back from the top screen when it has a way back (the wardrobe, the reveal's "Later"), otherwise it
    // pauses over whatever is open; on the pause panel it resumes.
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        if (IsOpen)
        {
            Close();
        }
        else if (ModalStack.TopScreen is { HasWayBack: true } top)
        {
            top.GoBack();
        }
        else
        {
            Open();
        }
    }

    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        IsOpen = true;
        _timeScale = Time.timeScale;
        Time.timeScale = 0f;
        panel?.SetActive(true);
        pauseButton?.SetActive(false);
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        Time.timeScale = _timeScale > 0f ? _timeScale : 1f;
        panel?.SetActive(false);
        pauseButton?.SetActive(true);
    }

    /// <summary>Bound to the pause button (it opens on the press, so the press never reaches the level).</summary>
    public void UIButton_Pause() => Open();

    public void UIButton_Resume() => Close();

    /// <summary>Builds the same level again from the saved progression, as after a wrong show.</summary>
    public void UIButton_Restart()
    {
        Close();
        QX_Events_Level_LoadCurrentProgressionEvent.Send();
    }

    public void UIButton_Quit()
    {
        Close();
        Application.Quit();
    }
}

/// <summary>Opens the pause panel on the press itself, before the level's play system reads that press.</summary>
public sealed class PauseButton : Behaviour, IPointerDownHandler
{
    public PausePanel? pausePanel;

    public void OnPointerDown(PointerEventData eventData) => pausePanel?.Open();
}
