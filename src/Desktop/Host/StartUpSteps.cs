using PoseParty.Engine;
using PoseParty.Game.Hosting;

namespace PoseParty.Desktop;

/// <summary>
/// Runs the game's loading frames on the start-up worker, without drawing, while the window opens: the loading
/// screen's core, then the level's environment, UI and level scenes and the dancer, up to the level waiting for its
/// tap. The window's first frame then shows the level instead of a loading screen nobody would see for long.
/// </summary>
internal static class StartUpSteps
{
    /// <summary>Ten seconds of game frames: a start that never waits for a tap hands over to the window after them.</summary>
    public const int Limit = 600;

    /// <summary>Steps until the game waits for its tap, fails or asks to quit; returns the steps run.</summary>
    public static int RunToTapToStart(Runtime runtime, IHostedGame game, DeferredRenderTargets targets)
    {
        var graphics = runtime.GetService<GraphicsState>();
        graphics.backend = targets;
        try
        {
            var steps = 0;
            while (steps < Limit && !game.WaitsForTapToStart && game.Failure is null && !runtime.QuitRequested)
            {
                runtime.Step(HeadlessHost.FrameTime);
                steps++;
            }

            return steps;
        }
        finally
        {
            graphics.backend = null;
        }
    }
}
