using System.Numerics;
using PoseParty.Engine;
using PoseParty.Game.Foundation;

namespace PoseParty.Game.Shadows;

/// <summary>
/// The surfaces contact shadows may fall on: enabled mesh renderers that receive shadows, gathered once a frame.
/// A shadow lands on the highest of them under its centre whose top is not above the caster's base (a little
/// sinking allowed), and never on the caster's own parts.
/// </summary>
internal sealed class ShadowFloors
{
    private readonly List<MeshRenderer> _floors = [];
    private readonly List<Bounds> _local = [];
    private readonly List<float> _tops = [];
    private readonly List<bool> _round = [];
    private int _frame = -1;
    private float _strength = 1f;

    /// <summary>How far a caster's base may sit below a floor's top and still stand on it.</summary>
    public const float Sink = 0.12f;

    /// <summary>
    /// How dark contact shadows are by the main light: its shadow strength, none when it casts no shadows, full
    /// without a light (the shadows of an unlit scene are the ambient ones).
    /// </summary>
    public static float LightStrength()
    {
        var floors = RunState<ShadowFloors>.Current;
        floors.Refresh();
        return floors._strength;
    }

    /// <summary>The top of the floor under point for a caster (whose own parts are skipped), if there is one.</summary>
    public static bool TryFind(Vector3 point, Transform caster, out float top)
    {
        var floors = RunState<ShadowFloors>.Current;
        floors.Refresh();
        return floors.Find(point, caster, out top);
    }

    private void Refresh()
    {
        var frame = Time.frameCount;
        if (frame == _frame)
        {
            return;
        }

        _frame = frame;
        _floors.Clear();
        _local.Clear();
        _tops.Clear();
        _round.Clear();
        _strength = MainLightStrength();
        var renderers = Runtime.Current.GetService<RenderWorld>().renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || !r.receiveShadows || !r.isActiveAndEnabled)
            {
                continue;
            }

            var mesh = r.drawnMesh;
            if (mesh is null || mesh.vertexCount == 0)
            {
                continue;
            }

            var shape = r.GetComponent<MeshFilter>()?.shape;
            _floors.Add(r);
            _local.Add(mesh.bounds);
            _tops.Add(r.bounds.max.Y);
            _round.Add(shape is not null && shape.type == MeshShapeType.Cylinder);
        }
    }

    private static float MainLightStrength()
    {
        var sun = RenderSettings.sun;
        if (sun is null || !sun.isActiveAndEnabled)
        {
            sun = null;
            var lights = Runtime.Current.GetService<RenderWorld>().lights;
            for (var i = 0; i < lights.Count && sun is null; i++)
            {
                if (lights[i].type == LightType.Directional && lights[i].isActiveAndEnabled)
                {
                    sun = lights[i];
                }
            }
        }

        return sun is null ? 1f : sun.shadows == LightShadows.None ? 0f : Math.Clamp(sun.shadowStrength, 0f, 1f);
    }

    private bool Find(Vector3 point, Transform caster, out float top)
    {
        top = float.NegativeInfinity;
        var found = false;
        for (var i = 0; i < _floors.Count; i++)
        {
            var floorTop = _tops[i];
            if (floorTop > point.Y + Sink || floorTop <= top)
            {
                continue;
            }

            var r = _floors[i];
            if (r.transform.IsChildOf(caster) || !Covers(r, _local[i], _round[i], point))
            {
                continue;
            }

            top = floorTop;
            found = true;
        }

        return found;
    }

    // Whether the floor's outline, seen from above, holds the point (a cylinder's is its circle).
    private static bool Covers(MeshRenderer r, Bounds local, bool round, Vector3 point)
    {
        var p = Vector3.Transform(point, r.transform.worldToLocalMatrix) - local.center;
        var e = local.extents;
        if (e.X <= 0f || e.Z <= 0f)
        {
            return false;
        }

        var u = p.X / e.X;
        var v = p.Z / e.Z;
        return round ? (u * u) + (v * v) <= 1f : MathF.Abs(u) <= 1f && MathF.Abs(v) <= 1f;
    }
}
