using System.Numerics;

namespace PoseParty.Engine;

/// <summary>Immediate-mode debug overlay the host offers to behaviours (development tools only).</summary>
public interface IDebugGui
{
    /// <summary>Writes a line of text at the next row.</summary>
    void Label(string text);

    /// <summary>A button at the next row; true in the frame it is clicked.</summary>
    bool Button(string text);

    /// <summary>Writes text in a screen rectangle.</summary>
    void Label(Rect rect, string text);

    /// <summary>A button in a screen rectangle; true in the frame it is clicked.</summary>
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
    /// <summary>The colour of what is drawn next.</summary>
    Color color { get; set; }

    /// <summary>A line between two world points.</summary>
    void DrawLine(Vector3 start, Vector3 target);

    /// <summary>A wire sphere.</summary>
    void DrawWireSphere(Vector3 center, float radius);

    /// <summary>A solid sphere.</summary>
    void DrawSphere(Vector3 center, float radius);
}
