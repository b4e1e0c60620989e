using System.Globalization;
using System.Numerics;

namespace PoseParty.Engine;

/// <summary>A timeline of pointer presses, moves, releases and keys, by frame number; replays the same way every run.</summary>
public sealed class ScriptedInputSource : IInputSource
{
    /// <summary>The highest frame number a script may name (and the most frames a run may be asked for): about 4.6 hours at 60 frames a second.</summary>
    public const int MaxFrame = 1_000_000;

    /// <summary>The largest script file that is read; a longer one is refused rather than read into memory.</summary>
    public const int MaxScriptBytes = 16 * 1024 * 1024;

    /// <summary>The largest distance from the origin a script's X or Y may give, in pixels.</summary>
    public const float MaxCoordinate = 1_000_000f;

    /// <summary>How much of a bad word an error quotes.</summary>
    private const int MaxQuoted = 80;

    private readonly List<ScriptedInputEvent> _events = [];
    private int _next;
    private int _frame;
    private bool _sorted = true;
    private Vector2 _pointer;
    private bool _pressed;
    private bool _pressedThisFrame;
    private bool _releasedThisFrame;
    private bool _touchEndPending;

    /// <summary>
    /// When true, event positions count Y down from the top edge of the screen, as in screenshots and image editors;
    /// otherwise from the bottom edge, as the engine's input does. Script files use the top-left origin.
    /// </summary>
    public bool FromTopLeft { get; init; }

    /// <summary>When true the pointer is also reported as touch 0 (as a phone would).</summary>
    public bool EmulateTouch { get; set; }

    /// <summary>Frames read so far.</summary>
    public int Frame => _frame;

    /// <summary>True when every scripted event has been played.</summary>
    public bool IsFinished => _next >= _events.Count;

    /// <summary>The frame of the last event; a player of the script can stop after it.</summary>
    public int LastFrame => _events.Count == 0 ? 0 : _events[^1].Frame;

    /// <summary>Presses the mouse button (or a touch) at a position in the given frame.</summary>
    public ScriptedInputSource Press(int frame, Vector2 position) => Add(new(frame, ScriptedInputKind.Press, position, Key.None));

    /// <summary>Moves the pointer to a position in the given frame.</summary>
    public ScriptedInputSource Move(int frame, Vector2 position) => Add(new(frame, ScriptedInputKind.Move, position, Key.None));

    /// <summary>Moves to a position and releases in the given frame.</summary>
    public ScriptedInputSource Release(int frame, Vector2 position) => Add(new(frame, ScriptedInputKind.Release, position, Key.None));

    /// <summary>Releases where the pointer is in the given frame.</summary>
    public ScriptedInputSource Release(int frame) => Add(new(frame, ScriptedInputKind.Release, null, Key.None));

    /// <summary>Presses a key in the given frame.</summary>
    public ScriptedInputSource KeyDown(int frame, Key key) => Add(new(frame, ScriptedInputKind.KeyDown, null, key));

    /// <summary>Releases a key in the given frame.</summary>
    public ScriptedInputSource KeyUp(int frame, Key key) => Add(new(frame, ScriptedInputKind.KeyUp, null, key));

    /// <summary>A key pressed on one frame and released on the next.</summary>
    public ScriptedInputSource KeyPress(int frame, Key key) => KeyDown(frame, key).KeyUp(frame + 1, key);

    /// <summary>Press, release on the next frame.</summary>
    public ScriptedInputSource Tap(int frame, Vector2 position) => Press(frame, position).Release(frame + 1, position);

    /// <summary>Press at from, move in steps to to, release there.</summary>
    public ScriptedInputSource Drag(int frame, Vector2 from, Vector2 to, int steps)
    {
        steps = Math.Max(1, steps);
        Press(frame, from);
        for (var i = 1; i <= steps; i++)
        {
            Move(frame + i, Vector2.Lerp(from, to, i / (float)steps));
        }

        return Release(frame + steps + 1, to);
    }

    private ScriptedInputSource Add(ScriptedInputEvent e)
    {
        if (_events.Count > 0 && e.Frame < _events[^1].Frame)
        {
            _sorted = false;
        }

        _events.Add(e);
        return this;
    }

    /// <summary>Feeds this frame's scripted events into the snapshot.</summary>
    public void Read(InputSnapshot snapshot)
    {
        if (!_sorted)
        {
            // Stable: events of one frame keep the order they were added in.
            var ordered = _events.Skip(_next).OrderBy(e => e.Frame).ToList();
            _events.RemoveRange(_next, _events.Count - _next);
            _events.AddRange(ordered);
            _sorted = true;
        }

        _frame++;
        _pressedThisFrame = false;
        _releasedThisFrame = false;
        var previous = _pointer;
        while (_next < _events.Count && _events[_next].Frame <= _frame)
        {
            var e = _events[_next++];
            if (e.Position is { } p)
            {
                _pointer = FromTopLeft ? new Vector2(p.X, (Runtime.CurrentOrNull?.ScreenHeight ?? 0) - p.Y) : p;
            }

            switch (e.Kind)
            {
                case ScriptedInputKind.Press:
                    _pressed = true;
                    _pressedThisFrame = true;
                    snapshot.SetPointer(_pointer);
                    snapshot.PressButton(0);
                    break;
                case ScriptedInputKind.Release:
                    _pressed = false;
                    _releasedThisFrame = true;
                    snapshot.SetPointer(_pointer);
                    snapshot.ReleaseButton(0);
                    break;
                case ScriptedInputKind.KeyDown:
                    snapshot.PressKey(e.Key);
                    break;
                case ScriptedInputKind.KeyUp:
                    snapshot.ReleaseKey(e.Key);
                    break;
            }
        }

        snapshot.SetPointer(_pointer);
        if (!EmulateTouch)
        {
            return;
        }

        if (_touchEndPending && !_pressedThisFrame)
        {
            // A touch that began and lifted in one frame ends on the next, so touch readers see both phases.
            _touchEndPending = false;
            snapshot.touchSupported = true;
            snapshot.AddTouch(new Touch(0, _pointer, TouchPhase.Ended, _pointer - previous));
            return;
        }

        _touchEndPending = _pressedThisFrame && _releasedThisFrame && !_pressed;
        if (_pressed || _pressedThisFrame || _releasedThisFrame)
        {
            snapshot.touchSupported = true;
            var phase = _pressedThisFrame ? TouchPhase.Began
                : _releasedThisFrame ? TouchPhase.Ended
                : _pointer != previous ? TouchPhase.Moved : TouchPhase.Stationary;
            snapshot.AddTouch(new Touch(0, _pointer, phase, _pointer - previous));
        }
    }

    /// <summary>
    /// Reads and parses a script file of at most <see cref="MaxScriptBytes"/> bytes (a pipe or device is read only up
    /// to that limit). Throws <see cref="FormatException"/> naming the file for a bad or too long script, and the
    /// file system's error when it cannot be read.
    /// </summary>
    public static ScriptedInputSource ReadFile(string path)
    {
        if (Directory.Exists(path))
        {
            throw new FormatException($"{path}: is a folder, not a script file.");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var buffer = new byte[64 * 1024];
        using var text = new MemoryStream();
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (text.Length + n > MaxScriptBytes)
            {
                throw new FormatException($"{path}: the script is larger than {MaxScriptBytes / (1024 * 1024)} MB; it was not read.");
            }

            text.Write(buffer, 0, n);
        }

        return Parse(System.Text.Encoding.UTF8.GetString(text.GetBuffer(), 0, (int)text.Length), path);
    }

    /// <summary>A word from the file as an error quotes it: at most 80 characters, control characters escaped.</summary>
    private static string Clip(string word)
    {
        var shown = word.Length > MaxQuoted ? word[..MaxQuoted] + "..." : word;
        return shown.Any(char.IsControl)
            ? string.Concat(shown.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()))
            : shown;
    }

    /// <summary>
    /// Reads a script file: one event a line, "FRAME press X Y", "FRAME move X Y", "FRAME release [X Y]",
    /// "FRAME key NAME" (down then up on the next frame), "FRAME keydown NAME", "FRAME keyup NAME"; '#' starts a comment.
    /// X and Y are window pixels from the top-left corner, as in a screenshot.
    /// </summary>
    public static ScriptedInputSource Parse(string text, string fileName)
    {
        var source = new ScriptedInputSource { FromTopLeft = true };
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw;
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }

            string Where() => $"{fileName}, line {lineNo}";
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1 || frame > MaxFrame)
            {
                throw new FormatException($"{Where()}: expected 'FRAME ACTION ...' with a frame number from 1 to {MaxFrame}, got '{Clip(line.Trim())}'.");
            }

            Vector2 Point(int at)
            {
                if (parts.Length < at + 2 ||
                    !float.TryParse(parts[at], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ||
                    !float.TryParse(parts[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                {
                    throw new FormatException($"{Where()}: '{Clip(parts[1])}' needs two numbers, X and Y.");
                }

                // A window is never that big; infinities and NaN would poison every position computed from them.
                if (!float.IsFinite(x) || !float.IsFinite(y) || Math.Abs(x) > MaxCoordinate || Math.Abs(y) > MaxCoordinate)
                {
                    throw new FormatException(
                        $"{Where()}: '{Clip(parts[1])}' needs X and Y from -1000000 to 1000000, got '{Clip(parts[at])} {Clip(parts[at + 1])}'.");
                }

                return new Vector2(x, y);
            }

            Key KeyArg()
            {
                // Key names only: a number would parse as any value of the enumeration, known key or not.
                if (parts.Length < 3 || !char.IsLetter(parts[2][0]) || !Enum.TryParse<Key>(parts[2], true, out var k) || k == Key.None || !Enum.IsDefined(k))
                {
                    var got = parts.Length < 3 ? string.Empty : parts[2];
                    // Only a word of a key name's length gets a suggestion; anything longer is no mistyped name.
                    var hint = got.Length is > 0 and <= 24 && NearestKeyName(got) is { } near ? $" Did you mean '{near}'?" : string.Empty;
                    throw new FormatException($"{Where()}: '{Clip(parts[1])}' needs a key name such as P, Space or F2, got '{Clip(got)}'.{hint}");
                }

                return k;
            }

            switch (parts[1].ToLowerInvariant())
            {
                case "press":
                    source.Press(frame, Point(2));
                    break;
                case "move":
                    source.Move(frame, Point(2));
                    break;
                case "release":
                    if (parts.Length > 2)
                    {
                        source.Release(frame, Point(2));
                    }
                    else
                    {
                        source.Release(frame);
                    }

                    break;
                case "key":
                    source.KeyPress(frame, KeyArg());
                    break;
                case "keydown":
                    source.KeyDown(frame, KeyArg());
                    break;
                case "keyup":
                    source.KeyUp(frame, KeyArg());
                    break;
                default:
                    throw new FormatException($"{Where()}: unknown action '{Clip(parts[1])}' (press, move, release, key, keydown, keyup).");
            }
        }

        return source;
    }

    /// <summary>The key name a mistyped one most likely meant: the shortest that starts with it, else the fewest edits away.</summary>
    public static string? NearestKeyName(string name)
    {
        string? best = null;
        var bestCost = int.MaxValue;
        foreach (var key in Enum.GetNames<Key>())
        {
            if (key == nameof(Key.None))
            {
                continue;
            }

            var cost = key.StartsWith(name, StringComparison.OrdinalIgnoreCase) ? key.Length - name.Length - 100 : Edits(name, key);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = key;
            }
        }

        return bestCost <= Math.Max(2, name.Length / 2) ? best : null;
    }

    private static int Edits(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            row[j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                var same = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]);
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (same ? 0 : 1));
                diagonal = above;
            }
        }

        return row[b.Length];
    }
}

internal enum ScriptedInputKind
{
    Press,
    Move,
    Release,
    KeyDown,
    KeyUp,
}

internal readonly record struct ScriptedInputEvent(int Frame, ScriptedInputKind Kind, Vector2? Position, Key Key);
