/*
 * Turns the launch options into one finished run and an exit code. Run first rejects what cannot
 * start (an unreadable script, autoplay without a provider, no display), then adds the log sinks
 * and makes the runtime. A headless run and a built-in scene make it on the calling thread; an
 * ordinary windowed run makes it on a worker while the window opens. The input is then chosen and
 * HeadlessHost or WindowHost drives the frames. Run's finally block releases whatever it still
 * owns, whichever way the run ends.
 */
using PoseParty.Engine;
using PoseParty.Game.Hosting;

namespace PoseParty.Desktop;

/// <summary>Starts a play run from the command line: input source, runtime, then the window or the headless loop.</summary>
public sealed class PlayRunLauncher
{
    private readonly CliServices _services;
    private readonly LaunchOptions _options;

    public PlayRunLauncher(CliServices services, LaunchOptions options)
    {
        _services = services;
        _options = options;
    }

    public int Run()
    {
        StartUpMarks.Mark("options parsed");
        ScriptedInputSource? script = null;
        if (_options.ScriptFile is { } file)
        {
            try
            {
                script = ScriptedInputSource.ReadFile(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail($"cannot read the script '{file}': {e.Message}");
            }
            catch (FormatException e)
            {
                return Fail(e.Message);
            }
        }

        // Checked before anything is opened; the null-forgiving call of Autoplay further down
        // relies on it.
        if (_options.Autoplay is not null && _services.Autoplay is null)
        {
            return Fail("--autoplay is not available yet: this build has no self-playing mode.");
        }

        if (!_options.Headless && !_services.HasDisplay())
        {
            _services.Error.WriteLine(DisplayProbe.MissingMessage(_services.Environment("DISPLAY")));
            return ExitCodes.Failure;
        }

        var sink = new WriterLogSink(_services.Error);
        Log.AddSink(sink);
        var logFile = LogFile.Open(_options.DataDir, _services.Error);
        // Declared outside the try so that the finally block can release whichever of the two had
        // been made when a step failed.
        Runtime? runtime = null;
        OpenWindow? window = null;
        // The same object goes to the worker's loading frames and later to WindowHost.Run, which
        // links the two stages.
        var waiting = new DeferredRenderTargets();
        try
        {
            HostedGame game;
            if (_options.Headless)
            {
                (runtime, game) = MakeRuntime();
            }
            else if (_options.BuiltInScene is not null)
            {
                // A built-in test scene is made in the window's thread: some draw through the window library.
                window = WindowHost.Open(_options, _services.Error);
                if (window is null)
                {
                    return ExitCodes.Failure;
                }

                (runtime, game) = MakeRuntime();
            }
            else
            {
                // Opening the window (display, GL context, shaders) and loading the first scenes take about as long
                // as each other and share nothing, so the scenes load on a worker meanwhile.
                var (made, loading) = StartMakingRuntime(waiting);
                window = WindowHost.Open(_options, _services.Error);
                // Joined before the window is checked, so a failed open still leaves a finished
                // runtime to dispose. GetResult then rethrows the worker's own exception, not an
                // AggregateException, so the catch filter below still matches it by type.
                loading.Join();
                (runtime, game) = made.Task.GetAwaiter().GetResult();
                // The runtime was made on the worker, so this thread takes it over before using or
                // disposing it.
                runtime.MakeCurrent();
                if (window is null)
                {
                    return ExitCodes.Failure;
                }
            }

            // With a window open, the window shows why the level cannot be played.
            if (game.Failure is { } failure && window is null)
            {
                return Fail(failure);
            }

            // The script is also passed to the loop on its own, because the headless loop takes
            // its end from it: without a frame count, a finished script whose LastFrame is 300
            // stops the run at 360 frames.
            IInputSource? input = script;
            if (_options.Autoplay is not null)
            {
                input = _services.Autoplay!(runtime, _options);
            }

            // Clearing the local hands the window to WindowHost.Run; otherwise the finally block
            // would dispose it as well.
            var open = window;
            window = null;
            var code = open is null
                ? HeadlessHost.Run(runtime, game, input, script, _options, _services.Output)
                : WindowHost.Run(open, runtime, game, input, script, _options, _services.Output, _services.Error, waiting);
            // An autoplay stop is reported ahead of a game failure and replaces the loop's own
            // code.
            if (input is PoseParty.Game.Development.AutoPlayer { StoppedBecause: { } why })
            {
                return Fail("autoplay stopped: " + why + ".");
            }

            return game.Failure is { } stopped ? Fail(stopped) : code;
        }
        catch (Exception e) when (e is DataFormatException or IOException or ArgumentException)
        {
            return Fail(e.Message);
        }
        finally
        {
            // The sinks go last, so lines logged while the window and runtime are disposed still
            // reach them.
            window?.Dispose();
            runtime?.Dispose();
            Log.RemoveSink(sink);
            LogFile.Close(logFile);
        }
    }

    // The runtime made on its own thread, its loading frames run up to the level's tap to start; the caller waits
    // for the thread and takes the runtime over.
    private (TaskCompletionSource<(Runtime, HostedGame)> Made, Thread Loading) StartMakingRuntime(DeferredRenderTargets waiting)
    {
        // Carries either the finished pair or the exception to the waiting thread.
        var made = new TaskCompletionSource<(Runtime, HostedGame)>();
        var loading = new Thread(() =>
        {
            try
            {
                var (runtime, game) = MakeRuntime();
                try
                {
                    game.SetContactShadows(!_options.NoShadows);
                    StartUpSteps.RunToTapToStart(runtime, game, waiting);
                    StartUpMarks.Mark("first level loaded");
                }
                catch
                {
                    // The caller has not received the runtime yet, so only this thread can release
                    // it.
                    runtime.Dispose();
                    throw;
                }

                made.SetResult((runtime, game));
            }
            catch (Exception e)
            {
                // An exception that escaped the thread would end the process; stored here, it
                // surfaces in Run instead.
                made.SetException(e);
            }
        })
        { Name = "first scenes", IsBackground = true };
        loading.Start();
        return (made, loading);
    }

    // The runtime with the game's first scenes loaded (or the built-in scene built).
    private (Runtime Runtime, HostedGame Game) MakeRuntime()
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            AssetsRoot = _options.AssetsDir,
            PersistentDataPath = _options.DataDir,
            ScreenWidth = _options.Width,
            ScreenHeight = _options.Height,
            SceneSource = _options.BuiltInScene is null ? null : BuiltInScenes.Source(),
        });
        // Until the return hands the runtime over, this method owns it and disposes it on any
        // exception.
        try
        {
            var game = new HostedGame(runtime);
            game.ForceMute(_options.Mute);
            StartUpMarks.Mark("runtime made");
            // An empty build list is only warned about; the run carries on.
            if (runtime.Scenes.Source.BuildList.Count == 0)
            {
                Log.Warning($"No scenes to play: {Path.Combine(_options.AssetsDir, "Scenes", "BuildList.json")} is missing or empty.");
            }

            if (_options.BuiltInScene is { } builtIn)
            {
                // The built-in scene is built on a runtime that has already started.
                runtime.Start();
                BuiltInScenes.Build(builtIn);
            }

            _services.ConfigureRuntime?.Invoke(runtime, _options);
            StartUpMarks.Mark("first scenes loaded");
            return (runtime, game);
        }
        catch
        {
            runtime.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Returns the code as well as printing, so callers can report and leave in one statement.
    /// </summary>
    private int Fail(string message)
    {
        _services.Error.WriteLine("poseparty: " + message);
        return ExitCodes.Failure;
    }

    /// <summary>Log lines to the command line's error stream.</summary>
    private sealed class WriterLogSink(TextWriter writer) : ILogSink
    {
        public void Write(LogLevel level, string message) =>
            writer.WriteLine(level switch { LogLevel.Error => "[error] ", LogLevel.Warning => "[warning] ", _ => "[info] " } + message);
    }
}
