using PoseParty.Engine;

namespace Core.Extras.Debug;

/// <summary>An in-object log list (kept in order with the game time), shown in the debug overlay; silent in Release.</summary>
public class QX_Debug_ObjectBasedLogger : Behaviour
{
    /// <summary>How many of the newest entries the overlay shows.</summary>
    public const int Shown = 8;

    public List<LogData> logs = [];

    public void Log(object? log)
    {
        if (DevelopmentMode.IsRelease)
        {
            return;
        }

        logs.Add(new LogData { log = log?.ToString() ?? string.Empty, time = Time.time });
    }

    public void Clear() => logs = [];

    protected override void OnDebugGui(IDebugGui gui)
    {
        if (DevelopmentMode.IsRelease)
        {
            return;
        }

        for (var i = Math.Max(0, logs.Count - Shown); i < logs.Count; i++)
        {
            gui.Label(logs[i].Line);
        }
    }
}

/// <summary>One logged entry: its text and the game time it was logged at.</summary>
[Serializable]
public class LogData
{
    public string log = string.Empty;

    public float time;

    private string? _line;

    /// <summary>The entry as the overlay shows it, made once.</summary>
    public string Line => _line ??= string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{time:0.00}s {log}");
}
