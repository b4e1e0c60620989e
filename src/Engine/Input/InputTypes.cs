using System.Numerics;

namespace PoseParty.Engine;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>One finger on the screen this frame. Positions are pixels, origin at the bottom-left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;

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
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period,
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
    public const int MaxTouches = 10;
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

    public int touchCount { get; private set; }

    public Vector2 mousePosition { get; private set; }

    public float scrollDelta { get; set; }

    /// <summary>True when the frame's pointer is a touch screen's (the mouse functions then report the first touch too).</summary>
    public bool touchSupported { get; set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touchCount} touches this frame.");
        }

        return _touches[index];
    }

    public bool GetMouseButton(int button) => (uint)button < ButtonCount && (_buttonHeld[button] || _buttonDown[button]);

    public bool GetMouseButtonDown(int button) => (uint)button < ButtonCount && _buttonDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < ButtonCount && _buttonUp[button];

    public bool GetKey(Key key) => _keyHeld[(int)key] || _keyDown[(int)key];

    public bool GetKeyDown(Key key) => _keyDown[(int)key];

    public bool GetKeyUp(Key key) => _keyUp[(int)key];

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

    public static int touchCount => Snapshot.touchCount;

    public static bool touchSupported => Snapshot.touchSupported;

    public static Touch GetTouch(int index) => Snapshot.GetTouch(index);

    public static Vector3 mousePosition => new(Snapshot.mousePosition, 0f);

    public static float mouseScrollDelta => Snapshot.scrollDelta;

    public static bool GetMouseButton(int button) => Snapshot.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => Snapshot.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => Snapshot.GetMouseButtonUp(button);

    public static bool GetKey(Key key) => Snapshot.GetKey(key);

    public static bool GetKeyDown(Key key) => Snapshot.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => Snapshot.GetKeyUp(key);

    public static bool anyKeyDown => Snapshot.anyKeyDown;
}
