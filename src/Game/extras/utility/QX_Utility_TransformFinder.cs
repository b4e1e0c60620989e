/*
 * Finds the components nearest to or farthest from a point by linear scans over a read-only list,
 * which is left unchanged. The single-result searches keep a running best and are also the inner
 * step of Pick, which serves both count overloads. Pick repeats the search on a shrinking copy, so
 * its cost grows with count times list length.
 */
using System.Numerics;
using PoseParty.Engine;

namespace Core;

/// <summary>Nearest and farthest components to a point; ties go to the earlier element.</summary>
public static class QX_Utility_TransformFinder
{
    public static float Distance<T>(T component, Vector3 position) where T : Component =>
        Vector3.Distance(component.transform.position, position);

    public static T? FindNearest<T>(IReadOnlyList<T> list, Vector3 position) where T : Component
    {
        // An empty list skips the loop, so null comes back.
        T? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < list.Count; i++)
        {
            var d = Distance(list[i], position);
            // The strict comparison keeps the earlier element on a tie: distances 5, 3, 3 give
            // index 1.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = list[i];
            }
        }

        return best;
    }

    public static T? FindFarthest<T>(IReadOnlyList<T> list, Vector3 position) where T : Component
    {
        T? best = null;
        // Starting below any real distance lets an element at distance 0 still be chosen.
        var bestDistance = float.NegativeInfinity;
        for (var i = 0; i < list.Count; i++)
        {
            var d = Distance(list[i], position);
            if (d > bestDistance)
            {
                bestDistance = d;
                best = list[i];
            }
        }

        return best;
    }

    /// <summary>The count nearest elements, nearest first.</summary>
    public static List<T> FindNearest<T>(IReadOnlyList<T> list, Vector3 position, int count) where T : Component =>
        Pick(list, position, count, nearest: true);

    /// <summary>The count farthest elements, farthest first.</summary>
    public static List<T> FindFarthest<T>(IReadOnlyList<T> list, Vector3 position, int count) where T : Component =>
        Pick(list, position, count, nearest: false);

    private static List<T> Pick<T>(IReadOnlyList<T> list, Vector3 position, int count, bool nearest) where T : Component
    {
        // Asking for more than there are gives them all: 3 elements and a count of 5 give 3. A
        // zero or negative count gives an empty list, and Math.Max keeps the capacity from going
        // negative.
        var n = Math.Min(list.Count, count);
        var result = new List<T>(Math.Max(n, 0));
        if (n <= 0)
        {
            return result;
        }

        var copy = new List<T>(list);
        for (var i = 0; i < n; i++)
        {
            var pick = nearest ? FindNearest(copy, position)! : FindFarthest(copy, position)!;
            result.Add(pick);
            // Taking the pick out of the copy makes the next search yield the runner-up.
            copy.Remove(pick);
        }

        return result;
    }

    // Nearest first, in place.
    private static void SortByDistance<T>(List<T> list, Vector3 position) where T : Component
    {
        var copy = new List<T>(list);
        for (var i = 0; i < list.Count; i++)
        {
            var pick = FindNearest(copy, position)!;
            list[i] = pick;
            copy.Remove(pick);
        }
    }
}
