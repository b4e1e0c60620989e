using Core;
using Core.Editing;
using Core.Extras.Debug;
using PoseParty.Engine;
using PoseParty.Game.Foundation;

namespace PoseParty.Game.Development;

/// <summary>
/// The development helpers of the loader scene: feeds the engine log into the object-based logger shown in the
/// debug overlay (F2), shows the development panel (the next-level button) while the overlay is on, and presses
/// that button on F3; F7 with the wardrobe open checks its cards' pictures against the preview. Silent and hidden in
/// Release.
/// </summary>
public sealed class DevTools : Behaviour, ILogSink, IEndsWithRuntime
{
    /// <summary>Entries kept before the feed clears the logger, so a long run does not grow it for ever.</summary>
    public const int MaxEntries = 200;

    public QX_Debug_ObjectBasedLogger? logger;

    /// <summary>The next-level button; F3 presses it. One on this object is made when none is set.</summary>
    public QX_Development_SendProgressionNextLevelButton? nextLevelButton;

    /// <summary>The development panel shown over the game while the debug overlay is on.</summary>
    public SceneObject? panel;

    // The frame whose overlay was last drawn: the host draws it after the frame's updates, so the panel follows
    // one frame later.
    private int _overlayFrame = -2;

    protected override void Awake()
    {
        if (nextLevelButton is null)
        {
            nextLevelButton = GetComponent<QX_Development_SendProgressionNextLevelButton>()
                ?? sceneObject.AddComponent<QX_Development_SendProgressionNextLevelButton>();
        }

        panel?.SetActive(false);
    }

    /// <summary>The current runtime's listening tools, or null.</summary>
    public static DevTools? Current => TheOne<DevTools>.Current;

    // The log is process-wide and a finished runtime never disables its objects: the runtime's end (or newer tools)
    // stops these listening.
    protected override void OnEnable()
    {
        if (TheOne<DevTools>.Current is { } earlier)
        {
            Log.RemoveSink(earlier);
        }

        TheOne<DevTools>.Set(this);
        Log.AddSink(this);
    }

    protected override void OnDisable()
    {
        Log.RemoveSink(this);
        TheOne<DevTools>.Clear(this);
    }

    void IEndsWithRuntime.RuntimeEnded() => Log.RemoveSink(this);

    void ILogSink.Write(LogLevel level, string message)
    {
        // Tools whose runtime has ended, or is ending, stay quiet.
        if (logger is null || IsDestroyed || Runtime.CurrentOrNull is null || DevelopmentMode.IsRelease)
        {
            return;
        }

        if (logger.logs.Count >= MaxEntries)
        {
            logger.Clear();
        }

        logger.Log(level == LogLevel.Info ? message : level + ": " + message);
    }

    protected override void Update()
    {
        var release = DevelopmentMode.IsRelease;
        if (panel is not null)
        {
            var shown = !release && Time.frameCount - _overlayFrame <= 1;
            if (panel.activeSelf != shown)
            {
                panel.SetActive(shown);
            }
        }

        if (Input.GetKeyDown(Key.F3) && !release)
        {
            nextLevelButton?.OnClick();
        }

        if (Input.GetKeyDown(Key.F7) && !release && Wardrobe.WardrobeShop.Current is { IsOpen: true } shop)
        {
            WardrobeCardCheck.Run(shop);
        }
    }

    protected override void OnDebugGui(IDebugGui gui) => _overlayFrame = Time.frameCount;
}
