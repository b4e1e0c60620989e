/*
 * Tests the dancer template, its animation assets and its limb constraints against the real assets
 * folder. Each test opens a DancerWorld, instantiates the template or loads a scene that does,
 * steps frames, and then reads bones, bounds or animator state. Poses, events and constraint
 * results show only after a step, so the order of set, step and read matters. DanceEventProbe
 * records the events that clips raise, and LimbEnds gives the tests one shared order of hands and
 * feet.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using PoseParty.Engine;
using Xunit.Abstractions;

namespace PoseParty.Game.Tests.Character;

/// <summary>
/// The output writer is used by the pose test alone, to print its table of limb positions.
/// </summary>
public sealed class DancerTests(ITestOutputHelper output)
{
    private const string Template = "Characters/Dancer";
    /// <summary>
    /// The {0} slots take "Left" or "Right"; the result is a child path from the character's root,
    /// as Transform.Find expects.
    /// </summary>
    private const string Hand = "Hips/Spine/Chest/{0}Shoulder/{0}UpperArm/{0}LowerArm/{0}Hand";
    private const string Foot = "Hips/{0}UpperLeg/{0}LowerLeg/{0}Foot";
    /// <summary>
    /// The order is left hand, right hand, left foot, right foot. Other tests index into it: the
    /// handles of the level test must be listed the same way, and the pose test takes points 2 and
    /// 3 as the feet.
    /// </summary>
    private static readonly string[] LimbEnds =
    [
        string.Format(CultureInfo.InvariantCulture, Hand, "Left"),
        string.Format(CultureInfo.InvariantCulture, Hand, "Right"),
        string.Format(CultureInfo.InvariantCulture, Foot, "Left"),
        string.Format(CultureInfo.InvariantCulture, Foot, "Right"),
    ];

    public static TheoryData<string> AnimationAssets() => [.. AnimationPaths()];

    /// <summary>
    /// Turns each file into the key Resources.Load takes: relative to Resources, without extension,
    /// with forward slashes. Resources/Animation/Dancer_Idle.json becomes "Animation/Dancer_Idle".
    /// A new file under Animation is therefore tested without being listed here.
    /// </summary>
    private static IEnumerable<string> AnimationPaths()
    {
        var resources = Path.Combine(DancerWorld.AssetsRoot, "Resources");
        return Directory.EnumerateFiles(Path.Combine(resources, "Animation"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(resources, f)[..^".json".Length].Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
    }

    [Fact]
    public void TemplateIsAStandingFigureFacingForwardWithItsPartsNamed()
    {
        using var world = new DancerWorld();
        var dancer = Templates.Instantiate(Template);
        world.Step(1);

        var animator = dancer.GetComponent<Animator>()!;
        // Walks the enum by value, so the bones checked are those numbered from Hips to RightHand.
        for (var b = HumanBodyBones.Hips; b <= HumanBodyBones.RightHand; b++)
        {
            Assert.True(animator.GetBoneTransform(b) is not null, $"{b} is not mapped");
        }

        Assert.Equal(1f, animator.GetBoneTransform(HumanBodyBones.Hips)!.position.Y, 0.03f);
        Assert.True(animator.GetBoneTransform(HumanBodyBones.RightHand)!.position.X > 0.15f, "the right hand is not on +X");
        Assert.True(animator.GetBoneTransform(HumanBodyBones.LeftHand)!.position.X < -0.15f, "the left hand is not on -X");
        var head = animator.GetBoneTransform(HumanBodyBones.Head)!;
        Assert.True(head.Find("Nose")!.position.Z > head.position.Z + 0.1f, "the face does not look along +Z");
        Assert.True(head.Find("LeftEye/Pupil")!.position.Z > head.Find("LeftEye/EyeWhite")!.position.Z, "the pupils are behind the eyes");

        // Stands on the floor: the soles touch y = 0 and nothing is below it.
        var renderers = dancer.GetComponentsInChildren<MeshRenderer>(true);
        Assert.Equal(0f, renderers.Min(r => r.bounds.min.Y), 0.012f);
        Assert.All(renderers, r => Assert.True(r.drawnMesh is { vertexCount: > 0 } && r.sharedMaterial is not null, $"{r.name} draws nothing"));

        foreach (var part in new[] { "Hair_01", "Shirt_01", "Pants_01", "Shoes_01" })
        {
            Assert.Contains(dancer.GetComponentsInChildren<Transform>(true), t => t.name == part);
        }

        // One eyelash shape per eye shows; the long one waits for the makeover.
        Assert.True(head.Find("LeftEye/Eyelash_Short")!.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(head.Find("RightEye/Eyelash_Long")!.GetComponent<MeshRenderer>()!.enabled);

        var constraints = dancer.GetComponentsInChildren<TwoBoneIKConstraint>(true);
        // Order counts here as well as the names, so reordering the constraints in the template
        // fails this check.
        Assert.Equal(["LeftHandIK", "RightHandIK", "LeftFootIK", "RightFootIK"], constraints.Select(c => c.name));
        Assert.All(constraints, c =>
        {
            Assert.True(c.root is not null && c.mid is not null && c.tip is not null && c.hint is not null, c.name);
            // The template leaves its targets empty; a level fills them in through overrides, as
            // the level test does.
            Assert.Null(c.target);
        });
    }

    [Theory]
    [MemberData(nameof(AnimationAssets))]
    public void AnimationAssetLoadsAndValidates(string path)
    {
        using var world = new DancerWorld();
        // The raw JSON is read first because its "type" decides which asset class to load. A file
        // of another type fails the test, so a new kind of asset needs a case here.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(DancerWorld.AssetsRoot, "Resources", path + ".json")));
        var type = doc.RootElement.GetProperty("type").GetString();
        switch (type)
        {
            case "AnimationClip":
                var clip = Resources.Load<AnimationClip>(path)!;
                clip.Validate();
                Assert.True(clip.tracks.Count > 0);
                break;
            case "AnimatorController":
                var controller = Resources.Load<AnimatorController>(path)!;
                controller.Validate();
                // This must come before the wider "Animation/Runway/" check, which a crowd path
                // would match too. Both branches leave the switch early, because these controllers
                // lack the dance parameters demanded further down or are not required to have
                // them.
                if (path.StartsWith("Animation/Runway/Crowd", StringComparison.Ordinal))
                {
                    // A spectator's mood: one state that loops its clip.
                    var mood = Assert.Single(controller.layers[0].states);
                    Assert.True(mood.clip is { isLooping: true }, path);
                    break;
                }

                if (path.StartsWith("Animation/Runway/", StringComparison.Ordinal))
                {
                    // The runway model stands, walks, and strikes her pose at the end.
                    Assert.Contains(controller.parameters, x => x.name == "Walk");
                    Assert.Contains(controller.parameters, x => x.name == "Pose");
                    Assert.Equal(["Idle", "Walk", "Pose"], controller.layers[0].states.Select(s => s.name));
                    break;
                }

                foreach (var p in new[] { "DanceType", "Speed", "IsTrue", "Dance" })
                {
                    Assert.Contains(controller.parameters, x => x.name == p);
                }

                Assert.Contains(controller.layers[0].states, s => s.name == "Dance" && s.speedParameter == "Speed");
                break;
            default:
                Assert.Fail($"{path} holds a {type}");
                break;
        }

        // Every track of the dancer's clips finds its bone on the template.
        var dancer = Templates.Instantiate(Template);
        // Checked for each asset whatever its type: a state of the dancer's own controller must
        // have either a clip or a blend tree to play.
        foreach (var c in Resources.Load<AnimatorController>("Animation/DancerController")!.layers[0].states)
        {
            Assert.True(c.clip is not null || c.blendTree is not null);
        }

        if (type == "AnimationClip")
        {
            foreach (var t in Resources.Load<AnimationClip>(path)!.tracks)
            {
                // Track paths are resolved from the template's root, so renaming or moving a bone
                // breaks the clips that animate it.
                Assert.True(dancer.transform.Find(t.path) is not null, $"{path}: no bone '{t.path}'");
            }
        }
    }

    /// <summary>
    /// DanceType selects the dance, 0 for the 4 s one and 1 for the 5 s one; IsTrue selects the
    /// right or wrong version and with it the event's name.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, "Completed", 4f)]
    [InlineData(0f, 0f, "Failed", 4f)]
    [InlineData(1f, 1f, "Completed", 5f)]
    [InlineData(1f, 0f, "Failed", 5f)]
    public void DanceTriggeredFromIdleRaisesItsEventOnceAtTheEnd(float danceType, float isTrue, string expected, float length)
    {
        using var world = new DancerWorld();
        var dancer = Templates.Instantiate(Template);
        var probe = dancer.AddComponent<DanceEventProbe>();
        var animator = dancer.GetComponent<Animator>()!;
        animator.SetFloat("DanceType", danceType);
        world.Step(20);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));

        animator.SetFloat("IsTrue", isTrue);
        animator.SetTrigger("Dance");
        // Taken after the trigger is set but before any step, so the measured delay includes the
        // frame that reacts to the trigger.
        var start = Time.time;
        world.Step(60);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Dance"));
        Assert.Equal(length, animator.GetCurrentStateInfo(0).length, 0.01f);
        Assert.Empty(probe.Calls);

        // Runs well past the end: for the 4 s dance this is 360 frames, or 6 s, on top of the
        // first second. A clip that looped or raised its event twice would then fail the Single
        // check.
        world.Step((int)(length * 60f) + 120);
        var call = Assert.Single(probe.Calls);
        Assert.Equal(expected, call.Name);
        // The upper margin of 0.05 s is three frames at 60 per second. The transition out of Idle
        // must fit within it, not add its own length.
        Assert.InRange(call.Time - start, length - 0.02f, length + 0.05f);
    }

    [Fact]
    public void FigurePlaysDanceFromANormalizedTimeAtTheSpeedItIsGiven()
    {
        using var world = new DancerWorld();
        var figure = Templates.Instantiate(Template);
        var animator = figure.GetComponent<Animator>()!;
        animator.controller = Resources.Load<AnimatorController>("Animation/Figures/Figure_Pose_03");
        var probe = figure.AddComponent<DanceEventProbe>();
        animator.SetFloat("DanceType", 1f);
        world.Step(2);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Pose"));

        // Both parameters are set before Play, so the dance runs at the new speed and with the
        // wrong version from its first frame.
        animator.SetFloat("IsTrue", 0f);
        animator.SetFloat("Speed", 2f);
        animator.Play("Dance", 0, 0.25f);
        var start = Time.time;
        // 240 frames are 4 s, over twice the time needed, so a second event would be caught.
        world.Step(240);

        // Three quarters of the 5 s wrong dance at double speed.
        var call = Assert.Single(probe.Calls);
        Assert.Equal("Failed", call.Name);
        Assert.InRange(call.Time - start, 1.875f - 0.02f, 1.875f + 0.05f);
    }

    [Theory]
    [InlineData("Dancer_Idle")]
    [InlineData("Dancer_Dance1_Right")]
    [InlineData("Dancer_Dance1_Wrong")]
    [InlineData("Dancer_Dance2_Right")]
    [InlineData("Dancer_Dance2_Wrong")]
    public void ClipKeepsTheFeetOnOrAboveTheFloor(string clipName)
    {
        using var world = new DancerWorld();
        var dancer = Templates.Instantiate(Template);
        var clip = Resources.Load<AnimationClip>("Animation/" + clipName)!;
        // A controller with a single state keeps transitions and blending out of the measurement;
        // the pose comes from this clip alone.
        var controller = new AnimatorController();
        controller.AddState("Only", clip);
        var animator = dancer.GetComponent<Animator>()!;
        animator.controller = controller;
        var soles = dancer.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.name == "Sole").ToArray();
        var lowest = float.MaxValue;
        for (var t = 0f; t <= clip.duration; t += 0.05f)
        {
            // Play takes a normalized time, hence the division: t = 1 in a 4 s clip is 0.25. The
            // step of zero seconds then applies the pose without moving past the sampled moment.
            animator.Play("Only", 0, t / clip.duration);
            world.Step(1, 0f);
            lowest = MathF.Min(lowest, soles.Min(s => s.bounds.min.Y));
        }

        // Soles may lift off but never sink more than a few centimetres into the floor.
        Assert.True(lowest > -0.04f, $"{clipName}: a sole reaches {lowest:0.000}");
    }

    [Fact]
    public void RightAndWrongVersionsOfADanceLastAlikeSoTheyBlendInStep()
    {
        using var world = new DancerWorld();
        foreach (var dance in new[] { "Dance1", "Dance2" })
        {
            var right = Resources.Load<AnimationClip>($"Animation/Dancer_{dance}_Right")!;
            var wrong = Resources.Load<AnimationClip>($"Animation/Dancer_{dance}_Wrong")!;
            Assert.Equal(right.duration, wrong.duration);
            Assert.InRange(right.duration, 3f, 5f);
            // The one event must sit exactly on the clip's end, since the game hears of a finished
            // dance through it.
            Assert.Equal(right.duration, Assert.Single(right.events).time);
            Assert.Equal(wrong.duration, Assert.Single(wrong.events).time);
        }
    }

    [Fact]
    public void LevelPointsTheConstraintsAtItsHandlesAndTheLimbsReachThem()
    {
        // Listed in the order of LimbEnds, because the distance check below pairs both by index.
        var handles = new (string Id, string Constraint, Vector3 Position)[]
        {
            ("hL", "LeftHandIK", new Vector3(-0.6f, 1.5f, 0f)),
            ("hR", "RightHandIK", new Vector3(0.45f, 1.1f, 0.2f)),
            ("fL", "LeftFootIK", new Vector3(-0.25f, 0.2f, 0.05f)),
            ("fR", "RightFootIK", new Vector3(0.2f, 0.3f, 0.1f)),
        };
        var objects = new StringBuilder();
        var overrides = new StringBuilder();
        foreach (var (id, constraint, p) in handles)
        {
            // The invariant culture keeps the decimal point: a culture that writes 0,45 would turn
            // one coordinate into two array items. The comma at the end is fine here, because the
            // player object follows in the same array.
            objects.Append(CultureInfo.InvariantCulture, $$"""{ "id": "{{id}}", "name": "{{id}}", "position": [{{p.X}}, {{p.Y}}, {{p.Z}}] },""");
            overrides.Append(CultureInfo.InvariantCulture, $$""" "Rig/{{constraint}}": { "components": { "TwoBoneIKConstraint": { "target": "#{{id}}" } } },""");
        }

        // The last override has nothing after it, so its comma is trimmed. "#player/Rig:Rig"
        // addresses the Rig component on the player's child "Rig", while a path without a colon
        // gives the bone's transform; the Same checks below confirm both.
        var scene = $$"""
            { "objects": [ {{objects}}
              { "id": "player", "template": "Characters/Dancer", "overrides": { {{overrides.ToString().TrimEnd(',')}} } },
              { "id": "refs", "name": "Refs", "components": [ { "type": "RigReferences", "rig": "#player/Rig:Rig",
                "bone": "#player/{{LimbEnds[0]}}" } ] } ] }
            """;
        using var world = new DancerWorld(scene);
        world.Step(3);
        // The scene gives the player an id but no name, so it is found under the template's name.
        var player = DancerWorld.Find("Dancer");

        for (var i = 0; i < handles.Length; i++)
        {
            var tip = DancerWorld.World(player, LimbEnds[i]);
            Assert.True(Vector3.Distance(tip, handles[i].Position) < 0.003f, $"{handles[i].Constraint} ends at {tip}, not at {handles[i].Position}");
        }

        var refs = DancerWorld.Find("Refs").GetComponent<RigReferences>()!;
        Assert.Same(player.transform.Find("Rig")!.GetComponent<Rig>(), refs.rig);
        Assert.Same(player.transform.Find(LimbEnds[0]), refs.bone);

        // Elbows bend back, knees forward, as the hints ask.
        Assert.True(DancerWorld.World(player, "Hips/Spine/Chest/LeftShoulder/LeftUpperArm/LeftLowerArm").Z < -0.02f);
        Assert.True(DancerWorld.World(player, "Hips/LeftUpperLeg/LeftLowerLeg").Z > 0.02f);
        Assert.True(DancerWorld.World(player, "Hips/RightUpperLeg/RightLowerLeg").Z > 0.02f);

        // With the rig weight at 0 the animation alone shows again.
        player.transform.Find("Rig")!.GetComponent<Rig>()!.weight = 0f;
        world.Step(1);
        // The handle holds the hand at 1.5, so a height below 1.0 shows that the constraint has
        // let go.
        Assert.True(DancerWorld.World(player, LimbEnds[0]).Y < 1.0f, "the left hand still follows its handle");
    }

    [Fact]
    public void TargetPosesAreDistinctFrontalAndStandOnTheFloor()
    {
        using var world = new DancerWorld();
        var table = new StringBuilder("| Pose | Left hand | Right hand | Left foot | Right foot |\n|---|---|---|---|---|\n");
        var ends = new List<(string Pose, Vector3[] Points)>();
        // Pose names come from the asset files, so each file under Poses needs a matching
        // "Figure_" controller whose first state is "Pose".
        foreach (var pose in AnimationPaths().Where(p => p.StartsWith("Animation/Poses/", StringComparison.Ordinal)).Select(p => Path.GetFileName(p)))
        {
            var figure = Templates.Instantiate(Template);
            var animator = figure.GetComponent<Animator>()!;
            animator.controller = Resources.Load<AnimatorController>("Animation/Figures/Figure_" + pose);
            world.Step(1);
            Assert.True(animator.GetCurrentStateInfo(0).IsName("Pose"));

            var points = LimbEnds.Select(e => DancerWorld.World(figure, e)).ToArray();
            Assert.All(points, p => Assert.True(MathF.Abs(p.Z) < 0.01f, $"{pose}: a limb end leaves the frontal plane at {p}"));
            var lowest = figure.GetComponentsInChildren<MeshRenderer>(true).Min(r => r.bounds.min.Y);
            Assert.True(lowest > -0.015f, $"{pose}: something is {-lowest:0.000} below the floor");
            // One low foot is enough, which allows poses that stand on one leg.
            Assert.True(points[2].Y < 0.2f || points[3].Y < 0.2f, $"{pose}: both feet are off the ground");
            ends.Add((pose, points));
            table.Append(CultureInfo.InvariantCulture, $"| {pose} | {string.Join(" | ", points.Select(Format))} |\n");
            Destroy(figure);
        }

        // Compares each pair once. Two poses count as distinct when at least one limb end differs
        // by 0.3: a left hand moved by 0.35 passes with the rest unchanged, while four limbs moved
        // by 0.2 each fail.
        for (var a = 0; a < ends.Count; a++)
        {
            for (var b = a + 1; b < ends.Count; b++)
            {
                var farthest = ends[a].Points.Zip(ends[b].Points, Vector3.Distance).Max();
                Assert.True(farthest >= 0.3f, $"{ends[a].Pose} and {ends[b].Pose} are nearly the same pose: no hand or foot 0.3 apart");
            }
        }

        // Reached only when the checks above pass, so a failing run prints no table.
        output.WriteLine(table.ToString());
    }

    /// <summary>
    /// Fixed to three decimals and the invariant culture, so the table reads the same on each
    /// machine.
    /// </summary>
    private static string Format(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.000}, {p.Y:0.000}, {p.Z:0.000})");

    private static void Destroy(SceneObject o) => EngineObject.Destroy(o);
}
