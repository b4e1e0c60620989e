using PoseParty.Engine;

namespace Core;

/// <summary>List and sequence operations.</summary>
public static class QX_Utility_CollectionHelper
{
    /// <summary>True when the very object (not an equal value) is in the sequence.</summary>
    public static bool Contains<T>(IEnumerable<T> sequence, T queriedItem)
    {
        foreach (var item in sequence)
        {
            if (ReferenceEquals(item, queriedItem))
            {
                return true;
            }
        }

        return false;
    }

    public static List<T> ToList<T>(IEnumerable<T> sequence) => new(sequence);

    public static HashSet<T> ToHashSet<T>(IEnumerable<T> sequence) => new(sequence);

    public static List<T> Copy<T>(List<T> list) => new(list);

    public static void ForEach<T>(IEnumerable<T> sequence, Action<T> action)
    {
        foreach (var item in sequence)
        {
            action(item);
        }
    }

    /// <summary>A uniformly drawn element; the list must not be empty.</summary>
    public static T GetRandomItem<T>(IReadOnlyList<T> list)
    {
        if (list.Count == 0)
        {
            throw new ArgumentException("GetRandomItem needs a list with at least one element.", nameof(list));
        }

        return list[GameRandom.Range(0, list.Count)];
    }

    /// <summary>The element at index mod count (callers pass index ≥ 0).</summary>
    public static T GetModularItem<T>(IReadOnlyList<T> list, int index)
    {
        if (list.Count == 0)
        {
            throw new ArgumentException("GetModularItem needs a list with at least one element.", nameof(list));
        }

        return list[index % list.Count];
    }

    public static T GetLast<T>(IReadOnlyList<T> list) => list[list.Count - 1];

    /// <summary>One entry per element: the element itself when it is a T2, else the default.</summary>
    public static List<T2?> Cast<T, T2>(List<T> list)
    {
        var result = new List<T2?>(list.Count);
        foreach (var item in list)
        {
            result.Add(item is T2 cast ? cast : default);
        }

        return result;
    }
}
