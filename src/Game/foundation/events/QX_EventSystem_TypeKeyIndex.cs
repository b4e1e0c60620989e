using System.Runtime.CompilerServices;

namespace Core;

/// <summary>
/// An open-addressing table from run-time type objects to handler lists. A run-time type object is equal
/// only to itself, so identity decides here exactly as the key's equality does in the dictionary.
/// A struct held in a field of its owner: one pointer less to follow on every send.
/// </summary>
internal struct QX_EventSystem_TypeKeyIndex
{
    private static readonly Type RuntimeTypeClass = typeof(object).GetType();

    private Entry[] _entries;
    private int _count;

    public QX_EventSystem_TypeKeyIndex()
    {
        _entries = new Entry[32];
        _count = 0;
    }

    /// <summary>Whether the key is a run-time type object (other keys, other type objects included, use the dictionary).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Covers(object key) => key.GetType() == RuntimeTypeClass;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly QX_EventSystem_HandlerList? Find(object key)
    {
        var entries = _entries;
        var mask = entries.Length - 1;
        var i = Hash(key) & mask;
        while (true)
        {
            ref var e = ref entries[i];
            if (ReferenceEquals(e.Key, key))
            {
                return e.List;
            }

            if (e.Key is null)
            {
                return null;
            }

            i = (i + 1) & mask;
        }
    }

    public void TryAdd(object key, QX_EventSystem_HandlerList list)
    {
        if (!Covers(key))
        {
            return;
        }

        if ((_count + 1) * 2 > _entries.Length)
        {
            Grow();
        }

        Insert(_entries, key, list);
        _count++;
    }

    private void Grow()
    {
        var bigger = new Entry[_entries.Length * 2];
        foreach (var e in _entries)
        {
            if (e.Key is not null)
            {
                Insert(bigger, e.Key, e.List!);
            }
        }

        _entries = bigger;
    }

    private static void Insert(Entry[] entries, object key, QX_EventSystem_HandlerList list)
    {
        var mask = entries.Length - 1;
        var i = Hash(key) & mask;
        while (entries[i].Key is not null)
        {
            i = (i + 1) & mask;
        }

        entries[i] = new Entry(key, list);
    }

    // The type handle is a stable, aligned address; mixing spreads its low bits over the table.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(object key)
    {
        var handle = (ulong)Unsafe.As<Type>(key).TypeHandle.Value;
        return (int)((handle * 0x9E3779B97F4A7C15UL) >> 33);
    }

    private readonly record struct Entry(object? Key, QX_EventSystem_HandlerList? List);
}
