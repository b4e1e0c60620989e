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

    /// <summary>Steps until the game has waited for its tap through a whole step, fails or asks to quit; returns the steps run.</summary>
    public static int RunToTapToStart(Runtime runtime, IHostedGame game, DeferredRenderTargets targets)
    {
        var graphics = runtime.GetService<GraphicsState>();
        graphics.backend = targets;
        try
        {
            var steps = 0;
            var waiting = 0;
            // One step past the first that ends waiting: the objects the level's loads made start in it, here
            // rather than in the window's first frame.
            while (steps < Limit && waiting < 2 && game.Failure is null && !runtime.QuitRequested)
            {
                runtime.Step(HeadlessHost.FrameTime);
                steps++;
                waiting = game.WaitsForTapToStart ? waiting + 1 : 0;
            }

            return steps;
        }
        finally
        {
            graphics.backend = null;
        }
    }
}
