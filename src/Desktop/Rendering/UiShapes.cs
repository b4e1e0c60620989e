using System.Numerics;
using PoseParty.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace PoseParty.Desktop;

/// <summary>
/// The UI's vector shapes: rounded boxes with their shadow, lip, gloss, rim and header, and the icons. Everything is
/// drawn from the rect's size in window pixels, so it is sharp at any window size. Rects are in window pixels, y down.
/// </summary>
internal static class UiShapes
{
    // The soft shadow's nine-slice: a 64x64 round falloff, opaque at the middle, clear at the rim.
    private const int ShadowTexels = 64;
    private static Texture2D? _shadow;
    private static readonly RlColor Gold = new(255, 196, 46, 255);
    private static readonly RlColor GoldRim = new(214, 140, 20, 255);
    private static readonly RlColor GoldLight = new(255, 236, 140, 255);

    public static void Box(Rectangle r, BoxShape s, PoseParty.Engine.Color face, float scale)
    {
        UseOneTexture();
        var radius = s.radius * scale;
        var alpha = face.a;
        if (s.shadowColor.a > 0f && alpha > 0f)
        {
            var shadow = s.shadowColor;
            shadow.a *= alpha;
            Shadow(r, radius, new Vector2(s.shadowOffset.X * scale, -s.shadowOffset.Y * scale), s.shadowSoftness * scale,
                ColorConvert.ToRaylib(shadow), alpha >= 0.95f);
        }

        if (s.depth > 0f)
        {
            var k = 1f - s.depthShade;
            var lip = new PoseParty.Engine.Color(face.r * k, face.g * k, face.b * k, face.a);
            Rounded(new Rectangle(r.X, r.Y + (s.depth * scale), r.Width, r.Height), radius, ColorConvert.ToRaylib(lip));
        }

        Rounded(r, radius, ColorConvert.ToRaylib(face));
        if (s.headerHeight > 0f && s.headerColor.a > 0f)
        {
            var header = s.headerColor;
            header.a *= alpha;
            var hh = MathF.Min(s.headerHeight * scale, r.Height);
            var c = ColorConvert.ToRaylib(header);
            var band = new Rectangle(r.X, r.Y, r.Width, hh);
            Rounded(band, radius, c);
            // Square under the band: only its top corners follow the box.
            var square = MathF.Min(MathF.Min(radius, hh / 2f), hh);
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + hh - square, r.Width, square), c);
        }

        if (s.gloss > 0f)
        {
            var inset = MathF.Min(r.Height * 0.08f, 6f * scale);
            var gloss = new RlColor((byte)255, (byte)255, (byte)255, (byte)Math.Clamp((int)(255f * s.gloss * alpha), 0, 255));
            Rounded(new Rectangle(r.X + inset, r.Y + inset, r.Width - (2f * inset), (r.Height * 0.5f) - inset), radius - inset, gloss);
        }

        if (s.rimWidth > 0f && s.rimColor.a > 0f)
        {
            var rim = s.rimColor;
            rim.a *= alpha;
            var w = s.rimWidth * scale;
            var inner = new Rectangle(r.X + (w / 2f), r.Y + (w / 2f), r.Width - w, r.Height - w);
            var m = MathF.Min(inner.Width, inner.Height);
            if (m > 0f)
            {
                var rr = MathF.Min(MathF.Max(0f, radius - (w / 2f)), m / 2f);
                Raylib.DrawRectangleRoundedLinesEx(inner, 2f * rr / m, Segments(rr), w, ColorConvert.ToRaylib(rim));
            }
        }
    }

    // The shapes are drawn with the shadow's solid middle, so a box's shadow, face and icon share one texture: the
    // draw batch does not break between them.
    private static void UseOneTexture()
    {
        if (_shadow is null)
        {
            _shadow = ShadowTexture();
            Raylib.SetShapesTexture(_shadow.Value, new Rectangle((ShadowTexels / 2f) - 1f, (ShadowTexels / 2f) - 1f, 2f, 2f));
        }
    }

    // One textured nine-slice under the box: its corners are the falloff's quarters, so the edge fades smoothly and
    // each pixel is blended once.
    private static void Shadow(Rectangle box, float radius, Vector2 offset, float soft, RlColor tint, bool opaqueFace)
    {
        // The middle slice lies under the face when the shadow is offset less than the corner radius: an opaque
        // face hides it, so it is not blended at all (a large panel's biggest area).
        var hidden = opaqueFace && MathF.Abs(offset.X) <= radius && MathF.Abs(offset.Y) <= radius;
        var tex = _shadow!.Value;
        var r = new Rectangle(box.X + offset.X - soft, box.Y + offset.Y - soft, box.Width + (2f * soft), box.Height + (2f * soft));
        var c = MathF.Min(MathF.Min(radius + soft, r.Width / 2f), r.Height / 2f);
        if (c <= 0f)
        {
            return;
        }

        const float half = ShadowTexels / 2f;
        for (var iy = 0; iy < 3; iy++)
        {
            for (var ix = 0; ix < 3; ix++)
            {
                var x0 = Edge(r.X, r.Width, c, ix);
                var y0 = Edge(r.Y, r.Height, c, iy);
                var dest = new Rectangle(x0, y0, Edge(r.X, r.Width, c, ix + 1) - x0, Edge(r.Y, r.Height, c, iy + 1) - y0);
                if (dest.Width > 0f && dest.Height > 0f && !(hidden && ix == 1 && iy == 1))
                {
                    var source = new Rectangle(Texel(ix), Texel(iy), ix == 1 ? 2f : half, iy == 1 ? 2f : half);
                    Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, tint);
                }
            }
        }

        // The slices' edges along one axis: start, start + corner, end - corner, end.
        static float Edge(float start, float size, float corner, int i) => i switch
        {
            0 => start,
            1 => start + corner,
            2 => start + size - corner,
            _ => start + size,
        };

        // Where a slice starts in the falloff texture: the first half, the two middle texels, the second half.
        static float Texel(int i) => i switch
        {
            0 => 0f,
            1 => half - 1f,
            _ => half,
        };
    }

    // Full under the box, fading from about the box's edge to nothing at the rim; one native call (drawing it pixel by
    // pixel from here would allocate on every call).
    private static Texture2D ShadowTexture()
    {
        var image = Raylib.GenImageGradientRadial(ShadowTexels, ShadowTexels, 0.35f, new RlColor(255, 255, 255, 255),
            new RlColor(255, 255, 255, 0));
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    private static void Rounded(Rectangle r, float radius, RlColor c)
    {
        var m = MathF.Min(r.Width, r.Height);
        if (m <= 0f || c.A == 0)
        {
            return;
        }

        radius = Math.Clamp(radius, 0f, m / 2f);
        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(r, c);
            return;
        }

        Raylib.DrawRectangleRounded(r, 2f * radius / m, Segments(radius), c);
    }

    // Within about half a pixel of the true arc at the radii the screens use.
    private static int Segments(float radius) => Math.Clamp((int)(radius / 5f), 3, 12);

    public static void Icon(Rectangle r, IconShape shape, PoseParty.Engine.Color color)
    {
        UseOneTexture();
        var d = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        var ink = ColorConvert.ToRaylib(color);
        switch (shape)
        {
            case IconShape.Coin:
                Coin(c, d, (byte)Math.Clamp((int)(color.a * 255f), 0, 255));
                break;
            case IconShape.Camera:
                Camera(c, d, ink);
                break;
            case IconShape.Wardrobe:
                Hanger(c, d, ink);
                break;
            case IconShape.Pause:
                Rounded(new Rectangle(c.X - (0.27f * d), c.Y - (0.31f * d), 0.2f * d, 0.62f * d), 0.06f * d, ink);
                Rounded(new Rectangle(c.X + (0.07f * d), c.Y - (0.31f * d), 0.2f * d, 0.62f * d), 0.06f * d, ink);
                break;
            case IconShape.SoundOn:
                Speaker(new Vector2(c.X - (0.1f * d), c.Y), d, ink);
                Raylib.DrawRing(new Vector2(c.X - (0.06f * d), c.Y), 0.2f * d, 0.27f * d, -48f, 48f, 16, ink);
                Raylib.DrawRing(new Vector2(c.X - (0.06f * d), c.Y), 0.36f * d, 0.43f * d, -48f, 48f, 20, ink);
                break;
            case IconShape.SoundOff:
                Speaker(new Vector2(c.X - (0.16f * d), c.Y), d, ink);
                Stroke(new Vector2(c.X + (0.12f * d), c.Y - (0.14f * d)), new Vector2(c.X + (0.4f * d), c.Y + (0.14f * d)), 0.075f * d, ink);
                Stroke(new Vector2(c.X + (0.12f * d), c.Y + (0.14f * d)), new Vector2(c.X + (0.4f * d), c.Y - (0.14f * d)), 0.075f * d, ink);
                break;
            case IconShape.Star:
                Star(c, 0.48f * d, 0.2f * d, ink);
                break;
        }
    }

    private static void Coin(Vector2 c, float d, byte a)
    {
        RlColor A(RlColor k) => new(k.R, k.G, k.B, (byte)(k.A * a / 255));
        Raylib.DrawCircleV(c, 0.48f * d, A(GoldRim));
        Raylib.DrawCircleV(c, 0.42f * d, A(Gold));
        Raylib.DrawRing(c, 0.33f * d, 0.36f * d, 0f, 360f, 32, A(GoldRim));
        Star(c, 0.22f * d, 0.095f * d, A(GoldLight));
        // A gleam on the upper left.
        Raylib.DrawRing(c, 0.37f * d, 0.405f * d, 200f, 250f, 10, A(new RlColor(255, 246, 200, 230)));
    }

    private static void Camera(Vector2 c, float d, RlColor ink)
    {
        Rounded(new Rectangle(c.X - (0.3f * d), c.Y - (0.36f * d), 0.26f * d, 0.16f * d), 0.05f * d, ink);
        Rounded(new Rectangle(c.X - (0.46f * d), c.Y - (0.25f * d), 0.92f * d, 0.6f * d), 0.12f * d, ink);
        var lens = new Vector2(c.X, c.Y + (0.05f * d));
        var dark = new RlColor((byte)(ink.R * 0.25f), (byte)(ink.G * 0.2f), (byte)(ink.B * 0.35f), ink.A);
        Raylib.DrawCircleV(lens, 0.21f * d, dark);
        Raylib.DrawCircleV(lens, 0.13f * d, ink);
        Raylib.DrawCircleV(lens, 0.085f * d, dark);
        Raylib.DrawCircleV(new Vector2(c.X + (0.32f * d), c.Y - (0.13f * d)), 0.04f * d, dark);
    }

    private static void Hanger(Vector2 c, float d, RlColor ink)
    {
        var w = 0.075f * d;
        // The hook, then the shoulders down to the bar.
        Raylib.DrawRing(new Vector2(c.X, c.Y - (0.27f * d)), 0.1f * d - (w / 2f), 0.1f * d + (w / 2f), 180f, 405f, 16, ink);
        var neck = new Vector2(c.X + (0.07f * d), c.Y - (0.2f * d));
        var top = new Vector2(c.X, c.Y - (0.08f * d));
        var left = new Vector2(c.X - (0.44f * d), c.Y + (0.24f * d));
        var right = new Vector2(c.X + (0.44f * d), c.Y + (0.24f * d));
        Stroke(neck, top, w, ink);
        Stroke(top, left, w, ink);
        Stroke(top, right, w, ink);
        Stroke(left, right, w, ink);
    }

    private static void Speaker(Vector2 c, float d, RlColor ink)
    {
        Rounded(new Rectangle(c.X - (0.3f * d), c.Y - (0.13f * d), 0.18f * d, 0.26f * d), 0.03f * d, ink);
        var a = new Vector2(c.X - (0.14f * d), c.Y - (0.13f * d));
        var b = new Vector2(c.X - (0.14f * d), c.Y + (0.13f * d));
        var e = new Vector2(c.X + (0.1f * d), c.Y - (0.34f * d));
        var f = new Vector2(c.X + (0.1f * d), c.Y + (0.34f * d));
        // Counter-clockwise on the screen (y down).
        Raylib.DrawTriangle(a, b, f, ink);
        Raylib.DrawTriangle(a, f, e, ink);
    }

    private static void Stroke(Vector2 a, Vector2 b, float width, RlColor ink)
    {
        Raylib.DrawLineEx(a, b, width, ink);
        Raylib.DrawCircleV(a, width / 2f, ink);
        Raylib.DrawCircleV(b, width / 2f, ink);
    }

    private static void Star(Vector2 c, float outer, float inner, RlColor ink)
    {
        // Ten triangles from the centre, point up.
        for (var i = 0; i < 10; i++)
        {
            var a0 = (i * MathF.PI / 5f) - (MathF.PI / 2f);
            var a1 = ((i + 1) * MathF.PI / 5f) - (MathF.PI / 2f);
            var r0 = i % 2 == 0 ? outer : inner;
            var r1 = i % 2 == 0 ? inner : outer;
            var p0 = c + new Vector2(MathF.Cos(a0) * r0, MathF.Sin(a0) * r0);
            var p1 = c + new Vector2(MathF.Cos(a1) * r1, MathF.Sin(a1) * r1);
            Raylib.DrawTriangle(c, p1, p0, ink);
        }
    }
}
