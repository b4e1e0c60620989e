using PoseParty.Engine;
using PoseParty.Game.Foundation;

namespace Core;

/// <summary>
/// A failure that leaves the game with nothing to play (a data folder that cannot be used, missing settings, a
/// scene that cannot load). It is logged, and the host shows it and ends the run with a failure code instead of
/// running on with no level.
/// </summary>
public static class GameFailure
{
    /// <summary>The first failure reported on the runtime, or null.</summary>
    public static string? For(Runtime runtime) => RunState<State>.In(runtime).Message;

    /// <summary>Logs the failure and keeps the first one for the host.</summary>
    public static void Report(string message)
    {
        Log.Error(message);
        var state = RunState<State>.Current;
        state.Message ??= message;
    }

    private sealed class State
    {
        public string? Message;
    }
}
