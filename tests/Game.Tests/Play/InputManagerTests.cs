/*
 * Feeds scripted presses to the input manager and checks which of Tap, Hold and Up it sends, in
 * which frame, and how far the pointer moved on the tap plane. The handlers write to the shared
 * list _calls, and Run empties it before each frame and keeps a copy per frame. The manager's
 * events are static, so Dispose has to take the handlers off again. A separate class checks the
 * text that the debug listener shows.
 */
using System.Numerics;
using Core;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Play;

/// <summary>Touches and the mouse become Tap, Hold and Up with positions on the tap plane.</summary>
public sealed class InputManagerTests : IDisposable
{
    private readonly Runtime _runtime;
    private readonly List<string> _calls = [];
    private readonly QX_Input_InputManager _manager;

    public InputManagerTests()
    {
        _runtime = new Runtime(new RuntimeOptions { SceneSource = new InMemorySceneSource().Add("Main", _ => { }) });
        _runtime.Start();
        // The movement tests depend on this camera, since pixel distances are turned into
        // distances on a plane in front of it.
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();
        _manager = QX_Input_InputManager.Instance;
        QX_Input_InputManager.Tap += OnTap;
        QX_Input_InputManager.Hold += OnHold;
        QX_Input_InputManager.Up += OnUp;
    }

    private void OnTap() => _calls.Add("Tap");

    private void OnHold() => _calls.Add("Hold");

    private void OnUp() => _calls.Add("Up");

    /// <summary>
    /// Static events outlive a test. Handlers left on them would keep this instance alive and go on
    /// being called in later tests.
    /// </summary>
    public void Dispose()
    {
        QX_Input_InputManager.Tap -= OnTap;
        QX_Input_InputManager.Hold -= OnHold;
        QX_Input_InputManager.Up -= OnUp;
        _runtime.Dispose();
    }

    /// <summary>
    /// Returns the calls frame by frame: index 0 holds what script frame 1 sent. Each entry is a
    /// copy because _calls is emptied and used again.
    /// </summary>
    private List<string>[] Run(ScriptedInputSource input, int frames)
    {
        var perFrame = new List<string>[frames];
        for (var i = 0; i < frames; i++)
        {
            _calls.Clear();
            _runtime.Step(1f / 60f, input);
            perFrame[i] = [.. _calls];
        }

        return perFrame;
    }

    [Fact]
    public void A_mouse_click_held_for_three_frames_gives_tap_and_holds_then_up()
    {
        // Script frames 1 and 4 are indexes 0 and 3. The press frame gives both Tap and Hold, and
        // the release frame gives Up without a Hold.
        var input = new ScriptedInputSource().Press(1, new Vector2(270, 480)).Release(4, new Vector2(270, 480));
        var frames = Run(input, 4);
        Assert.Equal(["Tap", "Hold"], frames[0]);
        Assert.Equal(["Hold"], frames[1]);
        Assert.Equal(["Hold"], frames[2]);
        Assert.Equal(["Up"], frames[3]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Movement_is_measured_on_the_tap_plane_summed_over_the_press_and_cleared_by_the_release(int moves)
    {
        Vector3 totalAtUp = default;
        // The total is read inside Up because it is back at zero once the frame is over, as the
        // last assertion checks.
        QX_Input_InputManager.Up += () => totalAtUp = _manager.TotalTouchTouchMovement;
        var input = new ScriptedInputSource().Press(1, new Vector2(270, 480));
        for (var i = 1; i <= moves; i++)
        {
            input.Move(1 + i, new Vector2(270 + (100 * i), 480));
        }

        input.Release(2 + moves, new Vector2(270 + (100 * moves), 480));
        Run(input, 2 + moves);

        // 100 pixels a move at a plane 3 units ahead: the camera's width there is 2 * 3 * tan(fov/2) * aspect.
        var widthAtPlane = 2f * 3f * MathF.Tan(30f * MathUtil.Deg2Rad) * (540f / 960f);
        // The width works out at about 1.949 units, so one move of 100 of the 540 pixels is about
        // 0.361 and three are about 1.083. A total that kept just the last move would fail the
        // second row.
        Assert.Equal(moves * 100f / 540f * widthAtPlane, totalAtUp.X, 3);
        Assert.Equal(0f, totalAtUp.Y, 3);
        Assert.Equal(Vector3.Zero, _manager.TotalTouchTouchMovement);
    }

    [Fact]
    public void A_press_over_a_ui_widget_is_swallowed_whole_unless_ui_clicks_are_enabled()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = new SceneObject("Button", canvas.transform);
        var rect = button.AddComponent<RectTransform>();
        // Anchored to the centre of the 540 x 960 screen, the 200 x 200 button lies under (270,
        // 480) but not under (10, 10).
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(200, 200);
        button.AddComponent<Image>();

        // The pointer leaves the button while pressed, yet nothing may be sent: where the press
        // began decides for the whole press.
        var overButton = new ScriptedInputSource().Press(1, new Vector2(270, 480)).Move(2, new Vector2(10, 10)).Release(3, new Vector2(10, 10));
        Assert.All(Run(overButton, 3), f => Assert.Empty(f));

        _manager.enableUIClick = true;
        // A new script counts its frames from 1 again, although the runtime has already run three.
        var again = new ScriptedInputSource().Press(1, new Vector2(270, 480)).Release(2, new Vector2(270, 480));
        var frames = Run(again, 2);
        Assert.Equal(["Tap", "Hold"], frames[0]);
        Assert.Equal(["Up"], frames[1]);
    }

    [Theory]
    // Moves and a release whose press the manager never saw (it began before the manager, or over UI) send nothing.
    [InlineData("Ended", "")]
    [InlineData("Moved,Ended", "")]
    [InlineData("Began,Moved,Ended", "Tap,Hold,Up")]
    [InlineData("Began,Ended", "Tap,Up")]
    public void Hold_and_Up_follow_only_a_press_the_manager_saw(string phases, string expected)
    {
        // The phases go straight to HandleTouch without stepping a frame. Began alone gives just
        // Tap, and Hold needs a Moved.
        foreach (var phase in phases.Split(','))
        {
            _manager.HandleTouch(-1, new Vector2(270, 480), Enum.Parse<TouchPhase>(phase));
        }

        Assert.Equal(expected, string.Join(',', _calls));
    }

    [Fact]
    public void A_resting_finger_gives_no_hold_and_a_listener_connects_once()
    {
        var listener = new SceneObject("Listener").AddComponent<CountingHandler>();
        // Switching off and on must not leave two connections, and setting true twice must not add
        // one. Otherwise the single tap would count more than once.
        listener.enabled = false;
        listener.enabled = true;
        listener.enabled = true;
        // Unlike the held mouse button, an emulated finger that rests sends no Hold, not even in
        // the press frame.
        var input = new ScriptedInputSource { EmulateTouch = true }.Press(1, new Vector2(100, 100)).Release(4, new Vector2(100, 100));
        var frames = Run(input, 5);
        Assert.Equal(["Tap"], frames[0]);
        Assert.Empty(frames[1]);
        Assert.Equal(1, listener.Taps);

        listener.enabled = false;
        Run(new ScriptedInputSource().Tap(1, new Vector2(5, 5)), 2);
        Assert.Equal(1, listener.Taps);
    }

    [Fact]
    public void Connecting_an_already_connected_listener_again_adds_nothing_and_one_disconnect_removes_it()
    {
        var listener = new SceneObject("Listener").AddComponent<CountingHandler>();
        // The enabled component is already connected, so this is the repeated call under test.
        listener.Connect();
        Run(new ScriptedInputSource().Tap(1, new Vector2(100, 100)), 2);
        Assert.Equal(1, listener.Taps);

        listener.Disconnect();
        Run(new ScriptedInputSource().Tap(1, new Vector2(100, 100)), 2);
        Assert.Equal(1, listener.Taps);
    }

    /// <summary>
    /// Makes the protected connect and disconnect calls reachable for the tests and counts the taps
    /// that arrive.
    /// </summary>
    private sealed class CountingHandler : QX_Input_InputHandler
    {
        public int Taps;

        public void Connect() => ConnectInputs();

        public void Disconnect() => DeConnectInputs();

        protected override void OnTap() => Taps++;
    }
}

/// <summary>The debug listener shows the press's movement at the release and zero a frame later.</summary>
public sealed class InputDebugListenerTests
{
    [Fact]
    public void The_listener_shows_tap_up_and_then_the_cleared_movement()
    {
        using var runtime = new Runtime(new RuntimeOptions { SceneSource = new InMemorySceneSource().Add("Main", _ => { }) });
        runtime.Start();
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // The value is thrown away; the access itself makes sure the manager is there before the
        // listener is added.
        _ = QX_Input_InputManager.Instance;
        var texts = new SceneObject("Texts");
        var listener = texts.AddComponent<QX_Input_Test_InputDebugListener>();
        listener.infoText = new SceneObject("Info").AddComponent<Text>();
        listener.totalMovementText = new SceneObject("Total").AddComponent<Text>();
        listener.deltaMovementText = new SceneObject("Delta").AddComponent<Text>();
        var input = new ScriptedInputSource().Press(1, new Vector2(100, 100)).Move(2, new Vector2(200, 100)).Release(3, new Vector2(200, 100));
        // Stops right after the release frame, when the text still has to show the movement of the
        // press.
        for (var i = 0; i < 3; i++)
        {
            runtime.Step(1f / 60f, input);
        }

        Assert.Equal("On tap up", listener.infoText.text);
        Assert.StartsWith("Total movement is (0.", listener.totalMovementText.text, StringComparison.Ordinal);
        // A zero total would also begin with "(0.", so the check above needs this one to prove
        // that movement was shown.
        Assert.NotEqual("Total movement is (0.00, 0.00, 0.00)", listener.totalMovementText.text);
        // The script has nothing left to send, so this frame only lets the listener pick up the
        // cleared total.
        runtime.Step(1f / 60f, input);
        Assert.Equal("Total movement is (0.00, 0.00, 0.00)", listener.totalMovementText.text);
    }
}
