using System.Numerics;
using Raylib_cs;
using EngineRect = PoseParty.Engine.Rect;

namespace PoseParty.Desktop;

/// <summary>
/// The development overlay: labels and buttons stacked from the top-left corner, or placed in rects given in
/// the engine's screen pixels (origin bottom-left). A button reports the click of the frame it is drawn in.
/// </summary>
internal sealed class RaylibDebugGui : PoseParty.Engine.IDebugGui
{
    private const float Size = 18f;
    private const float Pad = 6f;
    private readonly FontSet _font;
    private float _cursorY;

    public RaylibDebugGui(FontSet font)
    {
        _font = font;
    }

    /// <summary>Starts a new frame of the overlay.</summary>
    public void Begin(float top = 0f) => _cursorY = top + Pad;

    public void Label(string text) => Label(text.AsSpan());

    /// <summary>A label from characters in place (the renderer's own line, formatted without a new string).</summary>
    public void Label(ReadOnlySpan<char> text)
    {
        var size = _font.Measure(text, Size, 1f);
        DrawLabel(new Rectangle(Pad, _cursorY, size.X + (2 * Pad), Size + Pad), text);
        _cursorY += Size + (2 * Pad);
    }

    public bool Button(string text)
    {
        var size = _font.Measure(text, Size, 1f);
        var r = new Rectangle(Pad, _cursorY, Math.Max(size.X + (4 * Pad), 120f), Size + (2 * Pad));
        _cursorY += r.Height + Pad;
        return DrawButton(r, text);
    }

    public void Label(EngineRect rect, string text) => DrawLabel(ToScreen(rect), text);

    public bool Button(EngineRect rect, string text) => DrawButton(ToScreen(rect), text);

    public unsafe void Label(EngineRect rect, ReadOnlySpan<char> text, float fontSize, PoseParty.Engine.Color color)
    {
        var r = ToScreen(rect);
        Span<byte> utf8 = stackalloc byte[(text.Length * 3) + 1];
        var n = System.Text.Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        fixed (byte* p = utf8)
        {
            Raylib.DrawTextEx(_font.Font, (sbyte*)p, new Vector2(r.X, r.Y), fontSize, 1f, ColorConvert.ToRaylib(color));
        }
    }

    private static Rectangle ToScreen(EngineRect r) => new(r.x, Raylib.GetScreenHeight() - r.y - r.height, r.width, r.height);

    private void DrawLabel(Rectangle r, ReadOnlySpan<char> text)
    {
        Raylib.DrawRectangleRec(r, new Raylib_cs.Color(0, 0, 0, 150));
        _font.Draw(text, new Vector2(r.X + Pad, r.Y + ((r.Height - Size) / 2f)), Size, 1f, Raylib_cs.Color.White);
    }

    private bool DrawButton(Rectangle r, string text)
    {
        var mouse = Raylib.GetMousePosition();
        var over = Raylib.CheckCollisionPointRec(mouse, r);
        Raylib.DrawRectangleRounded(r, 0.3f, 6, over ? new Raylib_cs.Color(90, 140, 220, 230) : new Raylib_cs.Color(40, 40, 60, 210));
        var size = _font.Measure(text, Size, 1f);
        _font.Draw(text, new Vector2(r.X + ((r.Width - size.X) / 2f), r.Y + ((r.Height - Size) / 2f)), Size, 1f, Raylib_cs.Color.White);
        return over && Raylib.IsMouseButtonPressed(MouseButton.Left);
    }
}
