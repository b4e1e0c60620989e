namespace PoseParty.Game.Hosting;

/// <summary>What a host (the window or the headless loop) needs of the game, and no more.</summary>
public interface IHostedGame
{
    /// <summary>Esc belongs to the level's pause panel while there is one; without one the host quits on it.</summary>
    bool HasPausePanel { get; }

    /// <summary>A player's build: no debug overlay, gizmos or development panel.</summary>
    bool IsRelease { get; }

    /// <summary>Why the game stopped (the failure screen shows it), or null while it runs.</summary>
    string? Failure { get; }

    /// <summary>A pose or runway level waiting for its first tap is up (the end of start-up, as a player sees it).</summary>
    bool WaitsForTapToStart { get; }

    /// <summary>The title of the screen on top (end panel, pause, level map...), or null when none is open.</summary>
    string? TopScreen { get; }

    /// <summary>The command line's --mute: this run is silent whatever was saved (set before the scenes load).</summary>
    void ForceMute(bool muted);

    /// <summary>The command line's --no-shadows: the window draws no contact shadows.</summary>
    void SetContactShadows(bool on);

    /// <summary>Development: a frame-rate tester that switches the frame cap for the whole run.</summary>
    void AddFrameRateTester();
}
