using System.Globalization;
using System.Numerics;
using Core;
using PoseParty.Engine;

namespace PoseParty.Game.Checks;

/// <summary>
/// Checks that a level's targets mean something: each handle starts far enough from its marker that the limb really has
/// to move, every ring stays above the floor, and no ring is drawn over a backup figure's face, body or legs as the
/// level's camera sees it (the figures in their first pose, the target pose).
/// </summary>
public static class LevelTargets
{
    /// <summary>A handle this close to its marker at the start leaves nothing to do.</summary>
    public const float MinTravel = 0.25f;

    /// <summary>Top of the stage floor the characters stand on; a ring reaching below it is cut by the floor.</summary>
    public const float FloorY = 0.02f;

    /// <summary>Share of the ring sprite's half-width that its drawn edge reaches.</summary>
    public const float RingEdge = 0.97f;

    private const float HeadRadius = 0.2f;
    private const float BodyRadius = 0.19f;
    private const float LegRadius = 0.08f;

    private static readonly (string From, string To, float Radius)[] Body =
    [
        ("Hips", "Hips/Spine/Chest/Neck", BodyRadius),
        ("Hips/LeftUpperLeg", "Hips/LeftUpperLeg/LeftLowerLeg", LegRadius),
        ("Hips/LeftUpperLeg/LeftLowerLeg", "Hips/LeftUpperLeg/LeftLowerLeg/LeftFoot", LegRadius),
        ("Hips/RightUpperLeg", "Hips/RightUpperLeg/RightLowerLeg", LegRadius),
        ("Hips/RightUpperLeg/RightLowerLeg", "Hips/RightUpperLeg/RightLowerLeg/RightFoot", LegRadius),
    ];

    /// <summary>Checks a running level whose figures have taken their first pose; each problem names the level.</summary>
    public static void CheckLevel(string levelName, PlaySystem play, List<string> problems)
    {
        var camera = play.PlayCamera;
        var restore = camera is null ? null : MoveToPoseView(camera);
        try
        {
            CheckTargets(levelName, play, camera, problems);
        }
        finally
        {
            if (restore is { } r && camera is not null)
            {
                camera.transform.SetPositionAndRotation(r.Position, r.Rotation);
                camera.fieldOfView = r.FieldOfView;
            }
        }
    }

    // The rings are laid out for the pose view, where the camera stands while the player drags, not the wide opening.
    internal static (Vector3 Position, Quaternion Rotation, float FieldOfView)? MoveToPoseView(Camera camera)
    {
        foreach (var controller in SceneObject.FindObjectsOfType<QX_Camera_CameraController>())
        {
            if (controller.cameraCode == CameraCode.Secondary && controller.VirtualCamera is { } view)
            {
                var saved = (camera.transform.position, camera.transform.rotation, camera.fieldOfView);
                camera.transform.SetPositionAndRotation(view.transform.position, view.transform.rotation);
                camera.fieldOfView = view.lens.fieldOfView;
                return saved;
            }
        }

        return null;
    }

    private static void CheckTargets(string levelName, PlaySystem play, Camera? camera, List<string> problems)
    {
        foreach (var target in play.IKTargets)
        {
            if (target.indicatorTransform is not { } marker)
            {
                continue;
            }

            var label = $"level {levelName}: handle '{target.name}'";
            var start = target.transform.position;
            var m = marker.position;
            var travel = Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(m.X, m.Y));
            if (travel < MinTravel)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{label} starts {travel:F3} from its marker (at least {MinTravel}), so its limb is already posed."));
            }

            var ring = RingOf(marker);
            var radius = RingRadius(ring);
            if (m.Y - radius < FloorY)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{label}: its ring reaches down to y {m.Y - radius:F3}, below the floor (y {FloorY}); raise the marker."));
            }

            if (camera is null)
            {
                continue;
            }

            foreach (var figure in play.Figures)
            {
                if (Covers(camera, m, radius, figure.transform) is { } part)
                {
                    problems.Add($"{label}: its ring is drawn over the {part} of the figure '{figure.name}'.");
                }
            }
        }
    }

    private static Transform RingOf(Transform marker) => marker.childCount > 0 ? marker.GetChild(0) : marker;

    /// <summary>World radius of a marker's ring: a unit sprite scaled by the ring's transform.</summary>
    private static float RingRadius(Transform ring)
    {
        var s = ring.lossyScale;
        return 0.5f * RingEdge * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    /// <summary>The part of the figure the ring covers on screen ("face", "body", "legs"), or null.</summary>
    internal static string? Covers(Camera camera, Vector3 ringCentre, float ringRadius, Transform figure)
    {
        var centre = camera.WorldToScreenPoint(ringCentre);
        var r = PixelsPerUnit(camera, centre.Z) * ringRadius;
        var c = new Vector2(centre.X, centre.Y);
        if (figure.Find("Hips/Spine/Chest/Neck/Head") is { } head)
        {
            var face = head.Find("Head_Skin") ?? head;
            var p = camera.WorldToScreenPoint(face.position);
            if (Vector2.Distance(c, new Vector2(p.X, p.Y)) < r + (HeadRadius * PixelsPerUnit(camera, p.Z)))
            {
                return "face";
            }
        }

        foreach (var (from, to, radius) in Body)
        {
            if (figure.Find(from) is not { } a || figure.Find(to) is not { } b)
            {
                continue;
            }

            var pa = camera.WorldToScreenPoint(a.position);
            var pb = camera.WorldToScreenPoint(b.position);
            var reach = radius * PixelsPerUnit(camera, MathF.Min(pa.Z, pb.Z));
            if (SegmentDistance(c, new Vector2(pa.X, pa.Y), new Vector2(pb.X, pb.Y)) < r + reach)
            {
                return radius == BodyRadius ? "body" : "legs";
            }
        }

        return null;
    }

    private static float PixelsPerUnit(Camera camera, float depth) =>
        camera.pixelRect.height / (2f * MathF.Tan(camera.fieldOfView * MathUtil.Deg2Rad / 2f) * MathF.Max(depth, 0.01f));

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var n = ab.LengthSquared();
        var t = n == 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / n, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
