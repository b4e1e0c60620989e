using Core;
using Core.Events.LevelEvents;
using Core.Events.ProgressionEvents;
using Core.Extras.Debug;
using PoseParty.Engine;

namespace PoseParty.Game.Content;

/// <summary>
/// The development helpers of the loader scene: feeds the engine log into the object-based logger shown in the
/// debug overlay (F2), and jumps to the next level with F3 or the overlay's button. Silent in Release.
/// </summary>
public sealed class DevTools : Behaviour, ILogSink
{
    /// <summary>Entries kept before the feed clears the logger, so a long run does not grow it for ever.</summary>
    public const int MaxEntries = 200;

    public QX_Debug_ObjectBasedLogger? logger;

    // The log is process-wide and a finished runtime never disables its objects: only the newest tools listen.
    private static DevTools? _listening;

    protected override void OnEnable()
    {
        if (_listening is not null)
        {
            Log.RemoveSink(_listening);
        }

        _listening = this;
        Log.AddSink(this);
    }

    protected override void OnDisable()
    {
        Log.RemoveSink(this);
        if (ReferenceEquals(_listening, this))
        {
            _listening = null;
        }
    }

    void ILogSink.Write(LogLevel level, string message)
    {
        // A finished runtime's tools stay registered until the next ones replace them: they must stay quiet.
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
        if (Input.GetKeyDown(Key.F3) && !DevelopmentMode.IsRelease)
        {
            SkipToNextLevel();
        }
    }

    protected override void OnDebugGui(IDebugGui gui)
    {
        if (!DevelopmentMode.IsRelease && gui.Button("Next level (F3)"))
        {
            SkipToNextLevel();
        }
    }

    /// <summary>Loads first, then advances the progression, as the development button does.</summary>
    public static void SkipToNextLevel()
    {
        QX_Events_Level_LoadCurrentProgressionEvent.Send();
        QX_Events_Progression_ProgressionEvent.Send();
    }
}
