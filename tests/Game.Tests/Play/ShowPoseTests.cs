/*
 * Runs the show checks on pose levels and tests the body measurement they depend on. The shipped
 * levels must pass without a problem. Two tests then copy the assets, edit the JSON of a scene or
 * pose in the copy, and expect the resulting fault to be reported in words that name the limb. The
 * last test measures chosen points against a dancer's body directly, to show that the depths
 * behind those reports can be relied on.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using PoseParty.Engine;
using PoseParty.Game.Checks;
using PoseParty.Game.Play;
using PoseParty.Game.Tests.Support;
using Xunit.Abstractions;

namespace PoseParty.Game.Tests.Play;

/// <summary>The pose holds at Perform and the dances keep hands and feet out of the bodies, on the game's own levels.</summary>
public sealed class ShowPoseTests(ITestOutputHelper output)
{
    // Every pose level the game ships.
    private static readonly string[] PoseLevels = Directory.GetFiles(Path.Combine(AssetPaths.FindAssetsRoot(), "Scenes"), "Level_*.scene.json")
        .Select(f => Path.GetFileName(f)[..^".scene.json".Length])
        .Where(n => n.StartsWith("Level_Dance_", StringComparison.Ordinal) || n.StartsWith("Level_Party_", StringComparison.Ordinal))
        .Order(StringComparer.Ordinal)
        .ToArray();

    [Fact]
    public void On_every_pose_level_the_limbs_hold_through_the_blend_and_stay_out_of_every_body()
    {
        var assets = AssetPaths.FindAssetsRoot();
        var data = TempFolder.Create("show-poses");
        var problems = new List<string>();
        try
        {
            foreach (var level in PoseLevels)
            {
                var figures = ShowPoses.Check(assets, level, data, problems);
                // A missing result fails at once; otherwise a level that could not be measured
                // would add no problem and look like a pass.
                Assert.NotNull(figures);
                output.WriteLine($"{level}: {figures}");
                // Negative infinity here means that no blend was compared, so an empty problem
                // list would prove nothing for this level.
                Assert.True(figures.WorstBlendExcess > float.NegativeInfinity, $"{level}: no blend was measured.");
                Assert.True(figures.FigureStep > 0f, $"{level}: no figure's step into the dance was measured.");
            }
        }
        finally
        {
            TempFolder.Delete(data);
        }

        // Asserted after the loop, so the figures of each level are written out even when an early
        // one has problems.
        Assert.Empty(problems);
    }

    [Fact]
    public void A_figure_placed_inside_the_players_reach_is_an_error_naming_level_character_limb_and_time()
    {
        // The scene is rewritten below, so the test works on its own copy and leaves the game's
        // assets as they are.
        var assets = CopyOfAssets();
        try
        {
            // Figure1 stands just beside the player, where her arms swing through its body.
            var scenePath = Path.Combine(assets, "Scenes", "Level_Dance_01.scene.json");
            var scene = JsonNode.Parse(File.ReadAllText(scenePath))!;
            var figure = scene["objects"]!.AsArray().First(o => (string?)o!["id"] == "figure1")!;
            // Puts the figure 0.45 along X on the floor, near enough for an arm to reach into it.
            figure["position"] = new JsonArray(0.45, 0, 0);
            File.WriteAllText(scenePath, scene.ToJsonString());

            var problems = new List<string>();
            // The save data goes inside the copied folder, so the single delete at the end removes
            // it too.
            var figures = ShowPoses.Check(assets, "Level_Dance_01", Path.Combine(assets, "data"), problems);

            Assert.NotNull(figures);
            Assert.True(figures.WorstDepth > ShowPoses.MaxDepth, figures.ToString());
            // Found in the dance itself (the cross-fade into it may report the same limb first).
            var line = problems.FirstOrDefault(p => p.StartsWith("level Level_Dance_01: the player's ", StringComparison.Ordinal) &&
                                                    p.Contains("into Figure1's", StringComparison.Ordinal) && p.Contains(" of Dancer_", StringComparison.Ordinal));
            Assert.True(line is not null, string.Join("\n", problems));
            // Checks the full wording, for example "the player's LeftHand goes into Figure1's
            // torso by 0.123 at 1.25 s of Dancer_Dance1_Right". The depth must be below 1 with
            // three decimals and the time must have two. Limb and body part are left open, since
            // either may be the first reported.
            Assert.Matches(@"the player's (LeftHand|RightHand|LeftFoot|RightFoot) goes into Figure1's (torso|head) by 0\.\d{3} at \d+\.\d\d s of Dancer_Dance1_(Right|Wrong)", line);
            // The two bodies meet as the show fades into the dance too.
            Assert.Contains(problems, p => p.Contains("Figure1", StringComparison.Ordinal) && p.Contains("of the cross-fade into the dance", StringComparison.Ordinal));
        }
        finally
        {
            TempFolder.Delete(assets);
        }
    }

    [Fact]
    public void A_marker_the_elbow_must_flip_over_the_head_for_is_a_pop_into_the_dance()
    {
        var assets = CopyOfAssets();
        try
        {
            // The left forearm crossed over the head: her IK reaches the marker with the elbow the other way, and it
            // flips as the show fades into the dance.
            var posePath = Path.Combine(assets, "Resources", "Animation", "Poses", "Pose_10.json");
            var pose = JsonNode.Parse(File.ReadAllText(posePath))!;
            foreach (var track in pose["tracks"]!.AsArray())
            {
                // A track names its bone by a path, of which the last part is the bone:
                // "A/B/LeftUpperArm" gives "LeftUpperArm". Tracks of other bones stay unchanged.
                var bone = ((string)track!["path"]!).Split('/')[^1];
                if (bone is "LeftUpperArm" or "LeftLowerArm")
                {
                    // Replaces just the third component of the first key, leaving the other two as
                    // the pose has them.
                    track["keys"]![0]!["value"]![2] = bone == "LeftUpperArm" ? -200.0 : 10.0;
                }
            }

            File.WriteAllText(posePath, pose.ToJsonString());
            var scenePath = Path.Combine(assets, "Scenes", "Level_Party_07.scene.json");
            var scene = JsonNode.Parse(File.ReadAllText(scenePath))!;
            var marker = scene["objects"]!.AsArray().First(o => (string?)o!["id"] == "markerLeftHand")!;
            // The marker moves along with the changed pose. Pose and marker belong together here:
            // the jump comes from reaching the same place with the elbow bent another way.
            marker["position"] = new JsonArray(0.036, 1.861, 0.15);
            File.WriteAllText(scenePath, scene.ToJsonString());

            var problems = new List<string>();
            var figures = ShowPoses.Check(assets, "Level_Party_07", Path.Combine(assets, "data"), problems);

            Assert.NotNull(figures);
            Assert.Contains(problems, p => p.StartsWith("level Level_Party_07: in a right show", StringComparison.Ordinal) &&
                                           p.Contains("the player's LeftHand jumps", StringComparison.Ordinal));
        }
        finally
        {
            TempFolder.Delete(assets);
        }
    }

    /// <summary>
    /// Points are placed relative to the chest and head bones. Each part has a point near its
    /// middle and one or more just outside, so a body measured too thick fails as surely as one too
    /// thin.
    /// </summary>
    [Fact]
    public void A_hand_is_inside_the_chest_or_head_only_when_it_really_is()
    {
        using var world = new PoseParty.Game.Tests.Character.DancerWorld();
        var dancer = Templates.Instantiate("Characters/Dancer");
        world.Step(1);
        var chest = dancer.transform.Find("Hips/Spine/Chest")!;
        var head = dancer.transform.Find("Hips/Spine/Chest/Neck/Head")!;
        // Read can return null, in which case the test stops here with an exception. The body is
        // sampled after one step, so the dancer has been through a frame first.
        var body = BodySample.Read(dancer.transform)!.Value;

        (Vector3 Point, bool Inside, string Part)[] cases =
        [
            (chest.position + new Vector3(0f, 0.06f, 0f), true, "torso"),
            (chest.position + new Vector3(0f, 0.06f, 0.07f), false, "torso"),
            (chest.position + new Vector3(0.3f, 0.06f, 0f), false, "torso"),
            (head.position + new Vector3(0f, 0.12f, 0f), true, "head"),
            (head.position + new Vector3(0f, 0.12f, 0.2f), false, "head"),
        ];
        foreach (var (point, inside, part) in cases)
        {
            var depth = body.Depth(point, out var where);
            // Inside means deeper than the limit the show check itself uses. Outside allows up to
            // 0.02, so a point that grazes the surface still counts as clear.
            Assert.True(inside ? depth > ShowPoses.MaxDepth : depth <= 0.02f, $"{point}: depth {depth} in {where}");
            if (inside)
            {
                // The part is compared for inside points alone, as the nearest part means little
                // for a point that touches nothing.
                Assert.Equal(part, where);
            }
        }

        // At rest the dancer's own hands and feet are clear of her body.
        for (var i = 0; i < BodySample.LimbCount * 2; i++)
        {
            // Each limb has two points in a row, so halving the index finds its name: points 4 and
            // 5 both belong to name 2. No tolerance is given here, unlike the outside points
            // above.
            Assert.True(body.Depth(body.Point(i), out _) <= 0f, BodySample.LimbNames[i / 2]);
        }
    }

    /// <summary>
    /// Copies the whole asset tree, subfolders included, into a temporary folder. The caller owns
    /// the copy and must delete it, which the tests do in a finally block so that a failed check
    /// leaves nothing behind.
    /// </summary>
    private static string CopyOfAssets()
    {
        var source = AssetPaths.FindAssetsRoot();
        var target = TempFolder.Create("show-poses-assets");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            // Creating a folder that already exists does nothing, so this can run for each file
            // without a check.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return target;
    }
}
