/*
 * Runs the validate command through CliHarness and checks its exit code, its report and its error
 * text. Each test clears the registered checks and adds a single one, so the exit code and the
 * problem count come from that check alone. Scenes are mostly built in memory by the delegates
 * given to Add, while asset files are written to a temporary folder; the last test reads the
 * game's real assets instead.
 */
using PoseParty.Engine;

namespace PoseParty.Desktop.Tests;

public sealed class ValidateCommandTests
{
    [Fact]
    public void Validate_loads_every_scene_and_reports_each_one_that_fails()
    {
        using var tmp = new TempDir();
        // The scenes end in three ways: one creates an object, one throws while it is built, and
        // one only logs an error, which must count as a failure although nothing is thrown.
        var source = new InMemorySceneSource()
            .Add("Good", s => new SceneObject("Fine"))
            .Add("Throws", _ => throw new DataFormatException("Scenes/Throws.scene.json", "$.objects[0]", "a known component type"))
            .Add("LogsError", _ => Log.Error("the start went wrong"));
        var cli = new CliHarness();
        var services = cli.Services();
        services.Checks.Clear();
        services.Checks.Add(new SceneLoadCheck(_ => source));

        Assert.Equal(ExitCodes.Failure, cli.Run(services, "validate", "--assets-dir", tmp.Path));

        var output = cli.Output.ToString();
        var errors = cli.Error.ToString();
        Assert.Contains("ok    Good", output, StringComparison.Ordinal);
        // Throws comes before LogsError in the build list, so seeing both shows that a failing
        // scene does not stop the run.
        Assert.Contains("FAIL  Throws", output, StringComparison.Ordinal);
        Assert.Contains("FAIL  LogsError", output, StringComparison.Ordinal);
        // The exception's file, path and expectation are joined into one message, with the scene's
        // name in front.
        Assert.Contains("scene Throws: Scenes/Throws.scene.json: at $.objects[0]: expected a known component type", errors, StringComparison.Ordinal);
        Assert.Contains("scene LogsError: the start went wrong", errors, StringComparison.Ordinal);
        Assert.Contains("2 problem(s)", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Validate_passes_clean_content_and_fails_an_empty_build_list()
    {
        using var tmp = new TempDir();
        var cli = new CliHarness();
        var services = cli.Services();
        services.Checks.Clear();
        // B creates nothing and still passes: an empty scene is valid, and only an empty build
        // list, tested below, is an error.
        services.Checks.Add(new SceneLoadCheck(_ => new InMemorySceneSource().Add("A", _ => new SceneObject("a")).Add("B", _ => { })));
        Assert.Equal(ExitCodes.Ok, cli.Run(services, "validate", "--assets-dir", tmp.Path));

        // A fresh harness keeps the first run's text out of the error output read below.
        var empty = new CliHarness();
        var emptyServices = empty.Services();
        emptyServices.Checks.Clear();
        emptyServices.Checks.Add(new SceneLoadCheck(_ => new InMemorySceneSource()));
        Assert.Equal(ExitCodes.Failure, empty.Run(emptyServices, "validate", "--assets-dir", tmp.Path));
        Assert.Contains("no scenes in the build list", empty.Error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Validate_loads_every_asset_and_names_a_broken_one()
    {
        using var tmp = new TempDir();
        Directory.CreateDirectory(Path.Combine(tmp.Path, "Resources", "Folder"));
        File.WriteAllText(Path.Combine(tmp.Path, "Resources", "Good.json"), """{ "type": "QX_GameManagement_DevelopmentSettings", "saveVersion": "1" }""");
        // Differs from Good.json only in the misspelt key, so an unknown key has to be an error
        // and not be skipped. It sits in a subfolder to show that the search goes below Resources
        // itself.
        File.WriteAllText(Path.Combine(tmp.Path, "Resources", "Folder", "Bad.json"), """{ "type": "QX_GameManagement_DevelopmentSettings", "saveVerzion": "1" }""");
        var cli = new CliHarness();
        var services = cli.Services();
        services.Checks.Clear();
        services.Checks.Add(new AssetLoadCheck());

        Assert.Equal(ExitCodes.Failure, cli.Run(services, "validate", "--assets-dir", tmp.Path));

        // The total of 2 shows that the broken file is counted and does not keep the good one from
        // loading.
        Assert.Contains("1 of 2 assets loaded", cli.Output.ToString(), StringComparison.Ordinal);
        var errors = cli.Error.ToString();
        Assert.Contains(Path.Combine("Folder", "Bad.json"), errors, StringComparison.Ordinal);
        Assert.Contains("saveVerzion", errors, StringComparison.Ordinal);
    }
}

/// <summary>
/// Covers the check that compares camera codes and guide ids within each scene and looks for the
/// camera noise profile in the assets folder.
/// </summary>
public sealed class CamerasAndGuidesCheckTests
{
    /// <summary>
    /// Creates an object with a virtual camera and a controller holding the code. Nothing is
    /// returned, because creating the object while a scene is being populated is what puts it
    /// there; call this only inside an Add delegate.
    /// </summary>
    private static void Camera(string name, Core.CameraCode code)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<VirtualCamera>();
        obj.AddComponent<Core.QX_Camera_CameraController>().cameraCode = code;
    }

    [Fact]
    public void Validate_reports_a_camera_code_used_twice_a_guide_id_no_guide_carries_and_a_missing_noise_profile()
    {
        using var tmp = new TempDir();
        // Twice repeats Main but uses LevelLose once. Lesson uses Main as well, which is no clash,
        // since codes only have to be unique within one scene.
        var source = new InMemorySceneSource()
            .Add("Twice", _ =>
            {
                Camera("Wide", Core.CameraCode.Main);
                Camera("AlsoWide", Core.CameraCode.Main);
                Camera("Lose", Core.CameraCode.LevelLose);
            })
            .Add("Lesson", _ =>
            {
                Camera("Wide", Core.CameraCode.Main);
                new SceneObject("Drag").AddComponent<Stylora.Guides.QX_Guide_Guide>().id = "DragGuide";
                var tutorial = new SceneObject("Tutorial").AddComponent<PoseParty.Game.Play.PoseTutorial>();
                // The only id set here. PerformGuide, expected in the errors below, therefore
                // comes from the tutorial component itself.
                tutorial.pulseGuideIds = ["Pulse_LeftHand"];
            });
        var cli = new CliHarness();
        var services = cli.Services();
        services.Checks.Clear();
        services.Checks.Add(new CamerasAndGuidesCheck(_ => source));

        Assert.Equal(ExitCodes.Failure, cli.Run(services, "validate", "--assets-dir", tmp.Path));

        var output = cli.Output.ToString();
        var errors = cli.Error.ToString();
        // Both cameras that share a code are counted, so the total is 3 and not 2.
        Assert.Contains("FAIL  Twice (3 cameras, 0 guides)", output, StringComparison.Ordinal);
        Assert.Contains("scene Twice: camera code Main is used by 2 cameras (Wide, AlsoWide)", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("LevelLose is used", errors, StringComparison.Ordinal);
        Assert.Contains("scene Lesson: 'Tutorial' calls guide id 'PerformGuide', which no guide carries.", errors, StringComparison.Ordinal);
        Assert.Contains("scene Lesson: 'Tutorial' calls guide id 'Pulse_LeftHand', which no guide carries.", errors, StringComparison.Ordinal);
        // The one guide in the scene carries this id, so it must not be reported.
        Assert.DoesNotContain("'DragGuide'", errors, StringComparison.Ordinal);
        // The temporary folder is empty, so the profile cannot be found. The relative part keeps
        // its forward slash on every platform, as Path.Combine does not change separators inside
        // its arguments.
        Assert.Contains(Path.Combine(tmp.Path, "Resources", "CameraSystem/6DNoise.json") + ": the camera noise profile is missing", errors, StringComparison.Ordinal);
        // One shared camera code, two guide ids without a guide and one missing profile make 4;
        // the profile counts once, not once per scene.
        Assert.Contains("4 problem(s)", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_s_own_levels_pass()
    {
        var cli = new CliHarness();
        var services = cli.Services();
        services.Checks.Clear();
        // Built without a scene source, unlike above, so the check has to find the levels through
        // the assets folder passed to the command.
        services.Checks.Add(new CamerasAndGuidesCheck());
        Assert.Equal(ExitCodes.Ok, cli.Run(services, "validate", "--assets-dir", AssetPaths.FindAssetsRoot()));
        // These counts follow the level's content: adding or removing a camera or guide in
        // Level_Dance_01 means changing them here.
        Assert.Contains("ok    Level_Dance_01 (5 cameras, 4 guides)", cli.Output.ToString(), StringComparison.Ordinal);
    }
}
