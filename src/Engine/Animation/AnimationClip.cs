using System.Numerics;

namespace PoseParty.Engine;

/// <summary>What happens after the last key of a clip.</summary>
public enum AnimationWrapMode
{
    /// <summary>Plays once and holds the last pose.</summary>
    Once = 0,
    /// <summary>Plays on from the start again after the end.</summary>
    Loop = 1,
}

/// <summary>The property a track writes on the object at its path.</summary>
public enum AnimationProperty
{
    /// <summary>The local position of the transform at the track's path.</summary>
    LocalPosition = 0,

    /// <summary>Quaternion keys [x, y, z, w].</summary>
    LocalRotation = 1,

    /// <summary>Euler degree keys [x, y, z], interpolated per angle so turns past 180 work.</summary>
    LocalEulerAngles = 2,
    /// <summary>The local scale of the transform at the track's path.</summary>
    LocalScale = 3,

    /// <summary>The object's active flag; a step channel (value above 0.5 is active).</summary>
    Active = 4,

    /// <summary>A float member of a component, named by <see cref="AnimationTrack.member"/>.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "Channel kinds by the names the clip files use.")]
    Float = 5,
}

/// <summary>How a track's values move between two keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Cubic Hermite; tangents from the keys or, when absent, Catmull-Rom tangents.</summary>
    Smooth = 0,
    /// <summary>Straight lines between keys.</summary>
    Linear = 1,
    /// <summary>Holds each key's value until the next key.</summary>
    Step = 2,
}

/// <summary>One key: a time in seconds and 1, 3 or 4 numbers, with optional tangents (units per second).</summary>
public sealed class AnimationKey
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float time;
    /// <summary>The values at this key: 1, 3 or 4 numbers by the track's property.</summary>
    public float[] value = [];
    /// <summary>Incoming slopes per number for smooth keys (units per second); optional.</summary>
    public float[]? inTangent;
    /// <summary>Outgoing slopes per number for smooth keys (units per second); optional.</summary>
    public float[]? outTangent;

    /// <summary>An empty key at time 0 (for the data binder).</summary>
    public AnimationKey()
    {
    }

    /// <summary>A key at a time with its channel values.</summary>
    public AnimationKey(float time, params float[] value)
    {
        this.time = time;
        this.value = value;
    }
}

/// <summary>A keyframed channel of one property of the object at a path below the animator's object.</summary>
public sealed class AnimationTrack
{
    /// <summary>Slash-separated child path relative to the animator's object; empty for the object itself.</summary>
    public string path = string.Empty;

    /// <summary>What the track animates.</summary>
    public AnimationProperty property;

    /// <summary>
    /// For Float tracks: "ComponentType.member" with up to three more links, such as "Image.color.a" or
    /// "MeshRenderer.material.color.a" (fields or properties; value-type links are written back).
    /// </summary>
    public string member = string.Empty;

    /// <summary>How values move between the keys.</summary>
    public KeyInterpolation interpolation = KeyInterpolation.Smooth;

    /// <summary>The keys in time order.</summary>
    public List<AnimationKey> keys = [];

    internal float[] Times = [];

    internal float[] Values = [];

    internal float[] InTangents = [];

    internal float[] OutTangents = [];

    internal int Width => property switch
    {
        AnimationProperty.LocalRotation => 4,
        AnimationProperty.Active or AnimationProperty.Float => 1,
        _ => 3,
    };

    /// <summary>Samples the channel at a clip time into the first Width slots of result.</summary>
    internal Vector4 Sample(float time)
    {
        var times = Times;
        var n = times.Length;
        var w = Width;
        if (n == 0)
        {
            return Vector4.Zero;
        }

        if (n == 1 || time <= times[0])
        {
            return Read(Values, 0, w);
        }

        if (time >= times[n - 1])
        {
            return Read(Values, n - 1, w);
        }

        // Binary search for the segment [i, i+1] that holds the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var a = Read(Values, lo, w);
        var interp = property == AnimationProperty.Active ? KeyInterpolation.Step : interpolation;
        if (interp == KeyInterpolation.Step)
        {
            return a;
        }

        var b = Read(Values, hi, w);
        var dt = times[hi] - times[lo];
        var t = dt > 0f ? (time - times[lo]) / dt : 0f;
        if (interp == KeyInterpolation.Linear)
        {
            return Vector4.Lerp(a, b, t);
        }

        var m0 = Read(OutTangents, lo, w) * dt;
        var m1 = Read(InTangents, hi, w) * dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = (2f * t3) - (3f * t2) + 1f;
        var h10 = t3 - (2f * t2) + t;
        var h01 = (-2f * t3) + (3f * t2);
        var h11 = t3 - t2;
        return (h00 * a) + (h10 * m0) + (h01 * b) + (h11 * m1);
    }

    private static Vector4 Read(float[] data, int index, int width)
    {
        var o = index * width;
        return width switch
        {
            1 => new Vector4(data[o], 0f, 0f, 0f),
            3 => new Vector4(data[o], data[o + 1], data[o + 2], 0f),
            _ => new Vector4(data[o], data[o + 1], data[o + 2], data[o + 3]),
        };
    }

    /// <summary>Flattens the keys for sampling; fills missing tangents with Catmull-Rom ones.</summary>
    internal void Prepare(string clipName, int trackIndex)
    {
        var w = Width;
        var sorted = new List<AnimationKey>(keys);
        sorted.Sort((x, y) => x.time.CompareTo(y.time));
        var n = sorted.Count;
        Times = new float[n];
        Values = new float[n * w];
        InTangents = new float[n * w];
        OutTangents = new float[n * w];
        for (var i = 0; i < n; i++)
        {
            var k = sorted[i];
            if (k.value is null || k.value.Length != w)
            {
                throw new InvalidDataException(
                    $"Clip '{clipName}': tracks[{trackIndex}] ({property} of '{path}') key {i} needs {w} value(s), has {k.value?.Length ?? 0}.");
            }

            Times[i] = k.time;
            Array.Copy(k.value, 0, Values, i * w, w);
            if (property == AnimationProperty.LocalRotation && i > 0)
            {
                AlignQuaternion(i);
            }
        }

        for (var i = 0; i < n; i++)
        {
            var k = sorted[i];
            for (var c = 0; c < w; c++)
            {
                var auto = AutoTangent(i, c, w);
                InTangents[(i * w) + c] = k.inTangent is { } it && it.Length == w ? it[c] : auto;
                OutTangents[(i * w) + c] = k.outTangent is { } ot && ot.Length == w ? ot[c] : auto;
            }
        }
    }

    /// <summary>q and -q are one rotation; keep each key on the side of the previous one so blends take the short way.</summary>
    private void AlignQuaternion(int i)
    {
        var o = i * 4;
        var dot = 0f;
        for (var c = 0; c < 4; c++)
        {
            dot += Values[o + c] * Values[o - 4 + c];
        }

        if (dot < 0f)
        {
            for (var c = 0; c < 4; c++)
            {
                Values[o + c] = -Values[o + c];
            }
        }
    }

    private float AutoTangent(int i, int c, int w)
    {
        var n = Times.Length;
        if (n < 2)
        {
            return 0f;
        }

        var prev = Math.Max(0, i - 1);
        var next = Math.Min(n - 1, i + 1);
        var dt = Times[next] - Times[prev];
        return dt > 0f ? (Values[(next * w) + c] - Values[(prev * w) + c]) / dt : 0f;
    }
}

/// <summary>A call at a time of a clip: the public method of that name on the animator's object.</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the start of the clip at which the event fires.</summary>
    public float time;
    /// <summary>The public method called on the animator's object.</summary>
    public string functionName = string.Empty;
    /// <summary>String argument passed to a method that takes an AnimationEvent.</summary>
    public string stringParameter = string.Empty;
    /// <summary>Float argument passed to a method that takes an AnimationEvent.</summary>
    public float floatParameter;
    /// <summary>Int argument passed to a method that takes an AnimationEvent.</summary>
    public int intParameter;
    /// <summary>Object argument passed to a method that takes an AnimationEvent.</summary>
    public EngineObject? objectReferenceParameter;

    /// <summary>An empty event (for the data binder).</summary>
    public AnimationEvent()
    {
    }

    /// <summary>An event calling a method by name at a time.</summary>
    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }
}

/// <summary>Keyframed transform, active and float channels per child path, and events at times.</summary>
public sealed class AnimationClip : DataAsset
{
    /// <summary>Seconds; 0 or less takes the last key or event time.</summary>
    public float length;

    /// <summary>Frames per second the clip was authored at.</summary>
    public float frameRate = 30f;

    /// <summary>What happens after the last key.</summary>
    public AnimationWrapMode wrapMode = AnimationWrapMode.Once;

    /// <summary>The animated channels.</summary>
    public List<AnimationTrack> tracks = [];

    /// <summary>Events, fired when playback passes their time.</summary>
    public List<AnimationEvent> events = [];

    private bool _prepared;

    private float _length;

    private AnimationEvent[] _sortedEvents = [];

    /// <summary>True when the clip plays in a loop.</summary>
    public bool isLooping => wrapMode == AnimationWrapMode.Loop;

    /// <summary>The clip's duration in seconds (never below one frame).</summary>
    public float duration
    {
        get
        {
            Prepare();
            return _length;
        }
    }

    internal AnimationEvent[] SortedEvents
    {
        get
        {
            Prepare();
            return _sortedEvents;
        }
    }

    /// <summary>Adds a track built from (time, value) keys; returns it for chaining settings.</summary>
    public AnimationTrack AddTrack(string path, AnimationProperty property, params AnimationKey[] keys)
    {
        var track = new AnimationTrack { path = path, property = property, keys = [.. keys] };
        tracks.Add(track);
        _prepared = false;
        return track;
    }

    /// <summary>Adds a local-position track for the child at path (empty for the animator's own object).</summary>
    public AnimationTrack AddPosition(string path, params (float Time, Vector3 Value)[] keys) =>
        AddVector(path, AnimationProperty.LocalPosition, keys);

    /// <summary>Adds a local-rotation track from Euler angles in degrees for the child at path.</summary>
    public AnimationTrack AddEuler(string path, params (float Time, Vector3 Value)[] keys) =>
        AddVector(path, AnimationProperty.LocalEulerAngles, keys);

    /// <summary>Adds a local-scale track for the child at path.</summary>
    public AnimationTrack AddScale(string path, params (float Time, Vector3 Value)[] keys) =>
        AddVector(path, AnimationProperty.LocalScale, keys);

    /// <summary>Adds an event calling functionName at a time.</summary>
    public AnimationEvent AddEvent(float time, string functionName)
    {
        var e = new AnimationEvent(time, functionName);
        events.Add(e);
        _prepared = false;
        return e;
    }

    private AnimationTrack AddVector(string path, AnimationProperty property, (float Time, Vector3 Value)[] keys)
    {
        var list = new AnimationKey[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            list[i] = new AnimationKey(keys[i].Time, keys[i].Value.X, keys[i].Value.Y, keys[i].Value.Z);
        }

        return AddTrack(path, property, list);
    }

    /// <summary>Checks the clip; throws naming it and the bad entry (for loaders and tools).</summary>
    public void Validate() => Prepare();

    /// <summary>Checks and flattens the data once; throws naming the clip and the bad entry.</summary>
    internal void Prepare()
    {
        if (_prepared)
        {
            return;
        }

        var label = string.IsNullOrEmpty(resourcePath) ? name : resourcePath;
        var last = 0f;
        for (var i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i] ?? throw new InvalidDataException($"Clip '{label}': tracks[{i}] is empty.");
            if (t.property == AnimationProperty.Float && t.member.IndexOf('.', StringComparison.Ordinal) <= 0)
            {
                throw new InvalidDataException($"Clip '{label}': tracks[{i}] is a Float track and needs a member \"Type.field\".");
            }

            t.Prepare(label, i);
            if (t.Times.Length > 0)
            {
                last = MathF.Max(last, t.Times[^1]);
            }
        }

        var evs = new List<AnimationEvent>(events.Count);
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e is null || string.IsNullOrEmpty(e.functionName))
            {
                throw new InvalidDataException($"Clip '{label}': events[{i}] has no functionName.");
            }

            evs.Add(e);
            last = MathF.Max(last, e.time);
        }

        evs.Sort((a, b) => a.time.CompareTo(b.time));
        _sortedEvents = [.. evs];
        var minimum = 1f / MathF.Max(1f, frameRate);
        _length = MathF.Max(length > 0f ? length : last, minimum);
        _prepared = true;
    }

    /// <summary>Marks the data changed after code edited tracks or events in place.</summary>
    public void MarkChanged() => _prepared = false;
}
