using System.Numerics;

namespace PoseParty.Engine;

/// <summary>Immediate-mode debug overlay the host offers to behaviours (development tools only).</summary>
public interface IDebugGui
{
    void Label(string text);

    bool Button(string text);

    void Label(Rect rect, string text);

    bool Button(Rect rect, string text);

    /// <summary>
    /// Text without a backing, aligned to the rect's upper left, at a font size and colour; takes characters so a
    /// figure that changes every frame is drawn without making a string.
    /// </summary>
    void Label(Rect rect, ReadOnlySpan<char> text, float fontSize, Color color);
}

/// <summary>Editor-style gizmo lines and spheres the host draws when gizmos are on.</summary>
public interface IGizmos
{
    Color color { get; set; }

    void DrawLine(Vector3 from, Vector3 to);

    void DrawWireSphere(Vector3 center, float radius);

    void DrawSphere(Vector3 center, float radius);
}
