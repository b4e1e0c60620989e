using Core.Events.ProgressionEvents;
using PoseParty.Engine;
using PoseParty.Game.Foundation;

namespace Core;

/// <summary>
/// The level a development run was started at (the start-level option). It is played, and replayed after a wrong show,
/// without touching the saved progression; only winning it saves its core's progression as the level after it.
/// Kept per runtime, like the rest of the run's state.
/// </summary>
public static class DevelopmentStartLevel
{
    /// <summary>The started level's core, or null when the run follows the saved progression.</summary>
    public static QX_SceneManagement_SceneSerializationData? Core => State?.Core;

    /// <summary>The started level's place in its core's list of levels.</summary>
    public static int Index => State?.Index ?? 0;

    private static StartLevelState? State => RunState<StartLevelState>.CurrentOrNull;

    public static void Set(QX_SceneManagement_SceneSerializationData core, int index)
    {
        Clear();
        var state = State ?? throw new InvalidOperationException("No engine runtime is running.");
        state.Core = core;
        state.Index = index;
        state.MainProgression = LevelPlaces.Find(core, index)?.MainProgression ?? -1;
        // Registered after the progression manager's own handler (it exists from the loader scene on), so this write is last.
        QX_Events_Progression_ProgressionEvent.Subscribe(OnLevelWon);
    }

    public static void Clear()
    {
        if (State is not { Core: not null } state)
        {
            return;
        }

        QX_Events_Progression_ProgressionEvent.Unsubscribe(OnLevelWon);
        state.Core = null;
        state.Index = 0;
        state.MainProgression = -1;
    }

    /// <summary>
    /// The main progression the level's HUD and stage follow: the started level's own place in the main progression
    /// while it is being played, else the saved one.
    /// </summary>
    public static int ShownMainProgression(int saved) => State is { Core: not null, MainProgression: >= 0 } s ? s.MainProgression : saved;

    /// <summary>The core's level index to play: the started level's for its core, else the saved one.</summary>
    public static int ProgressionFor(string coreName, int saved) =>
        Core is { } core && string.Equals(core.Name, coreName, StringComparison.Ordinal) ? Index : saved;

    private static void OnLevelWon()
    {
        if (Core is not { } core)
        {
            return;
        }

        var next = Index + 1;
        Clear();
        QX_ProgressionSystem_ProgressionManager.SaveProgressionForCore(core.Name, next);
    }

    private sealed class StartLevelState
    {
        public QX_SceneManagement_SceneSerializationData? Core;
        public int Index;
        public int MainProgression = -1;
    }
}
