using System.Numerics;

namespace PoseParty.Engine;

/// <summary>Immediate-mode debug overlay the host offers to behaviours (development tools only).</summary>
public interface IDebugGui
{
    void Label(string text);

    bool Button(string text);

    void Label(Rect rect, string text);

    bool Button(Rect rect, string text);
}

/// <summary>Editor-style gizmo lines and spheres the host draws when gizmos are on.</summary>
public interface IGizmos
{
    Color color { get; set; }

    void DrawLine(Vector3 start, Vector3 target);

    void DrawWireSphere(Vector3 center, float radius);

    void DrawSphere(Vector3 center, float radius);
}
