using System.Diagnostics;
using PoseParty.Engine;
using Raylib_cs;
using Key = PoseParty.Engine.Key;

namespace PoseParty.Desktop;

/// <summary>The Raylib window and its frame loop. Every Raylib call happens on the thread that runs this.</summary>
public static class WindowHost
{
    public const string Title = "PoseParty";

    public static int Run(Runtime runtime, IInputSource? input, ScriptedInputSource? script, LaunchOptions options, TextWriter output, TextWriter error)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | FrameCap.Flags(options);
        if (options.ScreenshotPath is null && options.AntiAliasing == AntiAliasing.Msaa)
        {
            // A capture goes through a render texture without multisampling, so the hint would only cost time.
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, Title);
        StartUpMarks.Mark("window open");
        try
        {
            if (!Raylib.IsWindowReady())
            {
                error.WriteLine("poseparty: the window could not be created.");
                return ExitCodes.Failure;
            }

            Raylib.SetTargetFPS(FrameCap.Target(options, Application.targetFrameRate));
            Raylib.SetExitKey(KeyboardKey.Null);
            if (options.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            using var renderer = new RaylibRenderer(options.AssetsDir, options.AntiAliasing) { Unbatched = options.Unbatched };
            renderer.CaptureEveryFrame = options.ScreenshotPath is not null;
            if (options.ScreenshotPath is not null && FixedFrameTime(options))
            {
                // Nobody watches a capture run: its frames go as fast as they draw.
                Raylib.SetTargetFPS(0);
            }
            renderer.Attach(runtime);
            StartUpMarks.Mark("renderer ready");
            using var audio = new RaylibAudio();
            var audioState = runtime.GetService<AudioState>();
            var windowInput = new RaylibInputSource();
            var frameInput = input ?? windowInput;
            var stats = new FrameTiming();
            var frames = 0;
            var startUp = new StartUpProbe();
            // Measured at the swap, not after the step: a frame's end may go on to load the next scene.
            renderer.FramePresented = startUp.Presented;
            runtime.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            PoseParty.Game.Shadows.ContactShadows.SetEnabled(runtime, !options.NoShadows);
            runtime.Start();
            var fixedStep = FixedFrameTime(options);
            using var watcher = options.Watch ? new AssetWatcher(options.AssetsDir, output) : null;
            var frameWatch = Stopwatch.StartNew();
            var lastFrameSeconds = 0.0;
            var appliedRate = Application.targetFrameRate;
            var rateTest = options.FrameRateTest ? new FrameRateTest() : null;
            if (rateTest is not null)
            {
                FrameRateTest.AddTester();
            }

            while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
            {
                // Host keys come from the keyboard, and from a scripted run's input too.
                var scripted = !ReferenceEquals(frameInput, windowInput) && frames > 0;
                // Esc belongs to a level's pause panel; without one it quits.
                if (HostKey(KeyboardKey.Escape, Key.Escape, scripted, runtime) && PoseParty.Game.UI.PausePanel.Current is null)
                {
                    break;
                }

                if (HostKey(KeyboardKey.F11, Key.F11, scripted, runtime))
                {
                    Raylib.ToggleBorderlessWindowed();
                }

                // A Release build has no debug overlay and no gizmos.
                if (HostKey(KeyboardKey.F2, Key.F2, scripted, runtime))
                {
                    renderer.ShowDebug = !renderer.ShowDebug && !Core.Extras.Debug.DevelopmentMode.IsRelease;
                }

                runtime.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                // Timing, scripted and frame-count runs step a fixed 1/60 s, so every run shows the same frames.
                watcher?.Poll(frames == 0 || fixedStep ? HeadlessHost.FrameTime : Raylib.GetFrameTime());
                runtime.Clock.RealFrameTime = (float)lastFrameSeconds;
                var frameBytes = GC.GetAllocatedBytesForCurrentThread();
                runtime.Step(frames == 0 || fixedStep || options.ReportTiming ? HeadlessHost.FrameTime : Raylib.GetFrameTime(), frameInput);
                stats.Add(frameWatch.Elapsed.TotalMilliseconds, renderer.LastDrawMs, renderer.LastDrawThreadMs, renderer.LastUiThreadMs, renderer.LastDrawAllocatedBytes,
                    renderer.LastDrawCalls, renderer.LastVertices, renderer.LastTriangles);
                lastFrameSeconds = frameWatch.Elapsed.TotalSeconds;
                rateTest?.Add(appliedRate, lastFrameSeconds);
                if (Application.targetFrameRate != appliedRate && !options.ReportTiming)
                {
                    // The game may ask for another frame cap (the frame-rate tester does); 0 or less is uncapped.
                    appliedRate = Application.targetFrameRate;
                    Raylib.SetTargetFPS(FrameCap.Target(options, appliedRate));
                }
                frameWatch.Restart();
                frames++;
                audio.Update(audioState);
                stats.AddFrameBytes(GC.GetAllocatedBytesForCurrentThread() - frameBytes);
                if (options.ScreenshotPath is { } shotPath && IsShotFrame(options.ScreenshotFrames, frames))
                {
                    renderer.SaveLastFrame(ShotAt(shotPath, frames), error);
                }

                if (HeadlessHost.ShouldStop(frames, script, options) || Core.GameFailure.For(runtime) is not null)
                {
                    break;
                }
            }

            var code = ExitCodes.Ok;
            if (Core.GameFailure.For(runtime) is { } failure)
            {
                FailureScreen.Show(failure, options.AssetsDir, options, error);
                code = ExitCodes.Failure;
            }
            else if (options.ScreenshotPath is { } path)
            {
                code = renderer.SaveLastFrame(path, error) ? ExitCodes.Ok : ExitCodes.Failure;
            }

            if (rateTest is not null)
            {
                output.Write(rateTest.Report());
            }

            if (options.ReportTiming)
            {
                output.WriteLine(StartUpMarks.Summary());
                output.WriteLine(startUp.Summary());
                output.WriteLine(stats.Summary(frames) + $", merged-group rebuilds {renderer.BatchRebuilds}");
            }

            renderer.Detach(runtime);
            return code;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Runs driven by a script or a frame count step game and real time by 1/60 s a frame whatever a frame costs, so the
    /// same command shows the same frames on any machine.
    /// </summary>
    internal static bool FixedFrameTime(LaunchOptions options) => options.ScriptFile is not null || options.Frames is not null;

    private static bool IsShotFrame(IReadOnlyList<int> frames, int frame)
    {
        for (var i = 0; i < frames.Count; i++)
        {
            if (frames[i] == frame)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>shots/level.png at frame 120 is shots/level-120.png.</summary>
    internal static string ShotAt(string path, int frame) =>
        Path.Combine(Path.GetDirectoryName(path) ?? string.Empty, $"{Path.GetFileNameWithoutExtension(path)}-{frame}{Path.GetExtension(path)}");

    private static bool HostKey(KeyboardKey raylib, Key engine, bool scripted, Runtime runtime) =>
        Raylib.IsKeyPressed(raylib) || (scripted && runtime.Input.GetKeyDown(engine));
}
