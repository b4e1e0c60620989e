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
        var flags = ConfigFlags.ResizableWindow;
        if (options.ScreenshotPath is null)
        {
            // A capture goes through a render texture without multisampling, so the hint would only cost time.
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, Title);
        try
        {
            if (!Raylib.IsWindowReady())
            {
                error.WriteLine("poseparty: the window could not be created.");
                return ExitCodes.Failure;
            }

            // Timing runs go uncapped so that the figures show what a frame costs, not the 60 fps wait.
            Raylib.SetTargetFPS(options.ReportTiming ? 0 : 60);
            Raylib.SetExitKey(KeyboardKey.Null);
            if (options.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            using var renderer = new RaylibRenderer(options.AssetsDir);
            renderer.CaptureEveryFrame = options.ScreenshotPath is not null;
            if (options.ScreenshotPath is not null && FixedFrameTime(options))
            {
                // Nobody watches a capture run: its frames go as fast as they draw.
                Raylib.SetTargetFPS(0);
            }
            renderer.Attach(runtime);
            var windowInput = new RaylibInputSource();
            var frameInput = input ?? windowInput;
            var stats = new FrameStats();
            var frames = 0;
            var firstFrameMs = -1.0;
            runtime.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            runtime.Start();
            var fixedStep = FixedFrameTime(options);
            using var watcher = options.Watch ? new AssetWatcher(options.AssetsDir, output) : null;
            var frameWatch = Stopwatch.StartNew();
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

                if (HostKey(KeyboardKey.F2, Key.F2, scripted, runtime))
                {
                    renderer.ShowDebug = !renderer.ShowDebug;
                }

                runtime.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                watcher?.Poll(frames == 0 || fixedStep ? HeadlessHost.FrameTime : Raylib.GetFrameTime());
                runtime.Step(frames == 0 || fixedStep ? HeadlessHost.FrameTime : Raylib.GetFrameTime(), frameInput);
                stats.Add(frameWatch.Elapsed.TotalMilliseconds, renderer.LastDrawMs, renderer.LastDrawAllocatedBytes);
                frameWatch.Restart();
                frames++;
                if (options.ScreenshotPath is { } shotPath && IsShotFrame(options.ScreenshotFrames, frames))
                {
                    renderer.SaveLastFrame(ShotAt(shotPath, frames), error);
                }
                if (firstFrameMs < 0)
                {
                    firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                }

                if (HeadlessHost.ShouldStop(frames, script, options))
                {
                    break;
                }
            }

            var code = ExitCodes.Ok;
            if (options.ScreenshotPath is { } path)
            {
                code = renderer.SaveLastFrame(path, error) ? ExitCodes.Ok : ExitCodes.Failure;
            }

            if (options.ReportTiming)
            {
                output.WriteLine($"first frame presented {firstFrameMs:F0} ms after process start");
                output.WriteLine(stats.Summary(frames));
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

    /// <summary>Frame-time figures collected without allocating.</summary>
    private sealed class FrameStats
    {
        private const int Warmup = 30;
        private readonly double[] _frame = new double[8192];
        private readonly double[] _draw = new double[8192];
        private long _drawAllocated;
        private int _count;
        private int _seen;

        public void Add(double frameMs, double drawMs, long drawAllocated)
        {
            _seen++;
            if (_seen <= Warmup || _count == _frame.Length)
            {
                return;
            }

            _frame[_count] = frameMs;
            _draw[_count] = drawMs;
            _drawAllocated += drawAllocated;
            _count++;
        }

        public string Summary(int frames)
        {
            if (_count == 0)
            {
                return $"{frames} frames (too few for frame-time figures: the first {Warmup} are warm-up)";
            }

            Array.Sort(_frame, 0, _count);
            Array.Sort(_draw, 0, _count);
            var median = _frame[_count / 2];
            return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{frames} frames, {_count} measured after warm-up: frame ms median {median:F2} ({1000.0 / median:F0} fps), " +
                $"p95 {_frame[_count * 95 / 100]:F2}; renderer CPU ms median {_draw[_count / 2]:F2}; " +
                $"renderer managed bytes allocated in those frames: {_drawAllocated}");
        }
    }
}
