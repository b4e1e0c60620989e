/*
 * Passes gizmo shapes straight to raylib in the colour set last, so a caller sets the colour
 * before the shapes it applies to.
 */
using System.Numerics;
using Raylib_cs;
using EngineColor = PoseParty.Engine.Color;

namespace PoseParty.Desktop;

/// <summary>Gizmo lines and spheres in world space; drawn inside the camera pass, after the scene.</summary>
internal sealed class RaylibGizmos : PoseParty.Engine.IGizmos
{
    /// <summary>
    /// Converted once in the setter, not per shape; it must change together with the engine colour,
    /// which the getter returns unconverted.
    /// </summary>
    private Raylib_cs.Color _color = Raylib_cs.Color.White;
    private EngineColor _engineColor = EngineColor.white;

    public EngineColor color
    {
        get => _engineColor;
        set
        {
            _engineColor = value;
            _color = ColorConvert.ToRaylib(value);
        }
    }

    public void DrawLine(Vector3 start, Vector3 target) => Raylib.DrawLine3D(start, target, _color);

    /// <summary>
    /// 8 rings by 12 slices, matching the solid sphere below.
    /// </summary>
    public void DrawWireSphere(Vector3 center, float radius) => Raylib.DrawSphereWires(center, radius, 8, 12, _color);

    public void DrawSphere(Vector3 center, float radius) => Raylib.DrawSphereEx(center, radius, 8, 12, _color);
}
