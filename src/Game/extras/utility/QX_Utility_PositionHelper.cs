using System.Numerics;
using PoseParty.Engine;

namespace Core;

/// <summary>Distances and directions from a transform's world position.</summary>
public static class QX_Utility_PositionHelper
{
    public static Vector3 GetVectorTo(Transform transform, Vector3 targetPosition) => targetPosition - transform.position;

    public static float GetDistance(Transform transform, Vector3 targetPosition) => GetVectorTo(transform, targetPosition).Length();

    /// <summary>The unit direction; zero when the target is the transform's own position.</summary>
    public static Vector3 GetDirection(Transform transform, Vector3 targetPosition)
    {
        var v = GetVectorTo(transform, targetPosition);
        var length = v.Length();
        return length > 0f ? v / length : Vector3.Zero;
    }

    /// <summary>The mean world position; zero for an empty list.</summary>
    public static Vector3 GetAveragePosition<T>(IReadOnlyList<T> objects) where T : Component
    {
        if (objects.Count == 0)
        {
            return Vector3.Zero;
        }

        var sum = Vector3.Zero;
        for (var i = 0; i < objects.Count; i++)
        {
            sum += objects[i].transform.position;
        }

        return sum / objects.Count;
    }
}
