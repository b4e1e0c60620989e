using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Core;

namespace PoseParty.Desktop;

/// <summary>Decodes save files with the game's own reader (read-only) and shows their fields as JSON.</summary>
public sealed class RecordSaveInspector : ISaveInspector
{
    /// <summary>
    /// The serializer skips fields by default, so nested objects that keep their data in fields
    /// would lose it without this.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public JsonNode? Read(string path) => Read(path, full: false);

    public JsonNode? Read(string path, bool full)
    {
        var record = QX_SavingSystem_SaveUtility.Inspect(path);
        var node = new JsonObject { ["class"] = record.GetType().FullName };
        foreach (var field in record.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            var value = field.GetValue(record);
            // A photo's pixels are a megabyte of base64 nobody reads; their size says what matters.
            node[field.Name] = value is byte[] bytes && !full
                ? $"{bytes.Length} bytes (saves show --full prints them)"
                : JsonSerializer.SerializeToNode(value, field.FieldType, Options);
        }

        return node;
    }
}
