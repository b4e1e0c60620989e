namespace PoseParty.Engine;

/// <summary>Where the publisher's analytics notifications go.</summary>
public interface IAnalyticsSink
{
    void GameStarted(string level);

    void GameFinished(bool success, int score);
}

/// <summary>The two analytics notifications. The default sink writes them to the log.</summary>
public static class Analytics
{
    public static IAnalyticsSink Sink { get; set; } = new LogAnalyticsSink();

    public static void GameStarted(string level) => Sink.GameStarted(level);

    public static void GameFinished(bool success, int score) => Sink.GameFinished(success, score);
}

public sealed class LogAnalyticsSink : IAnalyticsSink
{
    public void GameStarted(string level) => Log.Info("Analytics: game started, level " + level);

    public void GameFinished(bool success, int score) =>
        Log.Info(FormattableString.Invariant($"Analytics: game finished, success {success}, score {score}"));
}
