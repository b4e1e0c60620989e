using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// A quad control cage smoothed by Catmull-Clark subdivision. Every point carries dense bone weights, which the
/// subdivision blends with the same convex stencils as the positions, so weights stay positive, sum to one and
/// fade smoothly across joints. Every face corner carries its chain parameter, so garments can pick faces by
/// where along a limb they lie. Faces are wound so that cross(b - a, c - a) points outward.
/// </summary>
internal sealed class SubdivisionCage(int boneCount)
{
    public readonly List<Vector3> Points = [];
    public readonly List<float[]> Weights = [];
    public readonly List<Face> Faces = [];

    public int BoneCount { get; } = boneCount;

    /// <summary>One polygon: corners in winding order, the chain it belongs to and that chain's parameter at each corner.</summary>
    public readonly record struct Face(int[] V, float[] T, int Chain)
    {
        public int Count => V.Length;

        public int this[int i] => V[i];

        public int A => V[0];

        public int B => V[1];

        public int C => V[2];

        public int D => V[3];

        public float Param
        {
            get
            {
                var sum = 0f;
                foreach (var t in T)
                {
                    sum += t;
                }

                return sum / T.Length;
            }
        }

        public static Face Quad(int a, int b, int c, int d, int chain, Vector4 t) => new([a, b, c, d], [t.X, t.Y, t.Z, t.W], chain);
    }

    public int AddPoint(Vector3 p, float[] weights)
    {
        Points.Add(p);
        Weights.Add(weights);
        return Points.Count - 1;
    }

    /// <summary>Adds a quad, turned round if needed so that it faces along outward.</summary>
    public int AddFace(int a, int b, int c, int d, Vector3 outward, int chain, Vector4 t)
    {
        var n = Vector3.Cross(Points[b] - Points[a], Points[c] - Points[a]) + Vector3.Cross(Points[c] - Points[a], Points[d] - Points[a]);
        Faces.Add(Vector3.Dot(n, outward) >= 0f ? Face.Quad(a, b, c, d, chain, t) : Face.Quad(a, d, c, b, chain, new Vector4(t.X, t.W, t.Z, t.Y)));
        return Faces.Count - 1;
    }

    public Vector3 Centre(in Face f)
    {
        var c = Vector3.Zero;
        foreach (var v in f.V)
        {
            c += Points[v];
        }

        return c / f.Count;
    }

    /// <summary>
    /// Pushes a face out into a new ring (ring[j] takes the place of corner j): four side quads join the old corners to
    /// the ring and the ring closes as the new end face, whose index is returned.
    /// </summary>
    public int Extrude(int face, ReadOnlySpan<Vector3> ring, ReadOnlySpan<float[]> weights, int chain, float tOld, float tNew)
    {
        var old = Faces[face];
        Span<int> n = stackalloc int[4];
        for (var j = 0; j < 4; j++)
        {
            n[j] = AddPoint(ring[j], weights[j]);
        }

        var side = new Vector4(tOld, tOld, tNew, tNew);
        for (var j = 0; j < 4; j++)
        {
            var k = (j + 1) % 4;
            var quad = Face.Quad(old[j], old[k], n[k], n[j], chain, side);
            if (j == 0)
            {
                Faces[face] = quad;
            }
            else
            {
                Faces.Add(quad);
            }
        }

        Faces.Add(Face.Quad(n[0], n[1], n[2], n[3], chain, new Vector4(tNew)));
        return Faces.Count - 1;
    }

    /// <summary>
    /// Cuts a quad into parts strips across the direction it is cut along (the fingers of a hand grow from the strips).
    /// The new points also join the two neighbours that share the cut edges, which become polygons of more sides.
    /// </summary>
    public List<int> Split(int face, int parts, Vector3 along)
    {
        var f = Faces[face];
        var k = 0;
        var best = -1f;
        for (var i = 0; i < 4; i++)
        {
            var d = MathF.Abs(Vector3.Dot(Vector3.Normalize(Points[f[(i + 1) % 4]] - Points[f[i]]), along));
            if (d > best)
            {
                best = d;
                k = i;
            }
        }

        int C(int i) => f[(k + i) % 4];
        float T(int i) => f.T[(k + i) % 4];
        var p = new int[parts + 1];
        var q = new int[parts + 1];
        p[0] = C(0);
        p[parts] = C(1);
        q[0] = C(3);
        q[parts] = C(2);
        for (var i = 1; i < parts; i++)
        {
            var x = i / (float)parts;
            p[i] = AddPoint(Vector3.Lerp(Points[C(0)], Points[C(1)], x), Mix([C(0), C(1)], [1f - x, x]));
            q[i] = AddPoint(Vector3.Lerp(Points[C(3)], Points[C(2)], x), Mix([C(3), C(2)], [1f - x, x]));
        }

        InsertIntoNeighbour(face, C(1), C(0), p, reverse: true);
        InsertIntoNeighbour(face, C(3), C(2), q, reverse: false);
        var strips = new List<int>();
        for (var i = 0; i < parts; i++)
        {
            var strip = new Face([p[i], p[i + 1], q[i + 1], q[i]], [T(0), T(1), T(2), T(3)], f.Chain);
            if (i == 0)
            {
                Faces[face] = strip;
                strips.Add(face);
            }
            else
            {
                Faces.Add(strip);
                strips.Add(Faces.Count - 1);
            }
        }

        return strips;
    }

    // The other face running from a to b gets the inner cut points between them.
    private void InsertIntoNeighbour(int skip, int a, int b, int[] cut, bool reverse)
    {
        for (var f = 0; f < Faces.Count; f++)
        {
            var face = Faces[f];
            if (f == skip)
            {
                continue;
            }

            for (var i = 0; i < face.Count; i++)
            {
                if (face[i] != a || face[(i + 1) % face.Count] != b)
                {
                    continue;
                }

                var inner = cut[1..^1];
                if (reverse)
                {
                    Array.Reverse(inner);
                }

                var v = new List<int>(face.V);
                var t = new List<float>(face.T);
                var ta = face.T[i];
                var tb = face.T[(i + 1) % face.Count];
                v.InsertRange(i + 1, inner);
                t.InsertRange(i + 1, Enumerable.Repeat((ta + tb) * 0.5f, inner.Length));
                Faces[f] = new Face([.. v], [.. t], face.Chain);
                return;
            }
        }
    }

    /// <summary>One Catmull-Clark step; open edges follow the boundary rules, so open tubes keep their hems.</summary>
    public SubdivisionCage Subdivide()
    {
        var nv = Points.Count;
        var next = new SubdivisionCage(BoneCount);
        var edges = new Dictionary<long, int>();
        var edgeFaces = new List<(int V0, int V1, int F0, int F1)>();
        for (var f = 0; f < Faces.Count; f++)
        {
            var face = Faces[f];
            for (var i = 0; i < face.Count; i++)
            {
                var a = face[i];
                var b = face[(i + 1) % face.Count];
                var key = EdgeKey(a, b);
                if (edges.TryGetValue(key, out var e))
                {
                    edgeFaces[e] = edgeFaces[e] with { F1 = f };
                }
                else
                {
                    edges[key] = edgeFaces.Count;
                    edgeFaces.Add((a, b, f, -1));
                }
            }
        }

        var facePoints = new Vector3[Faces.Count];
        var faceWeights = new float[Faces.Count][];
        for (var f = 0; f < Faces.Count; f++)
        {
            var face = Faces[f];
            facePoints[f] = Centre(face);
            var share = new float[face.Count];
            Array.Fill(share, 1f / face.Count);
            faceWeights[f] = Mix(face.V, share);
        }

        // Per point: the sum of its face points, of its edge midpoints, and its boundary neighbours.
        var faceSum = new Vector3[nv];
        var faceCount = new int[nv];
        var edgeSum = new Vector3[nv];
        var edgeCount = new int[nv];
        var fw = new float[]?[nv];
        var ew = new float[]?[nv];
        var boundary = new List<int>[nv];
        for (var f = 0; f < Faces.Count; f++)
        {
            var face = Faces[f];
            for (var i = 0; i < face.Count; i++)
            {
                var v = face[i];
                faceSum[v] += facePoints[f];
                faceCount[v]++;
                Add(ref fw[v], faceWeights[f], 1f);
            }
        }

        foreach (var (v0, v1, f0, f1) in edgeFaces)
        {
            var mid = (Points[v0] + Points[v1]) * 0.5f;
            foreach (var v in (ReadOnlySpan<int>)[v0, v1])
            {
                edgeSum[v] += mid;
                edgeCount[v]++;
                Add(ref ew[v], Weights[v0], 0.5f);
                Add(ref ew[v], Weights[v1], 0.5f);
            }

            if (f1 < 0)
            {
                (boundary[v0] ??= []).Add(v1);
                (boundary[v1] ??= []).Add(v0);
            }
        }

        for (var v = 0; v < nv; v++)
        {
            if (boundary[v] is { Count: 2 } b)
            {
                next.AddPoint(((Points[v] * 6f) + Points[b[0]] + Points[b[1]]) / 8f, Mix([v, b[0], b[1]], [0.75f, 0.125f, 0.125f]));
            }
            else if (boundary[v] is not null || edgeCount[v] < 3)
            {
                next.AddPoint(Points[v], (float[])Weights[v].Clone());
            }
            else
            {
                float n = edgeCount[v];
                var q = faceSum[v] / faceCount[v];
                var r = edgeSum[v] / n;
                var w = new float[BoneCount];
                for (var k = 0; k < BoneCount; k++)
                {
                    w[k] = ((fw[v]![k] / faceCount[v]) + (2f * ew[v]![k] / n) + ((n - 3f) * Weights[v][k])) / n;
                }

                next.AddPoint((q + (2f * r) + ((n - 3f) * Points[v])) / n, w);
            }
        }

        var edgePoint = new int[edgeFaces.Count];
        for (var e = 0; e < edgeFaces.Count; e++)
        {
            var (v0, v1, f0, f1) = edgeFaces[e];
            if (f1 < 0)
            {
                edgePoint[e] = next.AddPoint((Points[v0] + Points[v1]) * 0.5f, Mix([v0, v1], [0.5f, 0.5f]));
            }
            else
            {
                float[]? w = Mix([v0, v1], [0.25f, 0.25f]);
                Add(ref w, faceWeights[f0], 0.25f);
                Add(ref w, faceWeights[f1], 0.25f);
                edgePoint[e] = next.AddPoint((Points[v0] + Points[v1] + facePoints[f0] + facePoints[f1]) * 0.25f, w!);
            }
        }

        var facePoint = new int[Faces.Count];
        for (var f = 0; f < Faces.Count; f++)
        {
            facePoint[f] = next.AddPoint(facePoints[f], faceWeights[f]);
        }

        for (var f = 0; f < Faces.Count; f++)
        {
            var face = Faces[f];
            var ts = face.T;
            var n = face.Count;
            var centreT = face.Param;
            for (var i = 0; i < n; i++)
            {
                var prev = (i + n - 1) % n;
                var nextCorner = (i + 1) % n;
                var eNext = edgePoint[edges[EdgeKey(face[i], face[nextCorner])]];
                var ePrev = edgePoint[edges[EdgeKey(face[prev], face[i])]];
                next.Faces.Add(Face.Quad(face[i], eNext, facePoint[f], ePrev, face.Chain,
                    new Vector4(ts[i], (ts[i] + ts[nextCorner]) * 0.5f, centreT, (ts[i] + ts[prev]) * 0.5f)));
            }
        }

        return next;
    }

    private static long EdgeKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private float[] Mix(ReadOnlySpan<int> points, ReadOnlySpan<float> factors)
    {
        var w = new float[BoneCount];
        for (var i = 0; i < points.Length; i++)
        {
            var src = Weights[points[i]];
            for (var k = 0; k < BoneCount; k++)
            {
                w[k] += src[k] * factors[i];
            }
        }

        return w;
    }

    private void Add(ref float[]? target, float[] source, float factor)
    {
        target ??= new float[BoneCount];
        for (var k = 0; k < BoneCount; k++)
        {
            target[k] += source[k] * factor;
        }
    }

    /// <summary>The four strongest bones of a dense weight list, scaled to sum to one.</summary>
    public static BoneWeight Strongest(float[] weights)
    {
        Span<int> idx = [0, 0, 0, 0];
        Span<float> w = [0f, 0f, 0f, 0f];
        for (var k = 0; k < weights.Length; k++)
        {
            var x = weights[k];
            for (var s = 0; s < 4; s++)
            {
                if (x > w[s])
                {
                    for (var m = 3; m > s; m--)
                    {
                        w[m] = w[m - 1];
                        idx[m] = idx[m - 1];
                    }

                    w[s] = x;
                    idx[s] = k;
                    break;
                }
            }
        }

        var sum = w[0] + w[1] + w[2] + w[3];
        if (sum <= 0f)
        {
            return new BoneWeight(0);
        }

        return new BoneWeight
        {
            boneIndex0 = idx[0], weight0 = w[0] / sum,
            boneIndex1 = idx[1], weight1 = w[1] / sum,
            boneIndex2 = idx[2], weight2 = w[2] / sum,
            boneIndex3 = idx[3], weight3 = w[3] / sum,
        };
    }
}
