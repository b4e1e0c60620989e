using System.Diagnostics;
using PoseParty.Engine;
using PoseParty.Game.Hosting;
using Raylib_cs;
using Key = PoseParty.Engine.Key;

namespace PoseParty.Desktop;

/// <summary>
/// The steps of one window frame, in the order the loop calls them: host keys, the game's step, the frame cap, the
/// audio, the screenshot, the stop test. Nothing here allocates in steady state.
/// </summary>
internal sealed class WindowFrame
{
    private readonly Runtime _runtime;
    private readonly IHostedGame _game;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudio _audio;
    private readonly AudioState _audioState;
    private readonly RaylibInputSource _windowInput = new();
    private readonly IInputSource _frameInput;
    private readonly ScriptedInputSource? _script;
    private readonly LaunchOptions _options;
    private readonly AssetWatcher? _watcher;
    private readonly FrameRateTest? _rateTest;
    private readonly TextWriter _error;
    private readonly FrameTiming _stats = new();
    private readonly Stopwatch _frameWatch = Stopwatch.StartNew();
    private readonly bool _fixedStep;
    private double _lastFrameSeconds;
    private int _appliedRate = Application.targetFrameRate;
    private long _frameStartBytes;
    private int _frames;

    public WindowFrame(Runtime runtime, IHostedGame game, RaylibRenderer renderer, RaylibAudio audio, IInputSource? input,
        ScriptedInputSource? script, LaunchOptions options, AssetWatcher? watcher, FrameRateTest? rateTest, TextWriter error)
    {
        _runtime = runtime;
        _game = game;
        _renderer = renderer;
        _audio = audio;
        _audioState = runtime.GetService<AudioState>();
        _frameInput = input ?? _windowInput;
        _script = script;
        _options = options;
        _watcher = watcher;
        _rateTest = rateTest;
        _error = error;
        _fixedStep = WindowHost.FixedFrameTime(options);
    }

    /// <summary>Esc, F11 and F2; false when Esc quits (no pause panel to take it).</summary>
    public bool HostKeys()
    {
        // Host keys come from the keyboard, and from a scripted run's input too.
        var scripted = !ReferenceEquals(_frameInput, _windowInput) && _frames > 0;
        if (HostKey(KeyboardKey.Escape, Key.Escape, scripted) && !_game.HasPausePanel)
        {
            return false;
        }

        if (HostKey(KeyboardKey.F11, Key.F11, scripted))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        // A Release build has no debug overlay, gizmos or development panel.
        if (HostKey(KeyboardKey.F2, Key.F2, scripted))
        {
            _renderer.ShowDebug = !_renderer.ShowDebug && !_game.IsRelease;
        }

        return true;
    }

    /// <summary>The watcher's poll and the game's step (which draws), timed.</summary>
    public void StepGame()
    {
        _runtime.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Timing, scripted and frame-count runs step a fixed 1/60 s, so every run shows the same frames.
        _watcher?.Poll(_frames == 0 || _fixedStep ? HeadlessHost.FrameTime : Raylib.GetFrameTime());
        _runtime.Clock.RealFrameTime = (float)_lastFrameSeconds;
        _frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
        _runtime.Step(_frames == 0 || _fixedStep || _options.ReportTiming ? HeadlessHost.FrameTime : Raylib.GetFrameTime(), _frameInput);
        _stats.Add(_frameWatch.Elapsed.TotalMilliseconds, _renderer.LastDrawMs, _renderer.LastDrawThreadMs, _renderer.LastUiThreadMs,
            _renderer.LastDrawAllocatedBytes, _renderer.LastDrawCalls, _renderer.LastVertices, _renderer.LastTriangles, _game.TopScreen);
        _lastFrameSeconds = _frameWatch.Elapsed.TotalSeconds;
        _rateTest?.Add(_appliedRate, _lastFrameSeconds);
    }

    /// <summary>The game may ask for another frame cap (the frame-rate tester does); 0 or less is uncapped.</summary>
    public void FollowFrameCap()
    {
        if (Application.targetFrameRate != _appliedRate && !_options.ReportTiming)
        {
            _appliedRate = Application.targetFrameRate;
            Raylib.SetTargetFPS(FrameCap.Target(_options, _appliedRate));
        }

        _frameWatch.Restart();
        _frames++;
    }

    /// <summary>The frame's sound requests to the device; the frame's allocation is counted up to here.</summary>
    public void PlayAudio()
    {
        _audio.Update(_audioState);
        _stats.AddFrameBytes(GC.GetAllocatedBytesForCurrentThread() - _frameStartBytes);
    }

    /// <summary>A PNG of this frame when --screenshot asked for it.</summary>
    public void TakeScreenshot()
    {
        if (_options.ScreenshotPath is { } shotPath && IsShotFrame(_options.ScreenshotFrames, _frames))
        {
            _renderer.SaveLastFrame(WindowHost.ShotAt(shotPath, _frames), _error);
        }
    }

    /// <summary>The frame count or the script is done, or the game stopped on a failure.</summary>
    public bool RunIsOver() => HeadlessHost.ShouldStop(_frames, _script, _options) || _game.Failure is not null;

    public string TimingSummary()
    {
        var byScreen = _stats.ByScreen();
        return _stats.Summary(_frames) + $", merged-group rebuilds {_renderer.BatchRebuilds}" +
            (byScreen.Length == 0 ? string.Empty : Environment.NewLine + byScreen);
    }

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

    private bool HostKey(KeyboardKey raylib, Key engine, bool scripted) =>
        Raylib.IsKeyPressed(raylib) || (scripted && _runtime.Input.GetKeyDown(engine));
}
