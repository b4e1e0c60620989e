using PoseParty.Engine;
using PoseParty.Game.Foundation;

namespace PoseParty.Game.Shadows;

/// <summary>
/// The switch for every contact shadow of a run (on unless a development option turns it off, to compare frame
/// times with and without them).
/// </summary>
public static class ContactShadows
{
    /// <summary>Whether contact shadows are drawn in the current run.</summary>
    public static bool Enabled => RunState<State>.CurrentOrNull?.Off != true;

    /// <summary>Turns the contact shadows of a run on or off.</summary>
    public static void SetEnabled(Runtime runtime, bool enabled) => RunState<State>.In(runtime).Off = !enabled;

    private sealed class State
    {
        public bool Off;
    }
}
