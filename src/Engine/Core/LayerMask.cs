namespace PoseParty.Engine;

/// <summary>A set of layers as a bit mask (bit n = layer n).</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value)
    {
        this.value = value;
    }

    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    public readonly bool Contains(int layer) => (uint)layer < 32 && (value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; unknown names throw.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var layer = Layers.NameToLayer(n);
            if (layer < 0)
            {
                throw new ArgumentException($"There is no layer named '{n}'.", nameof(layerNames));
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    public static int NameToLayer(string name) => Layers.NameToLayer(name);

    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}

/// <summary>Layer names (32 slots) and known tags; filled from the runtime's Resources/Layers.json on first use.</summary>
public static class Layers
{
    private static readonly string[] Names = new string[32];
    private static readonly HashSet<string> TagSet = new(StringComparer.Ordinal);

    static Layers() => Reset();

    public static IReadOnlyCollection<string> Tags => TagSet;

    /// <summary>Back to the built-in layers and tags.</summary>
    public static void Reset()
    {
        Array.Fill(Names, string.Empty);
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
        TagSet.Clear();
        foreach (var t in new[] { "Untagged", "MainCamera", "Player", "Finish", "Respawn", "EditorOnly", "GameController" })
        {
            TagSet.Add(t);
        }
    }

    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= 32)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
        }

        Names[layer] = name;
    }

    public static void AddTag(string tag) => TagSet.Add(tag);

    public static bool IsTag(string tag)
    {
        LayerTable.EnsureLoaded();
        return TagSet.Contains(tag);
    }

    public static int NameToLayer(string name)
    {
        LayerTable.EnsureLoaded();
        for (var i = 0; i < 32; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal) && name.Length > 0)
            {
                return i;
            }
        }

        return -1;
    }

    public static string LayerToName(int layer)
    {
        LayerTable.EnsureLoaded();
        return (uint)layer < 32 ? Names[layer] : string.Empty;
    }
}
