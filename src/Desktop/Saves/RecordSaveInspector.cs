/*
 * Turns one save file into a JSON object: the decoded record's type name goes under "class", then
 * each public instance field under its own name.
 */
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

    public JsonNode? Read(string path)
    {
        var record = QX_SavingSystem_SaveUtility.Inspect(path);
        var node = new JsonObject { ["class"] = record.GetType().FullName };
        foreach (var field in record.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            node[field.Name] = JsonSerializer.SerializeToNode(field.GetValue(record), field.FieldType, Options);
        }

        return node;
    }
}
