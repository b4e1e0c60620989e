using Core;
using PoseParty.Game.Foundation;

namespace PoseParty.Game.Play;

/// <summary>
/// A won level played again from the level map. While it is set, the loader plays that level (on the stage it was
/// played on) instead of the one the progression names; its win sends no progression, main or core, and ends the
/// replay, so the next load is the saved progression's level again. A wrong show replays it. Kept per runtime.
/// </summary>
public static class LevelReplay
{
    /// <summary>The replayed level's core, or null when none is replayed.</summary>
    public static QX_SceneManagement_SceneSerializationData? Core => State?.Core;

    /// <summary>The replayed level's place in its core's list of levels.</summary>
    public static int Index => State?.Index ?? 0;

    /// <summary>The main progression step the level was first played at (it picks the stage).</summary>
    public static int Step => State?.Step ?? 0;

    public static bool IsActive => Core is not null;

    private static ReplayState? State => RunState<ReplayState>.CurrentOrNull;

    public static void Set(QX_SceneManagement_SceneSerializationData core, int index, int step)
    {
        var state = RunState<ReplayState>.Current;
        state.Core = core;
        state.Index = index;
        state.Step = step;
    }

    public static void Clear()
    {
        if (State is { } state)
        {
            state.Core = null;
            state.Index = 0;
            state.Step = 0;
        }
    }

    /// <summary>The core's level index to play: the replayed level's for its core, else <paramref name="otherwise"/>.</summary>
    public static int ProgressionFor(string coreName, int otherwise) =>
        Core is { } core && string.Equals(core.Name, coreName, StringComparison.Ordinal) ? Index : otherwise;

    private sealed class ReplayState
    {
        public QX_SceneManagement_SceneSerializationData? Core;
        public int Index;
        public int Step;
    }
}
