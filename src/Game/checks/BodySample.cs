using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Game.Checks;

/// <summary>
/// A dancer's hands, feet, torso and head as simple shapes along her bones, at one moment: the torso as three
/// elliptic slabs (hips, waist, chest) about the spine, the head as a ball. Sizes follow the body surface the
/// character is drawn with (tools/dancer/body.py), a little inside it.
/// </summary>
public readonly struct BodySample
{
    public const int LimbCount = 4;

    /// <summary>Names of the limb points, two per limb: the joint and the end of the hand or foot.</summary>
    public static readonly string[] LimbNames = ["LeftHand", "RightHand", "LeftFoot", "RightFoot"];

    internal static readonly string[] LimbPaths =
    [
        "Hips/Spine/Chest/LeftShoulder/LeftUpperArm/LeftLowerArm/LeftHand",
        "Hips/Spine/Chest/RightShoulder/RightUpperArm/RightLowerArm/RightHand",
        "Hips/LeftUpperLeg/LeftLowerLeg/LeftFoot",
        "Hips/RightUpperLeg/RightLowerLeg/RightFoot",
    ];

    private const float HandLength = 0.09f;
    private const float ToeLength = 0.1f;
    private const float HeadLift = 0.12f;
    private const float HeadRadius = 0.095f;

    // Slabs: (from bone, to bone or null for a length up the from bone, length, half-width, half-depth).
    private static readonly (string From, string? To, float Below, float Up, float A, float B)[] Torso =
    [
        ("Hips", "Hips/Spine", 0.08f, 0f, 0.13f, 0.09f),
        ("Hips/Spine", "Hips/Spine/Chest", 0f, 0f, 0.115f, 0.082f),
        ("Hips/Spine/Chest", null, 0f, 0.17f, 0.13f, 0.08f),
    ];

    private readonly Vector3[] _points;
    private readonly Slab[] _slabs;
    private readonly Vector3 _head;

    private BodySample(Vector3[] points, Slab[] slabs, Vector3 head)
    {
        _points = points;
        _slabs = slabs;
        _head = head;
    }

    /// <summary>False for an empty sample (a character whose bones were missing).</summary>
    public bool IsRead => _points is not null;

    /// <summary>Limb point i: 2 × limb for the joint, 2 × limb + 1 for the end of the hand or foot.</summary>
    public Vector3 Point(int i) => _points[i];

    /// <summary>Reads the shapes off a character's bones as they stand now; null when a bone is missing.</summary>
    public static BodySample? Read(Transform character)
    {
        var points = new Vector3[LimbCount * 2];
        for (var i = 0; i < LimbCount; i++)
        {
            if (character.Find(LimbPaths[i]) is not { } bone)
            {
                return null;
            }

            points[2 * i] = bone.position;
            points[(2 * i) + 1] = i < 2 ? bone.position - (bone.up * HandLength) : bone.position + (bone.forward * ToeLength);
        }

        var slabs = new Slab[Torso.Length];
        for (var i = 0; i < Torso.Length; i++)
        {
            var (from, to, below, up, a, b) = Torso[i];
            if (character.Find(from) is not { } f)
            {
                return null;
            }

            var end = to is null ? f.position + (f.up * up) : character.Find(to)?.position;
            if (end is null)
            {
                return null;
            }

            slabs[i] = new Slab(f.position - (f.up * below), end.Value, f.right, f.forward, a, b);
        }

        var head = character.Find("Hips/Spine/Chest/Neck/Head");
        return head is null ? null : new BodySample(points, slabs, head.position + (head.up * HeadLift));
    }

    /// <summary>How deep a point lies inside this body's torso or head (0 or less outside), and which.</summary>
    public float Depth(Vector3 p, out string part)
    {
        var best = MathF.Max(0f, HeadRadius - Vector3.Distance(p, _head));
        part = "head";
        foreach (var s in _slabs)
        {
            var d = s.Depth(p);
            if (d > best)
            {
                best = d;
                part = "torso";
            }
        }

        return best;
    }

    private readonly record struct Slab(Vector3 Start, Vector3 End, Vector3 Right, Vector3 Forward, float A, float B)
    {
        public float Depth(Vector3 p)
        {
            var axis = End - Start;
            var length = axis.Length();
            if (length < 1e-5f)
            {
                return 0f;
            }

            axis /= length;
            var v = p - Start;
            var t = Vector3.Dot(v, axis);
            if (t <= 0f || t >= length)
            {
                return 0f;
            }

            var radial = v - (axis * t);
            var x = Vector3.Dot(radial, Right) / A;
            var z = Vector3.Dot(radial, Forward) / B;
            var e = MathF.Sqrt((x * x) + (z * z));
            if (e >= 1f)
            {
                return 0f;
            }

            // The slab's radius in the point's direction, less the point's distance from the axis.
            var r = radial.Length();
            var radius = e < 1e-5f ? MathF.Min(A, B) : r / e;
            return MathF.Min(radius - r, MathF.Min(t, length - t));
        }
    }
}
