using System.Diagnostics;
using PoseParty.Engine;
using PoseParty.Game.Hosting;

namespace PoseParty.Desktop;

/// <summary>The same runtime without a window: fixed 1/60 s frames as fast as they run.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Frames played after a script's last event when no frame count was given, so its effects settle.</summary>
    public const int ScriptTailFrames = 60;

    public static int Run(Runtime runtime, IHostedGame game, IInputSource? input, ScriptedInputSource? script, LaunchOptions options, TextWriter output)
    {
        var watch = Stopwatch.StartNew();
        var frames = 0;
        var startUp = new StartUpProbe(game);
        runtime.Start();
        while (!runtime.QuitRequested && !ShouldStop(frames, script, options) && game.Failure is null)
        {
            runtime.Step(FrameTime, input);
            startUp.Presented();
            frames++;
        }

        if (options.ReportTiming)
        {
            output.WriteLine(StartUpMarks.Summary());
            output.WriteLine(startUp.HeadlessSummary());
            output.WriteLine($"headless: {frames} frames in {watch.Elapsed.TotalMilliseconds:F0} ms");
            output.WriteLine(MemoryReport.Summary());
        }

        return game.Failure is null ? ExitCodes.Ok : ExitCodes.Failure;
    }

    internal static bool ShouldStop(int frames, ScriptedInputSource? script, LaunchOptions options)
    {
        if (options.Frames is { } limit)
        {
            return frames >= limit;
        }

        return script is not null && script.IsFinished && frames >= script.LastFrame + ScriptTailFrames;
    }
}
