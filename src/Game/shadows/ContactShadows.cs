using PoseParty.Engine;

namespace PoseParty.Game.Shadows;

/// <summary>
/// The switch for every contact shadow of a run (on unless a development option turns it off, to compare frame
/// times with and without them).
/// </summary>
public static class ContactShadows
{
    /// <summary>Whether contact shadows are drawn in the current run.</summary>
    public static bool Enabled => Runtime.CurrentOrNull?.GetService<State>().Off != true;

    /// <summary>Turns the contact shadows of a run on or off.</summary>
    public static void SetEnabled(Runtime runtime, bool enabled) => runtime.GetService<State>().Off = !enabled;

    private sealed class State
    {
        public bool Off;
    }
}
