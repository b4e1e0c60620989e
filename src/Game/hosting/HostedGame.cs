/*
 * Gives a host one view of a running game: each property is worked out from live state when read,
 * and each command is handed to the system that owns it. The pause panel, failure, top screen,
 * mute and shadows are looked up through the runtime given at construction.
 */
using Core;
using Core.Extras.Debug;
using PoseParty.Engine;
using PoseParty.Game.Foundation;
using PoseParty.Game.Runway;
using PoseParty.Game.Shadows;
using PoseParty.Game.Sound;
using PoseParty.Game.UI;

namespace PoseParty.Game.Hosting;

/// <summary>The game of one runtime as its host sees it.</summary>
public sealed class HostedGame(Runtime runtime) : IHostedGame
{
    public bool HasPausePanel => TheOne<PausePanel>.In(runtime) is not null;

    public bool IsRelease => DevelopmentMode.IsRelease;

    public string? Failure => GameFailure.For(runtime);

    /// <summary>
    /// IsNull is asked before Instance because, on the game's managed singletons, reading Instance
    /// creates a missing manager.
    /// </summary>
    public bool WaitsForTapToStart =>
        (!PlaySystem.IsNull && PlaySystem.Instance is { isActiveAndEnabled: true, state: PlaySystem.State.WaitToStart })
        || (!RunwayShow.IsNull && RunwayShow.Instance is { isActiveAndEnabled: true, state: RunwayShow.State.WaitToStart });

    public string? TopScreen => runtime.GetService<ModalStack>().Top?.title;

    public void ForceMute(bool muted) => SoundSystem.SetForceMuted(runtime, muted);

    public void SetContactShadows(bool on) => ContactShadows.SetEnabled(runtime, on);

    public void AddFrameRateTester()
    {
        // KeepAlive lets the tester outlast scene changes.
        var host = new SceneObject("FrameRateTester");
        Scenes.KeepAlive(host);
        host.AddComponent<QX_Debug_FrameRateTester>();
    }
}
