namespace PoseParty.Engine;

/// <summary>A set of layers as a bit mask (bit n = layer n).</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>One bit per layer.</summary>
    public int value;

    /// <summary>A mask from its bits.</summary>
    public LayerMask(int value)
    {
        this.value = value;
    }

    /// <summary>All layers.</summary>
    public static LayerMask Everything => new(-1);

    /// <summary>No layer.</summary>
    public static LayerMask Nothing => new(0);

    /// <summary>True when the layer's bit is set.</summary>
    public readonly bool Contains(int layer) => (uint)layer < 32 && (value & (1 << layer)) != 0;

    /// <summary>The mask's bits.</summary>
    public static implicit operator int(LayerMask mask) => mask.value;

    /// <summary>A mask from bits.</summary>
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

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name) => Layers.NameToLayer(name);

    /// <summary>The name of a layer; empty for an unnamed one.</summary>
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>True when the bits are equal.</summary>
    public readonly bool Equals(LayerMask other) => value == other.value;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => value;

    /// <summary>True when the bits are equal.</summary>
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    /// <summary>True when the bits differ.</summary>
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}

/// <summary>Layer names (32 slots) and known tags; filled from the runtime's Resources/Layers.json on first use.</summary>
public static class Layers
{
    private static readonly string[] Names = new string[32];
    private static readonly HashSet<string> TagSet = new(StringComparer.Ordinal);

    static Layers() => Reset();

    /// <summary>The known tags.</summary>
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

    /// <summary>Names a layer (0 to 31).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= 32)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
        }

        Names[layer] = name;
    }

    /// <summary>Makes a tag known.</summary>
    public static void AddTag(string tag) => TagSet.Add(tag);

    /// <summary>True when the tag is known.</summary>
    public static bool IsTag(string tag)
    {
        LayerTable.EnsureLoaded();
        return TagSet.Contains(tag);
    }

    /// <summary>The index of a named layer, or -1 (names are exact; the empty name is no layer).</summary>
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

    /// <summary>The name of a layer (0 to 31); empty for an unnamed or out-of-range one.</summary>
    public static string LayerToName(int layer)
    {
        LayerTable.EnsureLoaded();
        return (uint)layer < 32 ? Names[layer] : string.Empty;
    }
}
