using System.Numerics;

namespace PoseParty.Engine;

/// <summary>Where a touch is in its life.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched down this frame.</summary>
    Began = 0,
    /// <summary>The finger moved this frame.</summary>
    Moved = 1,
    /// <summary>The finger rests on the screen.</summary>
    Stationary = 2,
    /// <summary>The finger lifted this frame.</summary>
    Ended = 3,
    /// <summary>The touch was cancelled by the system.</summary>
    Canceled = 4,
}

/// <summary>One finger on the screen this frame. Positions are pixels, origin at the bottom-left.</summary>
public struct Touch
{
    /// <summary>Identifies the finger while it touches.</summary>
    public int fingerId;
    /// <summary>Screen position in pixels, origin bottom-left.</summary>
    public Vector2 position;
    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 deltaPosition;
    /// <summary>The touch's phase this frame.</summary>
    public TouchPhase phase;

    /// <summary>A touch with its finger id, position and phase.</summary>
    public Touch(int fingerId, Vector2 position, TouchPhase phase, Vector2 deltaPosition = default)
    {
        this.fingerId = fingerId;
        this.position = position;
        this.phase = phase;
        this.deltaPosition = deltaPosition;
    }
}

/// <summary>Keys the game and the host read.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None = 0,
#pragma warning disable CS1591 // Key names say which key they are.
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period,
#pragma warning restore CS1591
}

/// <summary>Feeds the engine one frame of input; Desktop reads the window, tests a scripted timeline.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's pointer, touches and keys into the snapshot (edges were cleared already).</summary>
    void Read(InputSnapshot snapshot);
}

/// <summary>The input of one frame as the game sees it.</summary>
public sealed class InputSnapshot
{
    /// <summary>Most touches a frame keeps.</summary>
    public const int MaxTouches = 10;
    /// <summary>Mouse buttons tracked (left, right, middle).</summary>
    public const int ButtonCount = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly bool[] _buttonHeld = new bool[ButtonCount];
    private readonly bool[] _buttonDown = new bool[ButtonCount];
    private readonly bool[] _buttonUp = new bool[ButtonCount];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private bool _edges;

    /// <summary>Touches this frame.</summary>
    public int touchCount { get; private set; }

    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    public Vector2 mousePosition { get; private set; }

    /// <summary>Scroll wheel movement this frame.</summary>
    public float scrollDelta { get; set; }

    /// <summary>True when the frame's pointer is a touch screen's (the mouse functions then report the first touch too).</summary>
    public bool touchSupported { get; set; }

    /// <summary>The touch at an index below touchCount.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touchCount} touches this frame.");
        }

        return _touches[index];
    }

    /// <summary>True while the button is held (0 left, 1 right, 2 middle).</summary>
    public bool GetMouseButton(int button) => (uint)button < ButtonCount && (_buttonHeld[button] || _buttonDown[button]);

    /// <summary>True in the frame the button went down.</summary>
    public bool GetMouseButtonDown(int button) => (uint)button < ButtonCount && _buttonDown[button];

    /// <summary>True in the frame the button went up.</summary>
    public bool GetMouseButtonUp(int button) => (uint)button < ButtonCount && _buttonUp[button];

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => _keyHeld[(int)key] || _keyDown[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => _keyDown[(int)key];

    /// <summary>True in the frame the key went up.</summary>
    public bool GetKeyUp(Key key) => _keyUp[(int)key];

    /// <summary>True when any key went down this frame.</summary>
    public bool anyKeyDown
    {
        get
        {
            foreach (var k in _keyDown)
            {
                if (k)
                {
                    return true;
                }
            }

            return _buttonDown[0] || _buttonDown[1] || _buttonDown[2];
        }
    }

    /// <summary>Clears the frame's edges and touches; held buttons and keys stay held.</summary>
    internal void BeginFrame()
    {
        // Most frames have no edges to clear.
        if (_edges)
        {
            _edges = false;
            Array.Clear(_buttonDown);
            Array.Clear(_buttonUp);
            Array.Clear(_keyDown);
            Array.Clear(_keyUp);
        }

        touchCount = 0;
        scrollDelta = 0f;
    }

    /// <summary>Sets the pointer position.</summary>
    public void SetPointer(Vector2 position) => mousePosition = position;

    /// <summary>A press this frame. A press and a release in one frame both count.</summary>
    public void PressButton(int button)
    {
        if ((uint)button >= ButtonCount || _buttonHeld[button])
        {
            return;
        }

        _buttonDown[button] = true;
        _edges = true;
        _buttonHeld[button] = true;
    }

    /// <summary>Releases a mouse button (up this frame).</summary>
    public void ReleaseButton(int button)
    {
        if ((uint)button >= ButtonCount || !_buttonHeld[button])
        {
            return;
        }

        _buttonUp[button] = true;
        _edges = true;
        _buttonHeld[button] = false;
    }

    /// <summary>Presses a key (down this frame).</summary>
    public void PressKey(Key key)
    {
        if (_keyHeld[(int)key])
        {
            return;
        }

        _keyDown[(int)key] = true;
        _edges = true;
        _keyHeld[(int)key] = true;
    }

    /// <summary>Releases a key (up this frame).</summary>
    public void ReleaseKey(Key key)
    {
        if (!_keyHeld[(int)key])
        {
            return;
        }

        _keyUp[(int)key] = true;
        _edges = true;
        _keyHeld[(int)key] = false;
    }

    /// <summary>Adds a touch to this frame (beyond MaxTouches it is dropped).</summary>
    public void AddTouch(Touch touch)
    {
        if (touchCount < MaxTouches)
        {
            _touches[touchCount++] = touch;
        }
    }

    /// <summary>Releases everything held (focus lost, source changed).</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < ButtonCount; i++)
        {
            ReleaseButton(i);
        }

        for (var k = 0; k < KeyCount; k++)
        {
            ReleaseKey((Key)k);
        }
    }
}

/// <summary>This frame's input of the current runtime.</summary>
public static class Input
{
    private static InputSnapshot Snapshot => Runtime.Current.Input;

    /// <summary>Touches this frame.</summary>
    public static int touchCount => Snapshot.touchCount;

    /// <summary>True when the input source gives touches.</summary>
    public static bool touchSupported => Snapshot.touchSupported;

    /// <summary>The touch at an index below touchCount.</summary>
    public static Touch GetTouch(int index) => Snapshot.GetTouch(index);

    /// <summary>Pointer position in pixels, origin bottom-left (z is 0).</summary>
    public static Vector3 mousePosition => new(Snapshot.mousePosition, 0f);

    /// <summary>Scroll wheel movement this frame.</summary>
    public static float mouseScrollDelta => Snapshot.scrollDelta;

    /// <summary>True while the button is held (0 left, 1 right, 2 middle).</summary>
    public static bool GetMouseButton(int button) => Snapshot.GetMouseButton(button);

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetMouseButtonDown(int button) => Snapshot.GetMouseButtonDown(button);

    /// <summary>True in the frame the button went up.</summary>
    public static bool GetMouseButtonUp(int button) => Snapshot.GetMouseButtonUp(button);

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => Snapshot.GetKey(key);

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(Key key) => Snapshot.GetKeyDown(key);

    /// <summary>True in the frame the key went up.</summary>
    public static bool GetKeyUp(Key key) => Snapshot.GetKeyUp(key);

    /// <summary>True when any key went down this frame.</summary>
    public static bool anyKeyDown => Snapshot.anyKeyDown;
}
