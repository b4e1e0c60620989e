using System.Numerics;

namespace PoseParty.Engine;

/// <summary>Kinds of parametric shape a <see cref="MeshFilter"/> can build.</summary>
public enum MeshShapeType
{
    /// <summary>Sphere of <see cref="MeshShape.radius"/>.</summary>
    Sphere = 0,

    /// <summary>
    /// Capsule along Y, <see cref="MeshShape.height"/> from tip to tip; the bottom cap has
    /// <see cref="MeshShape.bottomRadius"/> when that is above 0, so limbs can taper.
    /// </summary>
    Capsule = 1,

    /// <summary>Closed cylinder along Y of <see cref="MeshShape.radius"/> and <see cref="MeshShape.height"/>.</summary>
    Cylinder = 2,

    /// <summary>Box of <see cref="MeshShape.size"/> whose edges are rounded by <see cref="MeshShape.radius"/>.</summary>
    Box = 3,

    /// <summary>
    /// Ring in the XY plane (facing -Z) of <see cref="MeshShape.radius"/> with a tube of
    /// <see cref="MeshShape.thickness"/>; an <see cref="MeshShape.arc"/> below 360 degrees is centred on -Y
    /// (a smile) and gets rounded ends.
    /// </summary>
    Torus = 4,
}

/// <summary>
/// A shape built at its real size, so round parts stay round without scaling the object. Meshes are cached and
/// shared per parameter set; never modify one (take a clone through <see cref="MeshFilter.mesh"/>).
/// </summary>
public sealed class MeshShape
{
    private const int MaxSegments = 96;
    private const int MaxRings = 48;
    private static readonly Dictionary<Key, Mesh> Cache = [];

    /// <summary>The generated shape.</summary>
    public MeshShapeType type = MeshShapeType.Sphere;
    /// <summary>Radius of round shapes.</summary>
    public float radius = 0.5f;

    /// <summary>Capsule: radius of the bottom cap (0 means the same as the top).</summary>
    public float bottomRadius;

    /// <summary>Height of capsules and cylinders.</summary>
    public float height = 1f;
    /// <summary>Size of boxes.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Torus: radius of the tube.</summary>
    public float thickness = 0.1f;

    /// <summary>Torus: degrees of the ring that are built.</summary>
    public float arc = 360f;

    /// <summary>Subdivisions around (or along a torus).</summary>
    public int segments = 24;

    /// <summary>Subdivisions from pole to pole (per cap for capsules, per rounded edge for boxes, around a torus tube).</summary>
    public int rings = 12;

    internal readonly record struct Key(MeshShapeType Type, float Radius, float BottomRadius, float Height, Vector3 Size,
        float Thickness, float Arc, int Segments, int Rings);

    internal Key CacheKey => new(type, radius, bottomRadius, height, size, thickness, arc,
        Math.Clamp(segments, 3, MaxSegments), Math.Clamp(rings, 2, MaxRings));

    /// <summary>The shared mesh of these parameters, built on first use.</summary>
    public Mesh GetMesh() => Get(CacheKey);

    internal static Mesh Get(Key key)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var mesh))
            {
                mesh = Build(key);
                Cache[key] = mesh;
            }

            return mesh;
        }
    }

    private static Mesh Build(Key k)
    {
        var b = new ShapeBuilder();
        switch (k.Type)
        {
            case MeshShapeType.Sphere:
                b.Revolve(SphereProfile(MathF.Max(k.Radius, 1e-4f), k.Rings), k.Segments);
                break;
            case MeshShapeType.Capsule:
                b.Revolve(CapsuleProfile(k.Radius, k.BottomRadius > 0f ? k.BottomRadius : k.Radius, k.Height, k.Rings), k.Segments);
                break;
            case MeshShapeType.Cylinder:
                b.Revolve(CylinderProfile(MathF.Max(k.Radius, 1e-4f), MathF.Max(k.Height, 1e-4f)), k.Segments);
                break;
            case MeshShapeType.Box:
                b.RoundedBox(Vector3.Max(k.Size, new Vector3(1e-4f)), k.Radius, Math.Max(1, k.Rings / 2));
                break;
            case MeshShapeType.Torus:
                b.Torus(MathF.Max(k.Radius, 1e-4f), MathF.Max(k.Thickness, 1e-5f), Math.Clamp(k.Arc, 1f, 360f), k.Segments, k.Rings);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(k), k.Type, "Unknown shape.");
        }

        var mesh = b.ToMesh();
        mesh.name = k.Type.ToString();
        return mesh;
    }

    // A profile is a list of (radius from the axis, height, outward normal in the radial/height plane), top to bottom.
    private static List<(float R, float Y, Vector2 N)> SphereProfile(float r, int rings)
    {
        var list = new List<(float, float, Vector2)>(rings + 1);
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            var n = new Vector2(MathF.Sin(theta), MathF.Cos(theta));
            list.Add((r * n.X, r * n.Y, n));
        }

        return list;
    }

    /// <summary>Two spheres joined by the cone that touches both, tip to tip over the height.</summary>
    private static List<(float R, float Y, Vector2 N)> CapsuleProfile(float top, float bottom, float height, int rings)
    {
        top = MathF.Max(top, 1e-4f);
        bottom = MathF.Max(bottom, 1e-4f);
        height = MathF.Max(height, top + bottom);
        var c1 = (height / 2f) - top;
        var c2 = (-height / 2f) + bottom;
        var d = c1 - c2;

        // The side leans by alpha where sin(alpha) = (top - bottom) / distance of the centres.
        var alpha = d > 1e-6f ? MathF.Asin(Math.Clamp((top - bottom) / d, -0.999f, 0.999f)) : 0f;
        var split = (MathF.PI / 2f) + alpha;
        var list = new List<(float, float, Vector2)>();
        for (var i = 0; i <= rings; i++)
        {
            var theta = split * i / rings;
            var n = new Vector2(MathF.Sin(theta), MathF.Cos(theta));
            list.Add((top * n.X, c1 + (top * n.Y), n));
        }

        for (var i = 0; i <= rings; i++)
        {
            var theta = split + ((MathF.PI - split) * i / rings);
            var n = new Vector2(MathF.Sin(theta), MathF.Cos(theta));
            list.Add((bottom * n.X, c2 + (bottom * n.Y), n));
        }

        return list;
    }

    private static List<(float R, float Y, Vector2 N)> CylinderProfile(float r, float h)
    {
        var top = h / 2f;
        return
        [
            (0f, top, Vector2.UnitY),
            (r, top, Vector2.UnitY),
            (r, top, Vector2.UnitX),
            (r, -top, Vector2.UnitX),
            (r, -top, -Vector2.UnitY),
            (0f, -top, -Vector2.UnitY),
        ];
    }

    private sealed class ShapeBuilder : GeometryBuilder
    {
        // A quad a-b-c-d split in two, each triangle wound to face along its vertex normals; degenerate halves dropped.
        private void Quad(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        // Wound to face along its vertex normals.
        private void Tri(int a, int b, int c) => Tri(a, b, c, _n[a] + _n[b] + _n[c]);

        /// <summary>Turns a profile about the Y axis.</summary>
        public void Revolve(List<(float R, float Y, Vector2 N)> profile, int segments)
        {
            var first = _v.Count;
            var row = segments + 1;
            for (var p = 0; p < profile.Count; p++)
            {
                var (r, y, n) = profile[p];
                for (var i = 0; i <= segments; i++)
                {
                    var a = i * MathF.Tau / segments;
                    var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                    Add((dir * r) + new Vector3(0f, y, 0f), Vector3.Normalize((dir * n.X) + new Vector3(0f, n.Y, 0f)),
                        new Vector2(i / (float)segments, 1f - (p / (float)(profile.Count - 1))));
                }
            }

            for (var p = 0; p + 1 < profile.Count; p++)
            {
                for (var i = 0; i < segments; i++)
                {
                    var a = first + (p * row) + i;
                    Quad(a, a + 1, a + row + 1, a + row);
                }
            }
        }

        /// <summary>
        /// Each face is a grid whose outer cells bend round the edges: a point p of the plain box moves to
        /// q + r * normalize(p - q), q being p clamped to the inner box. Grid steps follow the angle so bends stay even.
        /// </summary>
        public void RoundedBox(Vector3 size, float radius, int bend)
        {
            var h = size * 0.5f;
            var r = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
            var inner = h - new Vector3(r);
            Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
            foreach (var n in normals)
            {
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
                var v = Vector3.Cross(n, u);
                var hu = MathF.Abs(Vector3.Dot(h, u));
                var hv = MathF.Abs(Vector3.Dot(h, v));
                var iu = MathF.Abs(Vector3.Dot(inner, u));
                var iv = MathF.Abs(Vector3.Dot(inner, v));
                var hn = MathF.Abs(Vector3.Dot(h, n));
                var us = Steps(hu, iu, r, bend);
                var vs = Steps(hv, iv, r, bend);
                var first = _v.Count;
                for (var j = 0; j < vs.Length; j++)
                {
                    for (var i = 0; i < us.Length; i++)
                    {
                        var p = (n * hn) + (u * us[i]) + (v * vs[j]);
                        var q = Vector3.Clamp(p, -inner, inner);
                        var d = p - q;
                        var normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                        var pos = r > 0f ? q + (normal * r) : p;
                        Add(pos, normal, new Vector2((us[i] + hu) / (2f * hu), (vs[j] + hv) / (2f * hv)));
                    }
                }

                var row = us.Length;
                for (var j = 0; j + 1 < vs.Length; j++)
                {
                    for (var i = 0; i + 1 < us.Length; i++)
                    {
                        var a = first + (j * row) + i;
                        Quad(a, a + 1, a + row + 1, a + row);
                    }
                }
            }
        }

        // Coordinates across a face: the bend on each side (by angle, up to 45 degrees where the next face takes over)
        // and one flat cell between.
        private static float[] Steps(float half, float inner, float r, int bend)
        {
            if (r <= 0f)
            {
                return [-half, half];
            }

            var list = new List<float>();
            for (var k = bend; k >= 0; k--)
            {
                list.Add(-(inner + (r * MathF.Tan(MathF.PI / 4f * k / bend))));
            }

            for (var k = 0; k <= bend; k++)
            {
                list.Add(inner + (r * MathF.Tan(MathF.PI / 4f * k / bend)));
            }

            return [.. list];
        }

        public void Torus(float radius, float tube, float arcDegrees, int segments, int rings)
        {
            var closed = arcDegrees >= 359.99f;
            var arc = arcDegrees * MathF.PI / 180f;

            // The arc is centred on -Y: from -90 - arc/2 to -90 + arc/2 degrees.
            var start = (-MathF.PI / 2f) - (arc / 2f);
            var cap = closed ? 0 : Math.Max(2, rings / 4);

            // Cross-sections along the ring: rounded end caps shrink the tube over a quarter turn at each end.
            var sections = new List<(Vector3 Centre, Vector3 Radial, Vector3 Tangent, float TubeScale, float Bend)>();
            void Section(float angle, float along, float shrink)
            {
                var radial = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                var tangent = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
                var psi = shrink * MathF.PI / 2f;
                sections.Add(((radial * radius) + (tangent * (along * tube * MathF.Sin(psi))), radial, tangent, MathF.Cos(psi), along * MathF.Sin(psi)));
            }

            for (var c = cap; c > 0; c--)
            {
                Section(start, -1f, c / (float)cap);
            }

            var count = closed ? segments : segments + 1;
            for (var s = 0; s < count; s++)
            {
                Section(start + (arc * s / segments), 0f, 0f);
            }

            for (var c = 1; c <= cap; c++)
            {
                Section(start + arc, 1f, c / (float)cap);
            }

            var first = _v.Count;
            var row = rings + 1;
            for (var s = 0; s < sections.Count; s++)
            {
                var (centre, radial, tangent, scale, bendSin) = sections[s];
                var bendCos = MathF.Sqrt(MathF.Max(0f, 1f - (bendSin * bendSin)));
                for (var i = 0; i <= rings; i++)
                {
                    var a = i * MathF.Tau / rings;
                    var around = (radial * MathF.Cos(a)) + (Vector3.UnitZ * MathF.Sin(a));
                    var normal = Vector3.Normalize((around * bendCos) + (tangent * bendSin));
                    Add(centre + (around * tube * scale), normal, new Vector2(s / (float)Math.Max(1, sections.Count - 1), i / (float)rings));
                }
            }

            var last = closed ? sections.Count : sections.Count - 1;
            for (var s = 0; s < last; s++)
            {
                var s1 = (s + 1) % sections.Count;
                for (var i = 0; i < rings; i++)
                {
                    var a = first + (s * row) + i;
                    var b = first + (s1 * row) + i;
                    Quad(a, a + 1, b + 1, b);
                }
            }
        }
    }
}
