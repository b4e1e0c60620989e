using System.Text.Json.Nodes;

namespace PoseParty.Desktop;

/// <summary>Reads the records of one save file for `saves show`; the save layer plugs its decoder in here.</summary>
public interface ISaveInspector
{
    /// <summary>The file's records as JSON, or null when this inspector does not decode saves. Throws when the file is broken.</summary>
    JsonNode? Read(string path);

    /// <summary>Like <see cref="Read(string)"/>; full gives long byte fields (a photo's pixels) whole instead of their size.</summary>
    JsonNode? Read(string path, bool full) => Read(path);
}

/// <summary>Lists save files without decoding them (used until a decoder is plugged in).</summary>
public sealed class ListingSaveInspector : ISaveInspector
{
    public JsonNode? Read(string path) => null;
}
