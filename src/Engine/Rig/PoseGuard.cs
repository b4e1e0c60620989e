using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// Keeps IK from building on its own output: a transform that still holds what the solver wrote last frame
/// (nothing animated it since) is put back to its pose from before that write, so every frame solves from the
/// animated or rest pose. A transform an animator wrote in this frame's pass counts as moved even when it wrote the
/// very values the solver left (an animator holding a pose captured from the solved one).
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
    private int _animationPass = -1;

    public void BeginFrame(int animationPass = -1)
    {
        _frame++;
        _animationPass = animationPass;
    }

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
        if (e.HasWritten && Untouched(e, _animationPass))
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

            if (e.Transform.Exists() && Untouched(e, _animationPass))
            {
                e.Transform.SetLocalPositionAndRotation(e.BasePosition, e.BaseRotation);
            }

            e.HasWritten = false;
        }
    }

    private static bool Untouched(Entry e, int animationPass) =>
        e.Transform._animatedPass != animationPass &&
        e.Transform.localPosition == e.WrittenPosition && e.Transform.localRotation == e.WrittenRotation;
}
