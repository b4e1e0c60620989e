using System.Numerics;
using PoseParty.Engine;
using PoseParty.Game.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace PoseParty.Desktop;

/// <summary>
/// Shows why the game cannot go on, in the open window, before the run ends with a failure code: a player sees
/// the reason instead of a black window. It stays until a key, a click or the window's close, or a few seconds.
/// </summary>
public static class FailureScreen
{
    /// <summary>Frames shown when the run is not interactive (a script or a frame count drives it).</summary>
    public const int UnattendedFrames = 90;

    private const int InteractiveSeconds = 15;
    private const float TextSize = 22f;

    private const float Margin = 16f;
    private const float Padding = 24f;
    private const float HeaderHeight = 64f;

    /// <summary>The card in the screens' panel style, or a plain card when the style cannot be read.</summary>
    public static (BoxShape Shape, PoseParty.Engine.Color Face) Card(BoxStyle? style)
    {
        var shape = new BoxShape { radius = 20f, headerHeight = HeaderHeight, headerColor = new PoseParty.Engine.Color(0.36f, 0.18f, 0.62f) };
        if (style is null)
        {
            return (shape, new PoseParty.Engine.Color(0.23f, 0.11f, 0.42f));
        }

        // The style's lengths are for the 1080-wide canvas; this screen draws at window pixels.
        shape.radius = MathF.Min(style.radius, 60f) * 0.5f;
        shape.shadowColor = style.shadowColor;
        shape.shadowOffset = style.shadowOffset * 0.5f;
        shape.shadowSoftness = style.shadowSoftness * 0.5f;
        shape.rimColor = style.rimColor;
        shape.rimWidth = style.rimWidth * 0.5f;
        shape.headerColor = style.headerColor.a > 0f ? style.headerColor : shape.headerColor;
        return (shape, style.color);
    }

    public static void Show(string message, string assetsDir, LaunchOptions options, TextWriter error, BoxStyle? panel = null)
    {
        using var font = new FontSet(assetsDir);
        var unattended = options.ScriptFile is not null || options.Frames is not null || options.Autoplay is not null || options.ScreenshotPath is not null;
        var limit = unattended ? UnattendedFrames : InteractiveSeconds * 60;
        var (shape, face) = Card(panel);
        for (var frame = 0; frame < limit && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(38, 24, 40, 255));
            var width = MathF.Min(Raylib.GetScreenWidth() - (2f * Margin), 760f);
            var left = (Raylib.GetScreenWidth() - width) / 2f;
            var lines = Wrap(font, message, width - (2f * Padding));
            var height = HeaderHeight + (2f * Padding) + (lines.Count * TextSize * 1.35f) + (unattended ? 0f : 40f);
            var top = MathF.Max(Margin, (Raylib.GetScreenHeight() - height) * 0.4f);
            UiShapes.Box(new Rectangle(left, top, width, height), shape, face, 1f);
            font.Draw("The game cannot go on", new Vector2(left + Padding, top + ((HeaderHeight - 32f) / 2f)), 32f, 1f, new Color(255, 214, 102, 255));
            var y = top + HeaderHeight + Padding;
            foreach (var line in lines)
            {
                font.Draw(line, new Vector2(left + Padding, y), TextSize, 1f, Color.RayWhite);
                y += TextSize * 1.35f;
            }

            font.Draw(unattended ? string.Empty : "Press any key to close.", new Vector2(left + Padding, y + 16), 18f, 1f, new Color(200, 200, 210, 255));
            if (frame == limit - 1 || (frame == 2 && options.ScreenshotPath is not null))
            {
                Capture(options.ScreenshotPath, error);
            }

            Raylib.EndDrawing();
            if (!unattended && frame > 10 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)))
            {
                break;
            }
        }
    }

    private static void Capture(string? path, TextWriter error)
    {
        if (path is null)
        {
            return;
        }

        // The text is still in the draw batch until the frame ends; flush it so the read-back sees it.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (!Raylib.ExportImage(image, full))
            {
                error.WriteLine($"poseparty: could not write the screenshot '{full}'.");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static List<string> Wrap(FontSet font, string text, float width)
    {
        var lines = new List<string>();
        var current = string.Empty;
        foreach (var whole in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var word = whole;
            // A path longer than the window is broken where it must be.
            while (font.Measure(word, TextSize, 1f).X > width && word.Length > 1)
            {
                if (current.Length > 0)
                {
                    lines.Add(current);
                    current = string.Empty;
                }

                var cut = word.Length - 1;
                while (cut > 1 && font.Measure(word.AsSpan(0, cut), TextSize, 1f).X > width)
                {
                    cut--;
                }

                lines.Add(word[..cut]);
                word = word[cut..];
            }

            var candidate = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && font.Measure(candidate, TextSize, 1f).X > width)
            {
                lines.Add(current);
                current = word;
            }
            else
            {
                current = candidate;
            }
        }

        if (current.Length > 0)
        {
            lines.Add(current);
        }

        return lines;
    }
}
