/*
 * Runs LevelOrderCheck over small asset trees written to a temporary folder, and once over the
 * game's own assets. Catalogue writes the figure, the progression, the two cores and the build
 * list; Pose and Level add clips, controllers and scenes. Validate comes last, since it reads what
 * the others wrote. The expected messages contain JSON paths with array indexes, so the order of
 * elements in the templates matters to the assertions.
 */
namespace PoseParty.Desktop.Tests;

public sealed class LevelOrderCheckTests
{
    // A figure of two chains (an arm and a leg) under its hips, the smallest the check can strike a pose on.
    private const string Figure = """
        { "name": "Mini", "components": [ { "type": "Animator" } ], "children": [
          { "name": "Hips", "position": [0, 1, 0], "children": [
            { "name": "Arm", "id": "arm", "position": [-0.2, 0.4, 0], "children": [
              { "name": "Fore", "id": "fore", "position": [0, -0.25, 0], "children": [
                { "name": "Hand", "id": "hand", "position": [0, -0.25, 0] } ] } ] },
            { "name": "Leg", "id": "leg", "position": [-0.1, 0, 0], "children": [
              { "name": "Shin", "id": "shin", "position": [0, -0.45, 0], "children": [
                { "name": "Foot", "id": "foot", "position": [0, -0.45, 0] } ] } ] } ] },
          { "name": "Rig", "components": [ { "type": "Rig" } ], "children": [
            { "name": "HandIK", "components": [ { "type": "TwoBoneIKConstraint", "root": "#arm", "mid": "#fore", "tip": "#hand" } ] },
            { "name": "FootIK", "components": [ { "type": "TwoBoneIKConstraint", "root": "#leg", "mid": "#shin", "tip": "#foot" } ] } ] } ] }
        """;

    private static (int Code, string Errors) Validate(TempDir tmp) => CliHarness.ValidateWith(new LevelOrderCheck(), tmp.Path);

    /// <summary>A pose: the arm's angle about Z and the hips' height (the figure's own is 1).</summary>
    private static void Pose(TempDir tmp, string name, int arm, double hips = 1)
    {
        // The arm track comes first and the hips track second, which is why a hips error is
        // expected at $.tracks[1]. The invariant culture keeps the decimal point: with a decimal
        // comma, 0.95 would turn into two array elements.
        tmp.File($"Resources/Animation/Clip_{name}.json", $$"""
            { "type": "AnimationClip", "length": 1, "wrapMode": "Loop", "tracks": [
              { "path": "Hips/Arm", "property": "LocalEulerAngles", "keys": [ { "time": 0, "value": [0, 0, {{arm}}] } ] },
              { "path": "Hips", "property": "LocalPosition", "keys": [ { "time": 0, "value": [0, {{hips.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, 0] } ] } ] }
            """);
        // This controller links a level to its clip: Level names Figure_ plus the pose, and the
        // default state here names Clip_ plus the same pose.
        tmp.File($"Resources/Animation/Figure_{name}.json", $$"""
            { "type": "AnimatorController", "layers": [ { "name": "Base", "defaultState": "Pose", "states": [
              { "name": "Pose", "clip": "@Resources/Animation/Clip_{{name}}" } ] } ] }
            """);
    }

    /// <summary>
    /// The figure must stay the second object, because the expected error path starts with
    /// $.objects[1]. The empty override key addresses the template's root, where Mini has its
    /// Animator.
    /// </summary>
    private static void Level(TempDir tmp, string level, string pose) =>
        tmp.File($"Scenes/{level}.scene.json", $$"""
            { "objects": [
              { "id": "play", "name": "PlaySystem", "components": [ { "type": "PlaySystem", "_animators": ["#figure1/Animator"] } ] },
              { "id": "figure1", "template": "Mini", "position": [1, 0, -2],
                "overrides": { "": { "components": { "Animator": { "controller": "@Resources/Animation/Figure_{{pose}}" } } } } } ] }
            """);

    /// <summary>
    /// The last four arguments are JSON fragments pasted between array brackets, so callers join
    /// several elements with commas and quote the build names themselves. Core_A and Core_B are the
    /// only cores related here, whatever the steps name.
    /// </summary>
    private static void Catalogue(TempDir tmp, string steps, string coreA, string coreB, string build)
    {
        tmp.File("Templates/Mini.json", Figure);
        tmp.File("Resources/SceneManagementData/MainScenesData.json", $$"""{ "type": "QX_SceneManagement_MainScenesData", "progressionDatas": [ {{steps}} ] }""");
        tmp.File("Resources/SceneManagementData/CoreDatas/CoreSceneDataRelations.json", """
            { "type": "QX_SceneManagement_CoreSceneDataRelations", "coreDatas": [
              { "coreScene": { "sceneName": "Core_A" }, "coreScenesData": "@Resources/SceneManagementData/CoreDatas/Core_A" },
              { "coreScene": { "sceneName": "Core_B" }, "coreScenesData": "@Resources/SceneManagementData/CoreDatas/Core_B" } ] }
            """);
        tmp.File("Resources/SceneManagementData/CoreDatas/Core_A.json", $$"""{ "coreProgressions": [ {{coreA}} ] }""");
        tmp.File("Resources/SceneManagementData/CoreDatas/Core_B.json", $$"""{ "coreProgressions": [ {{coreB}} ] }""");
        tmp.File("Scenes/BuildList.json", $$"""{ "scenes": [ {{build}} ] }""");
    }

    private static string Step(string core) => $$"""{ "core": { "sceneName": "{{core}}" } }""";

    private static string Entry(string level) => $$"""{ "scene": { "sceneName": "{{level}}" } }""";

    [Fact]
    public void Distinct_poses_in_cores_that_the_progression_names_pass()
    {
        // The steps alternate between the cores and each core moves through its own list, so play
        // runs A1, B1, A2, B1, with poses Out, Down, Up, Down: no neighbours match.
        using var tmp = new TempDir();
        Catalogue(tmp, Step("Core_A") + "," + Step("Core_B"), Entry("Level_A1") + "," + Entry("Level_A2"), Entry("Level_B1"),
            "\"Level_A1\", \"Level_A2\", \"Level_B1\"");
        Pose(tmp, "Out", -90);
        Pose(tmp, "Up", -180);
        Pose(tmp, "Down", 0, hips: 0.95); // a spread stance may lower the hips a little
        Level(tmp, "Level_A1", "Out");
        Level(tmp, "Level_A2", "Up");
        Level(tmp, "Level_B1", "Down");

        var (code, errors) = Validate(tmp);

        Assert.True(code == ExitCodes.Ok, errors);
    }

    [Fact]
    public void Shared_poses_a_pose_in_a_row_moved_hips_and_levels_in_no_core_are_each_named_with_file_and_path()
    {
        using var tmp = new TempDir();
        // Play order: A1, B1, A2, B1, A1, ... (the missing core is no step).
        Catalogue(tmp, Step("Core_A") + "," + Step("Core_B") + "," + Step("Core_Gone"), Entry("Level_A1") + "," + Entry("Level_A2"),
            Entry("Level_B1"), "\"Level_A1\", \"Level_A2\", \"Level_B1\", \"Level_Lost\"");
        // The arm is 0.25 + 0.25 = 0.5 long, so the 5 degrees between Out and OutToo move the hand
        // 2 × 0.5 × sin 2.5° ≈ 0.044.
        Pose(tmp, "Out", -90);
        Pose(tmp, "OutToo", -95); // the hand lands 0.04 from Out's: the same pose
        // The hips drop from 1 to 0.5, the 0.500 in the expected message; the drop of 0.05 in the
        // passing test is accepted.
        Pose(tmp, "Squat", -180, hips: 0.5);
        Level(tmp, "Level_A1", "Out");
        Level(tmp, "Level_B1", "OutToo");
        Level(tmp, "Level_A2", "Squat");
        Level(tmp, "Level_Lost", "Out");

        var (code, errors) = Validate(tmp);

        Assert.Equal(ExitCodes.Failure, code);
        var sep = Path.DirectorySeparatorChar;
        // The shared pose is reported at the controller override in the later level's scene, while
        // the two messages about order point at the level's entry in its core file.
        Assert.Contains($"Scenes{sep}Level_B1.scene.json: $.objects[1].overrides[''].components.Animator.controller: Level_B1 has the same target pose as Level_A1", errors, StringComparison.Ordinal);
        Assert.Contains($"Core_B.json: $.coreProgressions[0].scene.sceneName: Level_B1 is played right after Level_A1 with the same target pose", errors, StringComparison.Ordinal);
        // This pair shows that the order wraps round: after A1, B1, A2, B1 the play returns to A1,
        // which then follows B1.
        Assert.Contains($"Core_A.json: $.coreProgressions[0].scene.sceneName: Level_A1 is played right after Level_B1 with the same target pose", errors, StringComparison.Ordinal);
        Assert.Contains("Clip_Squat.json: $.tracks[1]: the target pose of Level_A2 moves the hips 0.500 from where the player stands", errors, StringComparison.Ordinal);
        // Indexes count from zero: Core_Gone is the third step, and Level_Lost below is the fourth
        // scene of the build list.
        Assert.Contains("MainScenesData.json: $.progressionDatas[2].core.sceneName: \"Core_Gone\" is in no core", errors, StringComparison.Ordinal);
        Assert.Contains("BuildList.json: $.scenes[3]: the level Level_Lost is in no core's list of levels", errors, StringComparison.Ordinal);
        // The squat's level differs from both others, and is never next to a level of its own pose.
        Assert.DoesNotContain("Level_A2 has the same", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Level_A2 is played right after", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_played_twice_in_a_row_is_named()
    {
        using var tmp = new TempDir();
        // Both steps name Core_A, whose list holds one level, so A1 follows itself. Core_B has an
        // entry but no step. The exit code is ignored, as only the message matters here.
        Catalogue(tmp, Step("Core_A") + "," + Step("Core_A"), Entry("Level_A1"), Entry("Level_B1"), "\"Level_A1\"");
        Pose(tmp, "Out", -90);
        Level(tmp, "Level_A1", "Out");

        var (_, errors) = Validate(tmp);

        Assert.Contains("Core_A.json: $.coreProgressions[0].scene.sceneName: Level_A1 is played right after Level_A1", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_s_own_levels_pass()
    {
        var cli = new CliHarness();
        var services = cli.Services();
        // The default checks are removed so that the exit code and output depend on this check
        // alone.
        services.Checks.Clear();
        services.Checks.Add(new LevelOrderCheck());
        var code = cli.Run(services, "validate", "--assets-dir", PoseParty.Engine.AssetPaths.FindAssetsRoot());
        Assert.True(code == ExitCodes.Ok, cli.Error.ToString());
        // The back-reference \1 repeats the captured number of levels: "12 pose levels with 12
        // target poses" matches, while 12 with 11 does not.
        Assert.Matches(@"(\d+) pose levels with \1 target poses", cli.Output.ToString());
    }
}
