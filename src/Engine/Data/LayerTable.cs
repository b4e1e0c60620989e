/*
 * Fills Layers with layer names and tags from a JSON file, so that object data can name layers and
 * have its tags checked. EnsureLoaded takes a LayerTableState from the current runtime and calls
 * Load when its flag is not yet set. Load reads and checks the whole file into local variables,
 * and fills Layers after the last check has passed. ObjectReader looks up layers and tags in
 * Layers, so EnsureLoaded has to come first.
 */
using System.Text.Json;

namespace PoseParty.Engine;

/// <summary>
/// Reads assets/Resources/Layers.json ({"layers": {"Default": 0, ...}, "tags": [...]}) into <see cref="Layers"/>,
/// once per runtime, before any data file of that runtime is read.
/// </summary>
public static class LayerTable
{
    /// <summary>Loads the runtime's layer table if it has not been loaded yet; without a file the built-in names apply.</summary>
    public static void EnsureLoaded()
    {
        var runtime = Runtime.CurrentOrNull;
        // With no current runtime there is neither an assets root to look under nor a place to
        // keep the flag, so Layers stays as it is.
        if (runtime is null)
        {
            return;
        }

        var state = runtime.GetService<LayerTableState>();
        if (state.Loaded)
        {
            return;
        }

        Load(FileOf(runtime));
        // Set after Load returns: a broken file throws before this, so the next call reads the
        // file again.
        state.Loaded = true;
    }

    internal static string FileOf(Runtime runtime) => Path.Combine(runtime.AssetsRoot, "Resources", "Layers.json");

    /// <summary>Replaces the layer names and adds the tags of the file; nothing changes when it is broken.</summary>
    public static void Load(string file)
    {
        if (!File.Exists(file))
        {
            Layers.Reset();
            return;
        }

        var ctx = new ParseContext(file, allowReferences: false);
        using var doc = ParseContext.ParseFile(file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw ctx.Fail("$", "an object {\"layers\": {\"Name\": number}, \"tags\": [...]}");
        }

        var names = new string?[32];
        // Tells a missing "layers" key from an empty one: missing keeps the names that
        // Layers.Reset leaves, while {} sets all 32 to empty.
        var hasLayers = false;
        var tags = new List<string>();
        foreach (var p in root.EnumerateObject())
        {
            var pp = JsonPaths.Member("$", p.Name);
            switch (p.Name)
            {
                case "layers":
                    if (p.Value.ValueKind != JsonValueKind.Object)
                    {
                        throw ctx.Fail(pp, "an object {\"LayerName\": number}");
                    }

                    hasLayers = true;

                    foreach (var l in p.Value.EnumerateObject())
                    {
                        var lp = JsonPaths.Member(pp, l.Name);
                        if (l.Name.Length == 0)
                        {
                            throw ctx.Fail(lp, "a layer name that is not empty");
                        }

                        if (l.Value.ValueKind != JsonValueKind.Number || !l.Value.TryGetInt32(out var n) || n is < 0 or > 31)
                        {
                            throw ctx.Fail(lp, "a layer number from 0 to 31");
                        }

                        // Slots fill in file order, so {"A": 8, "B": 8} fails at B with a message
                        // naming A.
                        if (names[n] is { } taken)
                        {
                            throw ctx.Fail(lp, $"a free layer number ({n} is already '{taken}')");
                        }

                        names[n] = l.Name;
                    }

                    break;
                case "tags":
                    {
                        if (p.Value.ValueKind != JsonValueKind.Array)
                        {
                            throw ctx.Fail(pp, "a list of tag names");
                        }

                        var i = 0;
                        foreach (var t in p.Value.EnumerateArray())
                        {
                            tags.Add(t.ValueKind == JsonValueKind.String && t.GetString() is { Length: > 0 } s ? s : throw ctx.Fail(JsonPaths.Index(pp, i), "a tag name"));
                            i++;
                        }

                        break;
                    }

                default:
                    throw ctx.Fail(pp, "only \"layers\" and \"tags\"");
            }
        }

        Layers.Reset();
        // Numbers the file leaves out get an empty name, so a file with "layers" must list the
        // built-in names it wants to keep.
        for (var i = 0; hasLayers && i < 32; i++)
        {
            Layers.SetLayerName(i, names[i] ?? string.Empty);
        }

        foreach (var t in tags)
        {
            Layers.AddTag(t);
        }
    }
}

/// <summary>
/// Remembers that the layer table was read; kept as a runtime service, so the flag belongs to one
/// runtime and not to the process.
/// </summary>
internal sealed class LayerTableState
{
    public bool Loaded;
}
