using PoseParty.Engine;
using PoseParty.Game.Hosting;
using Raylib_cs;

namespace PoseParty.Desktop;

/// <summary>The Raylib window and its frame loop. Every Raylib call happens on the thread that runs this.</summary>
public static class WindowHost
{
    public const string Title = "PoseParty";

    /// <summary>
    /// Opens the window and makes the renderer, touching no runtime, so the game's first scenes can load on another
    /// thread meanwhile; null, with the message written, when no window could be made.
    /// </summary>
    public static OpenWindow? Open(LaunchOptions options, TextWriter error)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | FrameCap.Flags(options);
        if (options.ScreenshotPath is null && options.AntiAliasing == AntiAliasing.Msaa)
        {
            // A capture goes through a render texture without multisampling, so the hint would only cost time.
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        // The UI font's glyphs and atlas need no GL, so they are made while the window opens.
        var font = Task.Run(() => FontSet.Prepare(options.AssetsDir));
        Raylib.InitWindow(options.Width, options.Height, Title);
        StartUpMarks.Mark("window open");
        try
        {
            if (!Raylib.IsWindowReady())
            {
                error.WriteLine("poseparty: the window could not be created.");
                Raylib.CloseWindow();
                return null;
            }

            WindowIcon.Apply(options.AssetsDir, error);
            Raylib.SetExitKey(KeyboardKey.Null);
            if (options.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            var renderer = new RaylibRenderer(font.GetAwaiter().GetResult(), options.AntiAliasing) { Unbatched = options.Unbatched };
            renderer.CaptureEveryFrame = options.ScreenshotPath is not null;
            StartUpMarks.Mark("renderer ready");
            return new OpenWindow(renderer);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    /// <summary>Plays the runtime in a window from <see cref="Open"/>, and closes it.</summary>
    public static int Run(OpenWindow window, Runtime runtime, IHostedGame game, IInputSource? input, ScriptedInputSource? script, LaunchOptions options, TextWriter output, TextWriter error,
        DeferredRenderTargets? waiting = null)
    {
        var renderer = window.Renderer;
        try
        {
            Raylib.SetTargetFPS(FrameCap.Target(options, Application.targetFrameRate));
            if (options.ScreenshotPath is not null && FixedFrameTime(options))
            {
                // Nobody watches a capture run: its frames go as fast as they draw.
                Raylib.SetTargetFPS(0);
            }
            renderer.Attach(runtime);
            using var audio = new RaylibAudio();
            var startUp = new StartUpProbe(game);
            // Measured at the swap, not after the step: a frame's end may go on to load the next scene.
            renderer.FramePresented = startUp.Presented;
            runtime.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            game.SetContactShadows(!options.NoShadows);
            runtime.Start();
            using var watcher = options.Watch ? new AssetWatcher(options.AssetsDir, output) : null;
            var rateTest = options.FrameRateTest ? new FrameRateTest() : null;
            if (rateTest is not null)
            {
                game.AddFrameRateTester();
            }

            var frame = new WindowFrame(runtime, game, renderer, audio, input, script, options, watcher, rateTest, error);
            while (game.Failure is null && !Raylib.WindowShouldClose() && !runtime.QuitRequested)
            {
                if (!frame.HostKeys())
                {
                    break;
                }

                frame.StepGame();
                // Render textures made while the level loaded before the window get their GPU side after the first frame.
                waiting?.CreateWith(renderer);
                frame.FollowFrameCap();
                frame.PlayAudio();
                frame.TakeScreenshot();
                if (frame.RunIsOver())
                {
                    break;
                }
            }

            var code = ExitCodes.Ok;
            if (game.Failure is { } failure)
            {
                FailureScreen.Show(failure, options.AssetsDir, options, error, PanelStyle());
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
                output.WriteLine(frame.TimingSummary());
                output.WriteLine(MemoryReport.Summary());
            }

            renderer.Detach(runtime);
            return code;
        }
        finally
        {
            window.Dispose();
        }
    }

    /// <summary>
    /// Runs driven by a script or a frame count step game and real time by 1/60 s a frame whatever a frame costs, so the
    /// same command shows the same frames on any machine.
    /// </summary>
    internal static bool FixedFrameTime(LaunchOptions options) => options.ScriptFile is not null || options.Frames is not null;

    /// <summary>shots/level.png at frame 120 is shots/level-120.png.</summary>
    internal static string ShotAt(string path, int frame) =>
        Path.Combine(Path.GetDirectoryName(path) ?? string.Empty, $"{Path.GetFileNameWithoutExtension(path)}-{frame}{Path.GetExtension(path)}");

    // The failure itself may be a broken style file: then the screen keeps its plain card.
    private static PoseParty.Game.UI.BoxStyle? PanelStyle()
    {
        try
        {
            return PoseParty.Game.UI.UiStyle.Current.Box("panel", "the failure screen");
        }
        catch (DataFormatException)
        {
            return null;
        }
    }
}

