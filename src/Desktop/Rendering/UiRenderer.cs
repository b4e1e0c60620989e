/*
 * Paints the UI hierarchy with raylib in one or two passes over the same recursive walk.
 * FoldBackdrops comes first and walks with _scanning set, so that nothing is painted and
 * full-window plain images are only recorded; Draw then walks again, skips those images and moves
 * the shader on to the next dim as it meets each one. The two passes share the _folded arrays and
 * their counters, so the hierarchy must stay the same between the calls. DrawGraphic picks the
 * routine for each graphic: shapes go to UiShapes, text to TextLayout, images to the blit,
 * nine-patch and radial code below. Geometry stays in y-up engine pixels until ToScreen or Vertex
 * flips it.
 */
using System.Numerics;
using PoseParty.Engine;
using Raylib_cs;
using EngineColor = PoseParty.Engine.Color;
using EngineRect = PoseParty.Engine.Rect;
using Image = PoseParty.Engine.Image;
using RlTexture = Raylib_cs.Texture2D;
using Transform = PoseParty.Engine.Transform;

namespace PoseParty.Desktop;

/// <summary>
/// Draws the screen canvases over the scene: root canvases by sorting order, each tree in hierarchy order
/// (parents under children). Rects come from the engine in screen pixels with the origin bottom-left. Plain
/// translucent images over the whole window (the screens' dimming backdrops) can be folded into the scene's copy to
/// the window (<see cref="FoldBackdrops"/>): what is drawn under them then gets their map on its own colour.
/// </summary>
internal sealed unsafe class UiRenderer
{
    private const int RlTriangles = 0x0004;
    private readonly GpuTextures _textures;
    private readonly TextLayout _text;
    private readonly List<Canvas> _roots = [];
    /// <summary>
    /// Scratch points for DrawRadial, which uses at most five: the start of the sweep and the ends
    /// of its four steps.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[8];
    /// <summary>
    /// Scratch copy of a rich text's run list, replaced by a larger array when a text has more runs
    /// and kept for later texts. Its contents last until the next rich text is drawn.
    /// </summary>
    private TextRun[] _runs = new TextRun[16];
    /// <summary>
    /// The first four backdrops in draw order are folded. A fifth is not recorded, so Draw blends
    /// it as an ordinary image over what is already there.
    /// </summary>
    private const int MaxFolded = 4;
    /// <summary>
    /// Null turns folding off: FoldBackdrops then records nothing, and the code that uses the
    /// shader is reached only with a recorded backdrop.
    /// </summary>
    private readonly DimShader? _shader;
    private readonly Graphic?[] _folded = new Graphic?[MaxFolded];
    private readonly Vector4[] _foldedColor = new Vector4[MaxFolded];
    /// <summary>
    /// Entry i is the combined dim for what is drawn just before backdrop i. With backdrops A and
    /// B, entry 0 is A then B, and entry 1 is B alone.
    /// </summary>
    private readonly WindowDim[] _under = new WindowDim[MaxFolded];
    private int _foldedCount;
    /// <summary>
    /// Index of the recorded backdrop that Draw expects to meet next; it only moves forward during
    /// a walk.
    /// </summary>
    private int _nextFold;
    private bool _scanning;
    private int _screenWidth;
    private int _screenHeight;

    public UiRenderer(GpuTextures textures, TextLayout text, DimShader? shader)
    {
        _textures = textures;
        _text = text;
        _shader = shader;
    }

    public TextLayout Text => _text;

    /// <summary>
    /// Finds this frame's backdrops over the whole window, which the next <see cref="Draw"/> then leaves out, and
    /// returns what they do together: the scene's copy to the window applies it instead of blending each of them
    /// over every pixel (a software rasteriser's most costly UI draw).
    /// </summary>
    public WindowDim FoldBackdrops(int screenWidth, int screenHeight)
    {
        // Cleared before the shader check, so an early return leaves no backdrops from a previous
        // call for Draw to skip.
        _foldedCount = 0;
        if (_shader is null)
        {
            return WindowDim.None;
        }

        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        _scanning = true;
        // The flag must be lowered even if the walk throws: while it is set, Folds claims each
        // graphic it is given and Draw would paint nothing.
        try
        {
            Walk();
        }
        finally
        {
            _scanning = false;
        }

        // What is drawn before backdrop i is dimmed by it and every later one.
        for (var i = 0; i < _foldedCount; i++)
        {
            var map = WindowDim.None;
            for (var j = i; j < _foldedCount; j++)
            {
                map = map.Then(_foldedColor[j]);
            }

            _under[i] = map;
        }

        return _foldedCount > 0 ? _under[0] : WindowDim.None;
    }

    /// <summary>
    /// Starts with the dim of all folded backdrops, since what comes before the first lies under
    /// them all; Folds lightens it step by step. The height is set here as well because folding may
    /// have been skipped, and ToScreen and Vertex need it.
    /// </summary>
    public void Draw(int screenHeight)
    {
        _screenHeight = screenHeight;
        _nextFold = 0;
        if (_foldedCount > 0)
        {
            _shader!.Begin(_under[0]);
        }

        Walk();
        // Folds ends the shader on passing the last backdrop. If the walk did not reach them all,
        // the shader is still active and has to be ended here.
        if (_nextFold < _foldedCount)
        {
            _shader!.End();
        }

        // The record serves one Draw. Without a new FoldBackdrops, the next Draw blends the
        // backdrops as ordinary images.
        _foldedCount = 0;
    }

    /// <summary>
    /// Runs both passes, so scanning and drawing meet the graphics in the same order. Culling is a
    /// GPU state while raylib queues its triangles, so the batch is flushed before the change, to
    /// draw earlier work under the old state, and again before culling returns. Culling is off
    /// because radial fans wind either way, depending on the fill direction.
    /// </summary>
    private void Walk()
    {
        Canvas.GetRootCanvasesInDrawOrder(_roots);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].renderMode != RenderMode.WorldSpace)
            {
                DrawTree(_roots[i].transform, _roots[i].scaleFactor, 1f, Vector2.Zero);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _roots.Clear();
    }

    // A plain image over the whole window: folded while scanning, left out (ending its part of the map) when drawing.
    private bool Folds(Graphic g, BoxShape? shape, EngineRect world, EngineColor color)
    {
        if (_scanning)
        {
            // The half pixel of slack accepts a rect that layout rounding leaves just short of the
            // window: at 1280 wide, an xMax of 1279.5 still counts. An enabled BoxShape rules an
            // image out, because it is then painted as a box rather than a plain fill.
            if (_foldedCount < MaxFolded && g is Image { sprite: null, type: not ImageType.Filled } && shape is null &&
                world.xMin <= 0.5f && world.yMin <= 0.5f && world.xMax >= _screenWidth - 0.5f && world.yMax >= _screenHeight - 0.5f)
            {
                _folded[_foldedCount] = g;
                _foldedColor[_foldedCount] = new Vector4(color.r, color.g, color.b, color.a);
                _foldedCount++;
            }

            // True for graphics that are not backdrops too: it makes DrawGraphic return before
            // painting, which is what keeps the scan free of drawing.
            return true;
        }

        // Backdrops are matched by reference and in recorded order, so just the next expected one
        // can be skipped; other graphics go on to be painted.
        if (_nextFold >= _foldedCount || !ReferenceEquals(g, _folded[_nextFold]))
        {
            return false;
        }

        _nextFold++;
        // What follows this backdrop lies above it, so its colour leaves the map. After the last
        // one nothing dims any more and the shader ends.
        if (_nextFold < _foldedCount)
        {
            _shader!.SetDim(_under[_nextFold]);
        }
        else
        {
            _shader!.End();
        }

        return true;
    }

    // (motionScale, motionShift) maps laid-out rects to drawn ones: the DrawMotions of this object and its parents.
    private void DrawTree(Transform t, float scale, float motionScale, Vector2 motionShift)
    {
        var obj = t.sceneObject;
        if (!obj.activeInHierarchy)
        {
            return;
        }

        // Modifiers are gathered in a first pass over the components, so they affect the object's
        // graphics wherever they stand in the list. If several of one kind are enabled, the last
        // Outline or BoxShape wins, while DrawMotions add up.
        var components = obj.components;
        Outline? outline = null;
        BoxShape? shape = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Outline { enabled: true } o)
            {
                outline = o;
            }
            else if (components[i] is BoxShape { enabled: true } b)
            {
                shape = b;
            }
            else if (components[i] is DrawMotion { enabled: true } m && t is RectTransform mrt)
            {
                // About the rect's own centre: p -> c + (p - c) * s + offset, after the parents' motion.
                var c = mrt.GetWorldRect().center;
                // The mapping is rewritten as p * s + shift. With centre 100, scale 0.5 and no
                // offset, shift is 50, so 120 goes to 110, half as far from the centre. The offset
                // is multiplied by the canvas scale to bring it to pixels.
                var shift = c - (c * m.scale) + (m.offset * scale);
                // The parents' mapping is applied to this one's result, so the shift has to be
                // computed with the parents' motionScale, before the next line changes it.
                motionShift = (shift * motionScale) + motionShift;
                motionScale *= m.scale;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { enabled: true } g && t is RectTransform rt)
            {
                DrawGraphic(g, rt, scale, outline, shape, motionScale, motionShift);
            }
        }

        // Children come after the object's own graphics and so cover them. They inherit the
        // motion, but the outline and box shape stay with this object.
        for (var i = 0; i < t.childCount; i++)
        {
            DrawTree(t.GetChild(i), scale, motionScale, motionShift);
        }
    }

    private void DrawGraphic(Graphic g, RectTransform rt, float scale, Outline? outline, BoxShape? shape, float motionScale, Vector2 motionShift)
    {
        var color = g.GetDrawColor();
        // Applies to the scan as well, so an almost transparent backdrop is not folded. A motion
        // scale of zero or less leaves nothing to draw.
        if (color.a <= 0.001f || motionScale <= 0f)
        {
            return;
        }

        var world = rt.GetWorldRect();
        // FitAspect and Vertex divide by the rect's width or height and rely on empty rects being
        // turned away here.
        if (world.width <= 0f || world.height <= 0f)
        {
            return;
        }

        if (motionScale != 1f || motionShift != Vector2.Zero)
        {
            world = new EngineRect((world.x * motionScale) + motionShift.X, (world.y * motionScale) + motionShift.Y,
                world.width * motionScale, world.height * motionScale);
            // Font sizes, outline widths and slice borders follow this scale, so they shrink or
            // grow together with the moved rect.
            scale *= motionScale;
        }

        // Tested after the motion is applied, so a backdrop counts as covering the window by where
        // it is really drawn.
        if ((_scanning || _foldedCount > 0) && Folds(g, shape, world, color))
        {
            return;
        }

        switch (g)
        {
            // Must come before the general Image case. A filled image, or one with a sprite,
            // ignores the BoxShape and goes to DrawImage.
            case Image { sprite: null, type: not ImageType.Filled } when shape is not null:
                UiShapes.Box(ToScreen(world), shape, color, scale);
                break;
            case Image image:
                DrawImage(image, world, color, scale, rt.pivot);
                break;
            case VectorIcon icon:
                UiShapes.Icon(ToScreen(world), icon.shape, color);
                break;
            case Text text:
                DrawText(text, world, color, scale, outline);
                break;
        }
    }

    /// <summary>
    /// Flips y and moves the anchor from the bottom edge to the top one: in a window 720 high, a
    /// rect at y 100 with height 50 starts at 570.
    /// </summary>
    private Rectangle ToScreen(EngineRect r) => new(r.x, _screenHeight - r.y - r.height, r.width, r.height);

    private void DrawText(Text t, EngineRect world, EngineColor color, float scale, Outline? outline)
    {
        var rich = t as RichText;
        var content = rich is { richText: true } ? rich.plainChars : t.text.AsSpan();
        if (content.Length == 0)
        {
            return;
        }

        var runs = rich is { richText: true } ? TextLayout.Runs(rich.runs, ref _runs) : default;

        // A run's colour already holds the text colour; tint and group fading still apply to it.
        var own = t.color.a * t.tint.a;
        // Divides out the text's own alpha and tint, which the run colours carry after the loop
        // below, leaving the remaining fade. With a text alpha of 0.5, a tint alpha of 1 and a
        // drawn alpha of 0.25, the runs are scaled by 0.5. Plain text uses color directly and
        // needs no factor, and the test on own avoids dividing by zero.
        var alphaScale = runs.Length > 0 && own > 0f ? color.a / own : 1f;
        if (runs.Length > 0)
        {
            for (var i = 0; i < runs.Length; i++)
            {
                var c = runs[i].color * t.tint;
                runs[i].color = c;
            }
        }

        var bold = t.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var edge = default(TextEdge);
        if (outline is not null)
        {
            var c = outline.effectColor;
            c.a *= color.a;
            // The outline has one width on both axes, the larger of the two distances without its
            // sign: (1, -2) at scale 1.5 gives 3 pixels. Its alpha follows the text's, so both
            // fade together.
            edge = new TextEdge(c, MathF.Max(MathF.Abs(outline.effectDistance.X), MathF.Abs(outline.effectDistance.Y)) * scale);
        }

        // Base, minimum and maximum sizes go in as pixels, but run sizes are still in points, so
        // the scale is passed separately for the layout to apply to them.
        _text.Draw(content, runs, ToScreen(world), t.fontSize * scale, scale, t.alignment, t.lineSpacing, bold, color,
            alphaScale, t.resizeTextForBestFit, t.resizeTextMinSize * scale, t.resizeTextMaxSize * scale, edge);
    }

    private void DrawImage(Image image, EngineRect r, EngineColor color, float scale, Vector2 pivot)
    {
        var sprite = image.sprite;
        // Without a sprite, the white texture multiplied by the tint gives a plain coloured rect,
        // so the fill modes work on it as well.
        var tex = sprite is null ? _textures.White : _textures.Get(sprite.texture);
        var uv = sprite?.uvRect ?? new Vector4(0f, 0f, 1f, 1f);
        if (sprite is not null && image.preserveAspect)
        {
            r = FitAspect(r, sprite.rect.width / sprite.rect.height, pivot);
        }

        var tint = ColorConvert.ToRaylib(color);
        switch (image.type)
        {
            case ImageType.Filled:
                DrawFilled(image, tex, uv, r, tint);
                break;
            // A sliced image without a sprite or with no borders has nothing to keep unstretched
            // and falls through to a single blit.
            case ImageType.Sliced when sprite is not null && sprite.border != Vector4.Zero:
                DrawSliced(sprite, tex, r, tint, scale, image.fillCenter);
                break;
            default:
                Blit(tex, uv, r, tint);
                break;
        }
    }

    // As the engine's visible rect: the spare room is shared out by the pivot.
    private static EngineRect FitAspect(EngineRect r, float aspect, Vector2 pivot)
    {
        // A rect wider than the sprite keeps its height and loses width, otherwise the reverse. A
        // 200 by 100 rect with aspect 1 becomes 100 wide, and a pivot of 0.5 moves it 50 to the
        // right.
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new EngineRect(r.x + ((r.width - w) * pivot.X), r.y, w, r.height);
        }

        var h = r.width / aspect;
        return new EngineRect(r.x, r.y + ((r.height - h) * pivot.Y), r.width, h);
    }

    /// <summary>Part of a texture (uv min/max, v up as the engine keeps rows) onto a rect in engine pixels.</summary>
    private void Blit(RlTexture tex, Vector4 uv, EngineRect r, Raylib_cs.Color tint)
    {
        // Rows are stored bottom-up: a negative source height shows them the right way up.
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, (uv.Z - uv.X) * tex.Width, -(uv.W - uv.Y) * tex.Height);
        Raylib.DrawTexturePro(tex, src, ToScreen(r), Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Straight fills cut the texture range and the rect by the same fraction, so the picture is
    /// uncovered rather than squeezed. At 0.25 from origin 1, a 200 wide rect keeps its last 50
    /// pixels and the last quarter of its u range.
    /// </summary>
    private void DrawFilled(Image image, RlTexture tex, Vector4 uv, EngineRect r, Raylib_cs.Color tint)
    {
        var f = image.fillAmount;
        if (f <= 0f)
        {
            return;
        }

        switch (image.fillMethod)
        {
            case FillMethod.Horizontal:
                if (image.fillOrigin == 1)
                {
                    Blit(tex, new Vector4(uv.Z - ((uv.Z - uv.X) * f), uv.Y, uv.Z, uv.W), new EngineRect(r.x + (r.width * (1f - f)), r.y, r.width * f, r.height), tint);
                }
                else
                {
                    Blit(tex, new Vector4(uv.X, uv.Y, uv.X + ((uv.Z - uv.X) * f), uv.W), new EngineRect(r.x, r.y, r.width * f, r.height), tint);
                }

                break;
            case FillMethod.Vertical:
                if (image.fillOrigin == 1)
                {
                    Blit(tex, new Vector4(uv.X, uv.W - ((uv.W - uv.Y) * f), uv.Z, uv.W), new EngineRect(r.x, r.y + (r.height * (1f - f)), r.width, r.height * f), tint);
                }
                else
                {
                    Blit(tex, new Vector4(uv.X, uv.Y, uv.Z, uv.Y + ((uv.W - uv.Y) * f)), new EngineRect(r.x, r.y, r.width, r.height * f), tint);
                }

                break;
            default:
                DrawRadial(image, tex, uv, r, tint, f);
                break;
        }
    }

    // Radial fills: a fan from the centre (360), an edge's midpoint (180) or a corner (90), cut by the rect.
    private void DrawRadial(Image image, RlTexture tex, Vector4 uv, EngineRect r, Raylib_cs.Color tint, float f)
    {
        // Masking keeps the origin within 0 to 3, the four corners or sides that the switches
        // below tell apart.
        var origin = image.fillOrigin & 3;
        Vector2 centre;
        float start;
        float range;
        switch (image.fillMethod)
        {
            case FillMethod.Radial90:
                centre = origin switch
                {
                    0 => new Vector2(r.xMin, r.yMin),
                    1 => new Vector2(r.xMin, r.yMax),
                    2 => new Vector2(r.xMax, r.yMax),
                    _ => new Vector2(r.xMax, r.yMin),
                };
                // Gives the lower angle of the quarter turn that faces into the rect from this
                // corner; a clockwise fill starts at its other end, 90 degrees up. Origin 1, the
                // top-left corner, spans -90 to 0, so clockwise it starts at 0 and sweeps down.
                start = origin * -90f;
                range = 90f;
                start += image.fillClockwise ? 90f : 0f;
                break;
            case FillMethod.Radial180:
                centre = origin switch
                {
                    0 => new Vector2(r.center.X, r.yMin),
                    1 => new Vector2(r.xMin, r.center.Y),
                    2 => new Vector2(r.center.X, r.yMax),
                    _ => new Vector2(r.xMax, r.center.Y),
                };
                // This is the clockwise start; the other direction starts half a turn back. Origin
                // 0, the bottom midpoint, runs from 180 over the top to 0 when clockwise, and from
                // 0 to 180 otherwise.
                start = 180f - (origin * 90f);
                start += image.fillClockwise ? 0f : -180f;
                range = 180f;
                break;
            default:
                centre = r.center;
                start = origin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                range = 360f;
                break;
        }

        // Angles grow counter-clockwise, so a clockwise fill has a negative sweep.
        var sweep = range * f * (image.fillClockwise ? -1f : 1f);
        var n = 0;
        _fan[n++] = Boundary(r, centre, start);

        // Corners inside the sweep keep the cut straight along the rect's edges.
        for (var step = 1; step <= 4 && n < _fan.Length - 1; step++)
        {
            // Four equal steps keep each wedge at 90 degrees or less even for a full circle,
            // within the limit of 180 that CornerBetween needs. The steps need not land on the
            // rect's corners; FanTriangle adds those.
            var a = start + (sweep * step / 4f);
            _fan[n++] = Boundary(r, centre, a);
        }

        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i < n - 1; i++)
        {
            FanTriangle(r, uv, centre, _fan[i], _fan[i + 1]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Calls itself on both halves after a split, because a wedge in a long, thin rect can hold
    /// more than one corner. It stops when b and c share an edge or no corner is left between them.
    /// </summary>
    private void FanTriangle(EngineRect r, Vector4 uv, Vector2 a, Vector2 b, Vector2 c)
    {
        // Corners inside one quarter of the sweep would be cut off: split at the rect corner between b and c.
        if (!SameEdge(r, b, c) && CornerBetween(r, a, b, c) is { } corner)
        {
            FanTriangle(r, uv, a, b, corner);
            FanTriangle(r, uv, a, corner, c);
            return;
        }

        Vertex(r, uv, a);
        Vertex(r, uv, b);
        Vertex(r, uv, c);
    }

    /// <summary>
    /// Two points on one edge are joined by that edge itself, so no corner can be missing between
    /// them. The tolerance absorbs rounding in Boundary's results.
    /// </summary>
    private static bool SameEdge(EngineRect r, Vector2 p, Vector2 q)
    {
        const float e = 0.01f;
        return (MathF.Abs(p.X - q.X) < e && (MathF.Abs(p.X - r.xMin) < e || MathF.Abs(p.X - r.xMax) < e)) ||
               (MathF.Abs(p.Y - q.Y) < e && (MathF.Abs(p.Y - r.yMin) < e || MathF.Abs(p.Y - r.yMax) < e));
    }

    private static Vector2? CornerBetween(EngineRect r, Vector2 centre, Vector2 b, Vector2 c)
    {
        var db = b - centre;
        var dc = c - centre;
        var cross = (db.X * dc.Y) - (db.Y * dc.X);
        for (var k = 0; k < 4; k++)
        {
            var corner = k switch
            {
                0 => new Vector2(r.xMin, r.yMin),
                1 => new Vector2(r.xMax, r.yMin),
                2 => new Vector2(r.xMax, r.yMax),
                _ => new Vector2(r.xMin, r.yMax),
            };
            var d = corner - centre;
            // In a 90 degree fill the centre is itself a corner and has no direction to test.
            // Skipping b and c keeps FanTriangle from splitting at the same corner again without
            // end.
            if (d.LengthSquared() < 1e-6f || corner == b || corner == c)
            {
                continue;
            }

            // Strictly inside the wedge from b to c (the wedge is less than 180 degrees).
            var c1 = (db.X * d.Y) - (db.Y * d.X);
            var c2 = (d.X * dc.Y) - (d.Y * dc.X);
            // A corner is inside when turning from b to it and from it to c both go the same way
            // as from b to c, which works for either fill direction. With b (1, 0) and c (0, 1)
            // around the origin, (1, 1) passes, but (-1, 1) fails the second test. A zero cross
            // means no wedge at all.
            if (MathF.Sign(c1) == MathF.Sign(cross) && MathF.Sign(c2) == MathF.Sign(cross) && cross != 0f)
            {
                return corner;
            }
        }

        return null;
    }

    private void Vertex(EngineRect r, Vector4 uv, Vector2 p)
    {
        // The position within the full rect, 0 to 1 on each axis, picks the same place in the uv
        // range, so the picture stays put while the fill grows. The texture coordinate must be set
        // before the vertex, which takes the current one.
        var u = (p.X - r.x) / r.width;
        var v = (p.Y - r.y) / r.height;
        Rlgl.TexCoord2f(uv.X + ((uv.Z - uv.X) * u), uv.Y + ((uv.W - uv.Y) * v));
        Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
    }

    /// <summary>Where a ray from the centre at an angle (degrees, counter-clockwise from +X, y up) leaves the rect.</summary>
    private static Vector2 Boundary(EngineRect r, Vector2 centre, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathUtil.Deg2Rad);
        var t = float.MaxValue;
        // At multiples of 90 degrees, rounding can leave a tiny sine or cosine instead of zero. If
        // the centre lies on an edge, dividing by it would give a distance near zero and pull the
        // point back to the centre, so such an axis is ignored.
        if (cos > 1e-6f)
        {
            t = MathF.Min(t, (r.xMax - centre.X) / cos);
        }
        else if (cos < -1e-6f)
        {
            t = MathF.Min(t, (r.xMin - centre.X) / cos);
        }

        // The nearer of the two edges is where the ray leaves. From the centre of a 200 by 100
        // rect at 45 degrees, the side is about 141 away and the top about 71, so the point lies
        // on the top edge.
        if (sin > 1e-6f)
        {
            t = MathF.Min(t, (r.yMax - centre.Y) / sin);
        }
        else if (sin < -1e-6f)
        {
            t = MathF.Min(t, (r.yMin - centre.Y) / sin);
        }

        // With no edge ahead, the point falls back to the centre and its triangle has no area.
        if (t == float.MaxValue || t < 0f)
        {
            t = 0f;
        }

        return centre + (new Vector2(cos, sin) * t);
    }

    // Nine patches: corners keep their size, edges stretch one way, the middle both.
    private void DrawSliced(Sprite sprite, RlTexture tex, EngineRect r, Raylib_cs.Color tint, float scale, bool fillCenter)
    {
        var b = sprite.border; // left, bottom, right, top in sprite pixels
        var sr = sprite.rect;
        // At 100 sprite pixels per unit, one border pixel covers scale screen pixels. At 200 per
        // unit and scale 1.5 the factor is 0.75, so a border of 20 is drawn 15 wide.
        var unit = scale * 100f / sprite.pixelsPerUnit;
        // Each border gets at most half of the rect, so opposite ones meet in a small rect instead
        // of overlapping, and the cut positions below never run backwards.
        var l = MathF.Min(b.X * unit, r.width / 2f);
        var bo = MathF.Min(b.Y * unit, r.height / 2f);
        var ri = MathF.Min(b.Z * unit, r.width / 2f);
        var t = MathF.Min(b.W * unit, r.height / 2f);
        ReadOnlySpan<float> xs = [r.xMin, r.xMin + l, r.xMax - ri, r.xMax];
        ReadOnlySpan<float> ys = [r.yMin, r.yMin + bo, r.yMax - t, r.yMax];
        // The texture cuts use the full borders even where the drawn ones were limited, so a
        // corner in a small rect is squeezed, not cropped.
        ReadOnlySpan<float> us = [sr.x, sr.x + b.X, sr.xMax - b.Z, sr.xMax];
        ReadOnlySpan<float> vs = [sr.y, sr.y + b.Y, sr.yMax - b.W, sr.yMax];
        for (var iy = 0; iy < 3; iy++)
        {
            for (var ix = 0; ix < 3; ix++)
            {
                if (!fillCenter && ix == 1 && iy == 1)
                {
                    continue;
                }

                var dest = new EngineRect(xs[ix], ys[iy], xs[ix + 1] - xs[ix], ys[iy + 1] - ys[iy]);
                // Missing borders, or a middle used up by the borders, give patches without area,
                // which are skipped.
                if (dest.width <= 0f || dest.height <= 0f)
                {
                    continue;
                }

                var uvr = new Vector4(us[ix] / tex.Width, vs[iy] / tex.Height, us[ix + 1] / tex.Width, vs[iy + 1] / tex.Height);
                Blit(tex, uvr, dest, tint);
            }
        }
    }
}
