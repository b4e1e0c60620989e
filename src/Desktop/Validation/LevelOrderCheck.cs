/*
 * Builds the level catalogue in memory and tests it as a whole, in stages that depend on one
 * another. ReadCores comes first, because ReadSteps resolves its steps against the cores and
 * CheckBuildList compares the build list with their levels. ReadLevelPose then samples a pose for
 * the levels that have one, and the hips, distinctness and play-order checks compare those.
 * Readers answer data they cannot follow with null or a shorter list, so the run goes on with less
 * to compare. The records carry file and JSON path along, so that a late check can still name the
 * place.
 */
using System.Globalization;
using System.Text.Json;

namespace PoseParty.Desktop;

/// <summary>
/// Checks the levels as the player meets them: every main progression step names a core with a list of levels (the
/// level map walks those lists), every level scene of the build list is in some core's list, every pose level has a
/// target pose of its own (two levels' poses differ by at least 0.3 at some hand or foot), no level is followed by
/// one with the same pose in the order of play (wrapping around), and no target pose needs the hips moved, which no
/// handle can do. Problems name the file and the JSON path.
/// </summary>
public sealed class LevelOrderCheck : IContentCheck
{
    /// <summary>Two target poses are the same when no hand or foot is this far from its place in the other.</summary>
    public const float DistinctPoses = 0.3f;

    /// <summary>A spread stance lowers the hips a little; more than this the player, whose hips stay put, cannot copy.</summary>
    public const float HipsShift = 0.07f;

    /// <summary>
    /// Inclusive limit, like HipsShift: a turn of exactly 5 degrees passes.
    /// </summary>
    public const float HipsTurnDegrees = 5f;

    private const string MainData = "Resources/SceneManagementData/MainScenesData.json";
    private const string Relations = "Resources/SceneManagementData/CoreDatas/CoreSceneDataRelations.json";

    public string Name => "levels in the order of play: every level in a core, each with its own target pose, none that moves the hips";

    public void Run(string assetsDir, List<string> problems, TextWriter output)
    {
        // Must precede the next two calls, which look names up in this dictionary.
        var cores = ReadCores(assetsDir, problems);
        var steps = ReadSteps(assetsDir, cores, problems);
        CheckBuildList(assetsDir, cores, problems);

        var poses = new Dictionary<string, LevelPose>(StringComparer.Ordinal);
        using (var sampler = new TargetPoseSampler(assetsDir))
        {
            foreach (var core in cores.Values)
            {
                foreach (var level in core.Levels)
                {
                    // A level listed by several cores is sampled once, and its pose is stored
                    // under its name. A level that yields no pose is not stored, which leaves it
                    // out of the pose checks without a problem.
                    if (!poses.ContainsKey(level.Name) && ReadLevelPose(assetsDir, level.Name, sampler, problems) is { } pose)
                    {
                        poses[level.Name] = pose;
                    }
                }
            }
        }

        CheckHips(assetsDir, poses.Values, problems);
        CheckDistinct(poses, problems);
        var order = PlayOrder(steps);
        CheckConsecutive(order, poses, problems);
        // The order repeats its first level at the end, hence the minus one: 13 entries are a
        // round of 12. Max keeps an empty order at 0 instead of -1.
        output.WriteLine($"  {poses.Count} pose levels with {poses.Values.Select(p => p.Controller).Distinct().Count()} target poses, {Math.Max(0, order.Count - 1)} levels in one round of play");
    }

    /// <summary>
    /// File and Path tell where the level is listed, in the core's data file, not where its scene
    /// is.
    /// </summary>
    private sealed record CoreLevel(string Name, string File, string Path);

    private sealed record Core(string Name, string File, List<CoreLevel> Levels);

    private sealed record LevelPose(string Level, string File, string Path, string Controller, TargetPose Pose);

    /// <summary>
    /// Gives null when the file cannot be read or parsed, and adds a problem only when it does not
    /// exist. The caller owns the document and must finish with its elements before disposing it.
    /// </summary>
    private static JsonDocument? Parse(string file, List<string> problems)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(file));
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            // The load checks name files that cannot be read or parsed; a missing catalogue is named here.
            if (!File.Exists(file))
            {
                problems.Add($"{file}: is missing.");
            }

            return null;
        }
    }

    /// <summary>
    /// Null covers a non-object, an absent property and a value that is not a string. The object
    /// test comes first because TryGetProperty throws on other kinds of element.
    /// </summary>
    private static string? Text(JsonElement e, string property) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static string AssetFile(string assetsDir, string reference) =>
        Path.Combine(assetsDir, reference.TrimStart('@') + ".json");

    private static Dictionary<string, Core> ReadCores(string assetsDir, List<string> problems)
    {
        var cores = new Dictionary<string, Core>(StringComparer.Ordinal);
        var file = Path.Combine(assetsDir, Relations);
        using var doc = Parse(file, problems);
        if (doc is null || !doc.RootElement.TryGetProperty("coreDatas", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            return cores;
        }

        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var name = entry.TryGetProperty("coreScene", out var scene) ? Text(scene, "sceneName") : null;
            var data = Text(entry, "coreScenesData");
            if (name is not null && data is not null && data.StartsWith("@Resources/", StringComparison.Ordinal))
            {
                var coreFile = AssetFile(assetsDir, data);
                var levels = new List<CoreLevel>();
                using var coreDoc = Parse(coreFile, problems);
                if (coreDoc is not null && coreDoc.RootElement.TryGetProperty("coreProgressions", out var progressions) && progressions.ValueKind == JsonValueKind.Array)
                {
                    var j = 0;
                    foreach (var p in progressions.EnumerateArray())
                    {
                        if (p.TryGetProperty("scene", out var s) && Text(s, "sceneName") is { } level)
                        {
                            levels.Add(new CoreLevel(level, coreFile, $"$.coreProgressions[{j}].scene.sceneName"));
                        }

                        // Counts skipped entries too, so the index in the path stays the position
                        // in the file: if entry 0 has no scene name, the next level is still
                        // coreProgressions[1].
                        j++;
                    }
                }

                // Stored even when its file gave no levels, so a progression step naming this core
                // still resolves. If two entries share a name, the later one replaces the earlier.
                cores[name] = new Core(name, coreFile, levels);
            }
            else
            {
                problems.Add($"{file}: $.coreDatas[{i}]: expected a coreScene with its sceneName and a coreScenesData \"@Resources/...\".");
            }

            i++;
        }

        return cores;
    }

    /// <summary>The core of each main progression step; a step whose core has no list of levels is a problem.</summary>
    private static List<Core> ReadSteps(string assetsDir, Dictionary<string, Core> cores, List<string> problems)
    {
        var steps = new List<Core>();
        var file = Path.Combine(assetsDir, MainData);
        using var doc = Parse(file, problems);
        if (doc is null || !doc.RootElement.TryGetProperty("progressionDatas", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            return steps;
        }

        var i = 0;
        foreach (var step in list.EnumerateArray())
        {
            var name = step.TryGetProperty("core", out var core) ? Text(core, "sceneName") : null;
            if (name is not null && cores.TryGetValue(name, out var found))
            {
                // A core named by several steps is added once per step, as the same object;
                // PlayOrder relies on this to visit it repeatedly.
                steps.Add(found);
            }
            else
            {
                problems.Add($"{file}: $.progressionDatas[{i}].core.sceneName: \"{name}\" is in no core of {Relations}, " +
                             "so the levels of this step (and the level map's entry for it) belong to no core.");
            }

            i++;
        }

        return steps;
    }

    private static void CheckBuildList(string assetsDir, Dictionary<string, Core> cores, List<string> problems)
    {
        var file = Path.Combine(assetsDir, "Scenes", "BuildList.json");
        // Tested before Parse, which would otherwise report the absent file as a problem; here a
        // missing build list just ends the check.
        if (!File.Exists(file))
        {
            return;
        }

        using var doc = Parse(file, problems);
        if (doc is null || !doc.RootElement.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
        {
            return;
        }

        // Names from all cores together, whether or not a progression step uses the core. Only
        // build list entries starting with "Level_" are held against this set, so menus and other
        // scenes pass.
        var inCores = cores.Values.SelectMany(c => c.Levels).Select(l => l.Name).ToHashSet(StringComparer.Ordinal);
        var i = 0;
        foreach (var scene in scenes.EnumerateArray())
        {
            if (scene.ValueKind == JsonValueKind.String && scene.GetString() is { } name &&
                name.StartsWith("Level_", StringComparison.Ordinal) && !inCores.Contains(name))
            {
                problems.Add($"{file}: $.scenes[{i}]: the level {name} is in no core's list of levels, so neither the game nor the level map reaches it.");
            }

            i++;
        }
    }

    /// <summary>The target pose of a pose level: its first backup figure's controller, struck on the figure's template.</summary>
    private static LevelPose? ReadLevelPose(string assetsDir, string level, TargetPoseSampler sampler, List<string> problems)
    {
        var file = Path.Combine(assetsDir, "Scenes", level + ".scene.json");
        // No scene file means no pose, and the early return keeps Parse from adding a problem for
        // it.
        if (!File.Exists(file))
        {
            return null;
        }

        using var doc = Parse(file, problems);
        if (doc is null || !doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        var byId = new Dictionary<string, (JsonElement Object, string Path)>(StringComparer.Ordinal);
        string? firstFigure = null;
        // The whole tree is indexed before the figure is looked up, since the component that
        // refers to it may come before the figure itself.
        Walk(objects, "$.objects", byId, ref firstFigure);
        if (firstFigure is null || !byId.TryGetValue(firstFigure, out var figure))
        {
            return null;
        }

        var template = Text(figure.Object, "template");
        // Follows the figure's overrides, under the empty key, down to its Animator's controller.
        // If a link is absent or the reference lies outside Resources, the level counts as having
        // no target pose.
        if (template is null || !figure.Object.TryGetProperty("overrides", out var overrides) ||
            !overrides.TryGetProperty("", out var own) || !own.TryGetProperty("components", out var components) ||
            !components.TryGetProperty("Animator", out var animator) || Text(animator, "controller") is not { } controller ||
            !controller.StartsWith("@Resources/", StringComparison.Ordinal))
        {
            return null;
        }

        var pose = sampler.Sample(template, controller["@Resources/".Length..]);
        return pose is null ? null : new LevelPose(level, file, figure.Path + ".overrides[''].components.Animator.controller", controller, pose);
    }

    /// <summary>
    /// Visits each object before its children, recording it by id with its JSON path, such as
    /// $.objects[2].children[0]. With a repeated id the last object visited wins, whereas
    /// firstFigure keeps the first value found.
    /// </summary>
    private static void Walk(JsonElement list, string path, Dictionary<string, (JsonElement, string)> byId, ref string? firstFigure)
    {
        var i = 0;
        foreach (var o in list.EnumerateArray())
        {
            var here = $"{path}[{i}]";
            if (Text(o, "id") is { } id)
            {
                byId[id] = (o, here);
            }

            if (o.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            {
                foreach (var c in components.EnumerateArray())
                {
                    if (Text(c, "type") == "PlaySystem" && c.TryGetProperty("_animators", out var figures) &&
                        figures.ValueKind == JsonValueKind.Array && figures.GetArrayLength() > 0 &&
                        figures[0].ValueKind == JsonValueKind.String && figures[0].GetString() is { } reference)
                    {
                        // Reduces a reference to the id of its object: "#Dancer/Body" gives
                        // "Dancer". The ??= keeps later PlaySystem components from replacing the
                        // first.
                        firstFigure ??= reference.TrimStart('#').Split('/')[0];
                    }
                }
            }

            if (o.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            {
                Walk(children, here + ".children", byId, ref firstFigure);
            }

            i++;
        }
    }

    /// <summary>
    /// Levels that share a controller form one group, so a bad pose gives one problem naming them
    /// all, measured on the group's first level.
    /// </summary>
    private static void CheckHips(string assetsDir, IEnumerable<LevelPose> poses, List<string> problems)
    {
        foreach (var group in poses.GroupBy(p => p.Controller))
        {
            var pose = group.First().Pose;
            if (pose.HipsShift <= HipsShift && pose.HipsTurnDegrees <= HipsTurnDegrees)
            {
                continue;
            }

            // When both limits are exceeded the shift takes precedence, here and in the message
            // below, so the named track and the described movement agree.
            var (file, path) = HipsTrack(assetsDir, group.Key, pose.Hips, pose.HipsShift > HipsShift ? "LocalPosition" : "LocalEulerAngles");
            var what = pose.HipsShift > HipsShift
                ? string.Create(CultureInfo.InvariantCulture, $"moves the hips {pose.HipsShift:F3} from where the player stands (at most {HipsShift})")
                : string.Create(CultureInfo.InvariantCulture, $"turns the hips {pose.HipsTurnDegrees:F1}° (at most {HipsTurnDegrees}°)");
            problems.Add($"{file}: {path}: the target pose of {string.Join(", ", group.Select(p => p.Level))} {what}; no handle moves the hips, so the player cannot take it.");
        }
    }

    /// <summary>The clip track that moves the hips, found through the controller's default state; else the controller.</summary>
    private static (string File, string Path) HipsTrack(string assetsDir, string controller, string hips, string property)
    {
        var controllerFile = AssetFile(assetsDir, controller);
        // GetProperty, the index into layers and First throw on an unexpected layout; the catch
        // turns that into the fallback at the end, so locating the track cannot stop the check.
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(controllerFile));
            var layer = doc.RootElement.GetProperty("layers")[0];
            var state = layer.GetProperty("states").EnumerateArray().First(s => Text(s, "name") == Text(layer, "defaultState"));
            if (Text(state, "clip") is { } clip)
            {
                var clipFile = AssetFile(assetsDir, clip);
                using var clipDoc = JsonDocument.Parse(File.ReadAllText(clipFile));
                var i = 0;
                foreach (var track in clipDoc.RootElement.GetProperty("tracks").EnumerateArray())
                {
                    // Matches the hips as the whole path or as its last segment: for "Hips",
                    // "Rig/Hips" fits but "Rig/LeftHips" does not. The property must fit too,
                    // since position and angles are separate tracks.
                    if (Text(track, "path") is { } p && (p == hips || p.EndsWith("/" + hips, StringComparison.Ordinal)) && Text(track, "property") == property)
                    {
                        return (clipFile, $"$.tracks[{i}]");
                    }

                    i++;
                }

                // The clip was read but no track fits, so the message points at its list of
                // tracks.
                return (clipFile, "$.tracks");
            }
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException)
        {
            // The controller was loaded by the engine; a layout this reader does not follow is named at its top.
        }

        return (controllerFile, "$");
    }

    /// <summary>
    /// Compares each pair once, with a below b: 4 poses make 6 comparisons. The problem is placed
    /// at the later level of the pair, and three levels sharing one pose give three problems.
    /// </summary>
    private static void CheckDistinct(Dictionary<string, LevelPose> poses, List<string> problems)
    {
        var list = poses.Values.ToList();
        for (var b = 1; b < list.Count; b++)
        {
            for (var a = 0; a < b; a++)
            {
                // One hand or foot far enough away is sufficient, and a distance of exactly 0.3
                // counts as distinct.
                var far = list[a].Pose.Farthest(list[b].Pose);
                if (far < DistinctPoses)
                {
                    problems.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{list[b].File}: {list[b].Path}: {list[b].Level} has the same target pose as {list[a].Level} ({Short(list[b].Controller)} and {Short(list[a].Controller)}: no hand or foot is {DistinctPoses} apart, at most {far:F3}); each level has a pose of its own."));
                }
            }
        }
    }

    /// <summary>One round of play: the main progression's steps walked until every core has come back to its first level,
    /// and that first level again (so the check sees the wrap from the round's end to its start).</summary>
    private static List<CoreLevel> PlayOrder(List<Core> steps)
    {
        var order = new List<CoreLevel>();
        // Leaves before the loop, where step % steps.Count would divide by zero if there were no
        // steps.
        if (steps.Count == 0 || steps.All(s => s.Levels.Count == 0))
        {
            return order;
        }

        var counters = new Dictionary<string, int>(StringComparer.Ordinal);
        // The cores are back at their first levels together after the least common multiple of
        // their level counts. Two steps with cores of 2 and 3 levels need 6 passes of 2 steps, so
        // 12. Empty cores are filtered out because a zero would make the whole round zero.
        var round = steps.Where(s => s.Levels.Count > 0).Select(s => s.Levels.Count).Aggregate(1L, (acc, n) => Lcm(acc, n)) * steps.Count;
        // The extra step adds the first level again. The cap bounds the work when the level counts
        // have a huge common multiple; the walk then stops before the round closes.
        for (var step = 0L; step < Math.Min(round, 100_000) + 1; step++)
        {
            var core = steps[(int)(step % steps.Count)];
            // A core not met yet leaves index at 0. Counters go by core name, so a core used by
            // two steps continues with its next level at the second one.
            counters.TryGetValue(core.Name, out var index);
            counters[core.Name] = index + 1;
            if (core.Levels.Count > 0)
            {
                order.Add(core.Levels[index % core.Levels.Count]);
            }
        }

        return order;
    }

    /// <summary>
    /// Divides before multiplying to keep the intermediate value small: for 4 and 6 the divisor is
    /// 2, and 4 / 2 * 6 gives 12.
    /// </summary>
    private static long Lcm(long a, long b)
    {
        static long Gcd(long x, long y) => y == 0 ? x : Gcd(y, x % y);
        return a / Gcd(a, b) * b;
    }

    /// <summary>
    /// Looks at direct neighbours in the order. A level without a pose makes both of its pairs
    /// pass, and the levels on either side of it are not compared with each other.
    /// </summary>
    private static void CheckConsecutive(List<CoreLevel> order, Dictionary<string, LevelPose> poses, List<string> problems)
    {
        var reported = new HashSet<(string, string)>();
        for (var i = 1; i < order.Count; i++)
        {
            var (before, after) = (order[i - 1], order[i]);
            // Add comes last, so a pair is remembered only once it is found at fault, and its
            // repeats in the round stay silent. The pair is ordered: B after A and A after B are
            // two problems.
            if (poses.TryGetValue(before.Name, out var a) && poses.TryGetValue(after.Name, out var b) &&
                a.Pose.Farthest(b.Pose) < DistinctPoses && reported.Add((before.Name, after.Name)))
            {
                problems.Add($"{after.File}: {after.Path}: {after.Name} is played right after {before.Name} with the same target pose ({Short(b.Controller)} after {Short(a.Controller)}); two levels in a row need different poses.");
            }
        }
    }

    /// <summary>
    /// Keeps the text after the last slash; without a slash LastIndexOf gives -1, so the slice
    /// starts at 0 and the whole reference remains.
    /// </summary>
    private static string Short(string reference) => reference[(reference.LastIndexOf('/') + 1)..];
}
