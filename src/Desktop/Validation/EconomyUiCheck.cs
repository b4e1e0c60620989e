/*
 * Reads asset and scene files as plain JSON, without a runtime, and checks values that would load
 * but make no sense in play. Run hands each file under Resources/ to CheckAsset, which picks a
 * check by the root "type", and each scene file to CheckScene, which walks the object tree and
 * picks by component type. Both return how many items they recognised, and Run prints the sum.
 * Problems are added to the caller's list with a JSON path built up during the walk.
 */
using System.Text.Json;

namespace PoseParty.Desktop;

/// <summary>
/// Checks the coin and end-of-level data that loading alone cannot judge: every feedback type has texts (and appears
/// once), every unlock run counts at least one level, every bonus bar can give ×5 and nests its zones, and the unlock
/// rewards count levels in runs of at least one. Problems name the file and the JSON path.
/// </summary>
public sealed class EconomyUiCheck : IContentCheck
{
    public string Name => "coins and end-of-level screens";

    public void Run(string assetsDir, List<string> problems, TextWriter output)
    {
        var checkedItems = 0;
        var resources = Path.Combine(assetsDir, "Resources");
        // A missing folder is passed over without a problem and adds nothing to the count.
        if (Directory.Exists(resources))
        {
            foreach (var file in Sorted(Directory.GetFiles(resources, "*.json", SearchOption.AllDirectories)))
            {
                checkedItems += CheckAsset(file, problems);
            }
        }

        var scenes = Path.Combine(assetsDir, "Scenes");
        if (Directory.Exists(scenes))
        {
            // Takes scene files directly in Scenes/, while the asset search above goes into
            // subfolders too.
            foreach (var file in Sorted(Directory.GetFiles(scenes, "*.scene.json")))
            {
                checkedItems += CheckScene(file, problems);
            }
        }

        output.WriteLine($"  {checkedItems} feedback sets, unlock runs, bonus bars and reward tables checked");
    }

    /// <summary>
    /// Sorts the given array in place and returns it, so problems come out in the same order on
    /// each run.
    /// </summary>
    private static string[] Sorted(string[] files)
    {
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>
    /// Null means there is nothing to check. Unreadable files are reported here, malformed ones are
    /// left to the load checks. The caller owns the document and must dispose it.
    /// </summary>
    private static JsonDocument? Parse(string file, List<string> problems)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(file));
        }
        catch (JsonException)
        {
            // The load checks report files that do not parse.
            return null;
        }
        catch (IOException e)
        {
            problems.Add($"{file}: cannot be read ({e.Message}).");
            return null;
        }
    }

    private static int CheckAsset(string file, List<string> problems)
    {
        // The elements passed on below are views into this document, so they must not be kept
        // after the method returns.
        using var doc = Parse(file, problems);
        if (doc is null || doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("type", out var type))
        {
            return 0;
        }

        switch (type.GetString())
        {
            case "QX_FeedbackSystem_FeedbackInfo":
                CheckFeedback(file, doc.RootElement, problems);
                // Counts the item as checked whether or not it had problems.
                return 1;
            case "UnlockRewards":
                CheckRewards(file, doc.RootElement, problems);
                return 1;
            default:
                return 0;
        }
    }

    private static void CheckFeedback(string file, JsonElement root, List<string> problems)
    {
        if (!root.TryGetProperty("feedBacks", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            problems.Add($"{file}: $.feedBacks: expected a list of feedback types with their texts.");
            return;
        }

        // Maps each feedback type to the index where it first appeared, so a duplicate can point
        // back to it.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < list.GetArrayLength(); i++)
        {
            var entry = list[i];
            // An entry without a type counts as "None", so two such entries are reported as
            // duplicates. ToString accepts the type as a name or a number.
            var kind = entry.TryGetProperty("feedbackType", out var t) ? t.ToString() : "None";
            if (seen.TryGetValue(kind, out var first))
            {
                problems.Add($"{file}: $.feedBacks[{i}].feedbackType: {kind} is already given at $.feedBacks[{first}]; each type appears once.");
            }
            else
            {
                seen[kind] = i;
            }

            // A missing pool, one that is not a list and an empty one all count as 0 texts.
            var pool = entry.TryGetProperty("feedBackPool", out var p) && p.ValueKind == JsonValueKind.Array ? p.GetArrayLength() : 0;
            if (pool == 0)
            {
                problems.Add($"{file}: $.feedBacks[{i}].feedBackPool: the feedback type {kind} has no texts.");
            }
        }
    }

    private static void CheckRewards(string file, JsonElement root, List<string> problems)
    {
        // A missing field passes; 0 or less is reported.
        if (root.TryGetProperty("levelsPerRun", out var run) && run.TryGetInt32(out var n) && n < 1)
        {
            problems.Add($"{file}: $.levelsPerRun: {n} levels to an unlock; a run counts at least 1 level.");
        }
    }

    private static int CheckScene(string file, List<string> problems)
    {
        using var doc = Parse(file, problems);
        if (doc is null || !doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            return 0;
        }

        var count = 0;
        // The callback raises the captured count, so the total covers components at any depth.
        Walk(objects, "$.objects", (component, path) =>
        {
            var type = component.TryGetProperty("type", out var t) ? t.GetString() : null;
            // Scene files may name the type with or without its namespace; both forms must match
            // or the component would go unchecked.
            if (type is "UnlockScreenUiControl" or "CoreFramework.UnlockScreenUiControl")
            {
                count++;
                CheckRuns(file, component, path, problems);
            }
            else if (type is "QX_UIComponents_BonusScaleButton" or "Core.QX_UIComponents_BonusScaleButton")
            {
                count++;
                CheckZones(file, component, path, problems);
            }
        });
        return count;
    }

    /// <summary>
    /// Visits an object's components, then recurses into its children. The path grows along the
    /// way, for example "$.objects[0].children[2].components[1]".
    /// </summary>
    private static void Walk(JsonElement objects, string path, Action<JsonElement, string> visit)
    {
        for (var i = 0; i < objects.GetArrayLength(); i++)
        {
            var obj = objects[i];
            var at = $"{path}[{i}]";
            if (obj.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            {
                for (var c = 0; c < components.GetArrayLength(); c++)
                {
                    visit(components[c], $"{at}.components[{c}]");
                }
            }

            if (obj.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            {
                Walk(children, at + ".children", visit);
            }
        }
    }

    /// <summary>
    /// A component without the list is accepted as it is.
    /// </summary>
    private static void CheckRuns(string file, JsonElement component, string path, List<string> problems)
    {
        if (!component.TryGetProperty("indexLevelData", out var runs) || runs.ValueKind != JsonValueKind.Array)
        {
            return;
        }

        for (var i = 0; i < runs.GetArrayLength(); i++)
        {
            // A run without the field keeps the default of one level.
            if (runs[i].TryGetProperty("howManyLevels", out var h) && h.TryGetInt32(out var n) && n < 1)
            {
                problems.Add($"{file}: {path}.indexLevelData[{i}].howManyLevels: {n}; an unlock run counts at least 1 level.");
            }
        }
    }

    private static void CheckZones(string file, JsonElement component, string path, List<string> problems)
    {
        // A missing field reads as 0, so leaving out green or speed is reported just like writing
        // 0.
        float Get(string name) => component.TryGetProperty(name, out var v) && v.TryGetSingle(out var f) ? f : 0f;
        var (green, yellow, orange, red) = (Get("green"), Get("yellow"), Get("orange"), Get("red"));
        // Green is tested first, and the nesting test runs when it is above 0, so a bar gets at
        // most one zone problem.
        if (green <= 0f)
        {
            problems.Add($"{file}: {path}.green: {green}; the ×5 zone needs a green limit above 0, or the bonus can never give ×5.");
        }
        else if (!(green < yellow && yellow < orange && orange <= red))
        {
            problems.Add($"{file}: {path}: zone limits green {green} < yellow {yellow} < orange {orange} <= red {red} do not nest " +
                "around the centre, so the bar's ×4..×2 zones cannot all be reached.");
        }

        // Independent of the zones, so one bar can report both a zone and a speed problem.
        if (Get("speed") <= 0f)
        {
            problems.Add($"{file}: {path}.speed: {Get("speed")}; the indicator needs a speed above 0 to swing.");
        }
    }
}
