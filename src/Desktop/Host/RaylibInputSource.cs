/*
 * Turns Raylib's polled input state into the events of one InputSnapshot per call to Read. Mouse
 * buttons and keys are passed on as press and release edges, while touches arrive as bare ids and
 * positions, so their phases are worked out by comparing them with the touches kept from the
 * previous call. That makes the instance stateful: Read should run once for each frame, on the
 * same instance, or edges are missed and movement is measured over the wrong span.
 */
using System.Numerics;
using PoseParty.Engine;
using Raylib_cs;
using Key = PoseParty.Engine.Key;

namespace PoseParty.Desktop;

/// <summary>
/// The window's pointer, touches, keys and wheel, read from Raylib once per frame into the engine's snapshot.
/// Raylib's positions have the origin top-left; the engine's bottom-left.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] KeyMap = BuildKeyMap();
    /// <summary>
    /// The position in this array is the button number given to the snapshot: 0 left, 1 right, 2
    /// middle.
    /// </summary>
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly int[] _touchIds = new int[InputSnapshot.MaxTouches];
    private readonly Vector2[] _touchPositions = new Vector2[InputSnapshot.MaxTouches];
    private readonly int[] _previousIds = new int[InputSnapshot.MaxTouches];
    private readonly Vector2[] _previousPositions = new Vector2[InputSnapshot.MaxTouches];
    /// <summary>
    /// Only the first _previousCount entries of the previous arrays are valid; later ones may hold
    /// stale ids from a frame with more fingers.
    /// </summary>
    private int _previousCount;

    public void Read(InputSnapshot snapshot)
    {
        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        snapshot.SetPointer(ToEngine(mouse, height));
        for (var b = 0; b < Buttons.Length; b++)
        {
            if (Raylib.IsMouseButtonPressed(Buttons[b]))
            {
                snapshot.PressButton(b);
            }

            if (Raylib.IsMouseButtonReleased(Buttons[b]))
            {
                snapshot.ReleaseButton(b);
            }
        }

        snapshot.scrollDelta = Raylib.GetMouseWheelMove();
        ReadTouches(snapshot, height);
        foreach (var (raylib, engine) in KeyMap)
        {
            if (Raylib.IsKeyPressed(raylib))
            {
                snapshot.PressKey(engine);
            }

            if (Raylib.IsKeyReleased(raylib))
            {
                snapshot.ReleaseKey(engine);
            }
        }
    }

    /// <summary>The engine keys the window reports (each Raylib key maps to one).</summary>
    internal static IEnumerable<Key> MappedKeys
    {
        get
        {
            foreach (var (_, engine) in KeyMap)
            {
                yield return engine;
            }
        }
    }

    /// <summary>Raylib pixel position (top-left origin) to the engine's (bottom-left origin).</summary>
    public static Vector2 ToEngine(Vector2 raylib, int screenHeight) => new(raylib.X, screenHeight - raylib.Y);

    private void ReadTouches(InputSnapshot snapshot, int height)
    {
        // Touches beyond the snapshot's maximum are ignored, which also keeps the fixed arrays
        // from overrunning.
        var count = Math.Min(Raylib.GetTouchPointCount(), InputSnapshot.MaxTouches);
        for (var i = 0; i < count; i++)
        {
            _touchIds[i] = Raylib.GetTouchPointId(i);
            _touchPositions[i] = ToEngine(Raylib.GetTouchPosition(i), height);
        }

        // Stays true for one frame after the last finger lifts, because that frame still carries
        // its Ended touch.
        snapshot.touchSupported = count > 0 || _previousCount > 0;
        for (var i = 0; i < count; i++)
        {
            // Fingers are matched by id, not by index, since a finger's place in the list can
            // change when another one lifts.
            var previous = IndexOf(_previousIds, _previousCount, _touchIds[i]);
            TouchPhase phase;
            var delta = Vector2.Zero;
            if (previous < 0)
            {
                phase = TouchPhase.Began;
            }
            else
            {
                // Any movement counts, with no threshold: from (100, 500) to (103, 500) gives a
                // delta of (3, 0) and Moved, while an identical position gives Stationary.
                delta = _touchPositions[i] - _previousPositions[previous];
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }

            snapshot.AddTouch(new Touch(_touchIds[i], _touchPositions[i], phase, delta));
        }

        // A finger that is gone ends at the place it was last seen.
        for (var p = 0; p < _previousCount; p++)
        {
            if (IndexOf(_touchIds, count, _previousIds[p]) < 0)
            {
                snapshot.AddTouch(new Touch(_previousIds[p], _previousPositions[p], TouchPhase.Ended));
            }
        }

        // Must come last, because both loops above compare against the previous frame. With no
        // touches it copies nothing and sets the count to 0, so each finger's end is reported
        // once.
        Array.Copy(_touchIds, _previousIds, count);
        Array.Copy(_touchPositions, _previousPositions, count);
        _previousCount = count;
    }

    /// <summary>
    /// Searches only the first count entries, so stale ids behind them cannot match; returns -1
    /// when the id is absent.
    /// </summary>
    private static int IndexOf(int[] ids, int count, int id)
    {
        for (var i = 0; i < count; i++)
        {
            if (ids[i] == id)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The loops rely on letters, digits and function keys having consecutive values in both enums,
    /// so an offset of 2 from A gives C on each side. A key left out of this table is never
    /// reported to the engine.
    /// </summary>
    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++)
        {
            map.Add((KeyboardKey.A + i, Key.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            map.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        }

        for (var i = 0; i < 12; i++)
        {
            map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        }

        map.Add((KeyboardKey.Space, Key.Space));
        map.Add((KeyboardKey.Enter, Key.Enter));
        // Both Enter keys feed the same engine key, so MappedKeys yields Enter twice and releasing
        // either one reports a release.
        map.Add((KeyboardKey.KpEnter, Key.Enter));
        map.Add((KeyboardKey.Escape, Key.Escape));
        map.Add((KeyboardKey.Backspace, Key.Backspace));
        map.Add((KeyboardKey.Tab, Key.Tab));
        map.Add((KeyboardKey.Left, Key.LeftArrow));
        map.Add((KeyboardKey.Right, Key.RightArrow));
        map.Add((KeyboardKey.Up, Key.UpArrow));
        map.Add((KeyboardKey.Down, Key.DownArrow));
        map.Add((KeyboardKey.LeftShift, Key.LeftShift));
        map.Add((KeyboardKey.RightShift, Key.RightShift));
        map.Add((KeyboardKey.LeftControl, Key.LeftControl));
        map.Add((KeyboardKey.RightControl, Key.RightControl));
        map.Add((KeyboardKey.LeftAlt, Key.LeftAlt));
        map.Add((KeyboardKey.RightAlt, Key.RightAlt));
        map.Add((KeyboardKey.Minus, Key.Minus));
        map.Add((KeyboardKey.Equal, Key.Equals));
        map.Add((KeyboardKey.Comma, Key.Comma));
        map.Add((KeyboardKey.Period, Key.Period));
        return [.. map];
    }
}
