using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// Keeps IK from building on its own output: a transform that still holds what the solver wrote last frame
/// (nothing animated it since) is put back to its pose from before that write, so every frame solves from the
/// animated or rest pose.
/// </summary>
internal sealed class PoseGuard
{
    private sealed class Entry
    {
        public Transform Transform = null!;
        public Vector3 BasePosition;
        public Quaternion BaseRotation;
        public Vector3 WrittenPosition;
        public Quaternion WrittenRotation;
        public bool HasWritten;
        public int RestoredFrame = -1;
    }

    private readonly Dictionary<Transform, Entry> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> _entries = [];
    private int _frame;

    public void BeginFrame() => _frame++;

    public void Track(Transform t)
    {
        if (!_map.ContainsKey(t))
        {
            var e = new Entry { Transform = t };
            _map[t] = e;
            _entries.Add(e);
        }
    }

    /// <summary>Once per frame: back to the base pose if untouched since our write, else the current pose becomes the base.</summary>
    public void Restore(Transform t)
    {
        var e = _map[t];
        if (e.RestoredFrame == _frame)
        {
            return;
        }

        e.RestoredFrame = _frame;
        if (e.HasWritten && Untouched(e))
        {
            t.SetLocalPositionAndRotation(e.BasePosition, e.BaseRotation);
        }
        else
        {
            e.BasePosition = t.localPosition;
            e.BaseRotation = t.localRotation;
        }

        e.HasWritten = false;
    }

    public void Written(Transform t)
    {
        var e = _map[t];
        e.WrittenPosition = t.localPosition;
        e.WrittenRotation = t.localRotation;
        e.HasWritten = true;
    }

    /// <summary>Transforms that were not solved this frame go back to their base pose if nothing else moved them.</summary>
    public void EndFrame()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.RestoredFrame == _frame || !e.HasWritten)
            {
                continue;
            }

            if (e.Transform.Exists() && Untouched(e))
            {
                e.Transform.SetLocalPositionAndRotation(e.BasePosition, e.BaseRotation);
            }

            e.HasWritten = false;
        }
    }

    private static bool Untouched(Entry e) =>
        e.Transform.localPosition == e.WrittenPosition && e.Transform.localRotation == e.WrittenRotation;
}
