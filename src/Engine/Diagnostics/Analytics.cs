namespace PoseParty.Engine;

/// <summary>Where the publisher's analytics notifications go.</summary>
public interface IAnalyticsSink
{
    /// <summary>A level began.</summary>
    void GameStarted(string level);

    /// <summary>A level ended, won or lost, with its score.</summary>
    void GameFinished(bool success, int score);
}

/// <summary>The two analytics notifications. The default sink writes them to the log.</summary>
public static class Analytics
{
    /// <summary>Where the notifications go; the log by default.</summary>
    public static IAnalyticsSink Sink { get; set; } = new LogAnalyticsSink();

    /// <summary>Reports that a level began.</summary>
    public static void GameStarted(string level)
    {
        State?.Finished = false;
        Sink.GameStarted(level);
    }

    /// <summary>
    /// Reports that a level ended, once: the play screen and the progression both say so for a won level, and the
    /// second report (no level started since the first) is dropped.
    /// </summary>
    public static void GameFinished(bool success, int score)
    {
        if (State is { } state)
        {
            if (state.Finished)
            {
                return;
            }

            state.Finished = true;
        }

        Sink.GameFinished(success, score);
    }

    private static ReportState? State => Runtime.CurrentOrNull?.GetService<ReportState>();

    private sealed class ReportState
    {
        public bool Finished;
    }
}

/// <summary>Writes the analytics notifications to the log.</summary>
public sealed class LogAnalyticsSink : IAnalyticsSink
{
    /// <summary>Logs the start of a level.</summary>
    public void GameStarted(string level) => Log.Info("Analytics: game started, level " + level);

    /// <summary>Logs the end of a level.</summary>
    public void GameFinished(bool success, int score) =>
        Log.Info(FormattableString.Invariant($"Analytics: game finished, success {success}, score {score}"));
}
