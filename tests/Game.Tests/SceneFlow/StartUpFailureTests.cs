/*
 * Breaks one thing the start-up depends on, starts a host and reads the outcome from GameFailure
 * and the log. The damaged settings record is the case that must recover: the run has no failure
 * and goes on to the first level. The other cases must end in a failure text, some directly after
 * Start and some only after a few steps, once scenes are being chosen or built. Those cases use
 * small made-up catalogues, so that a single missing or throwing part decides the result.
 */
using Core;
using PoseParty.Engine;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.SceneFlow;

/// <summary>Start-ups that cannot give a level report a failure for the host; a damaged settings record is not one of them.</summary>
public sealed class StartUpFailureTests
{
    private const string SettingsName = "Core.QX_GameManagement_GameSettingsSaveData.save";
    private const string CoinsName = "Core.QX_Coinsystem_CoinSaveData.save";

    /// <summary>
    /// One core with two levels, one environment and one UI scene: enough for a start-up to
    /// succeed, so a failure comes from what the test breaks afterwards. The caller disposes the
    /// fixture.
    /// </summary>
    private static CatalogueFixture Fixture() => new(
        mainCores: ["CoreA"],
        environments: ["EnvA"],
        uiScenes: ["UiA"],
        coreLevels: new() { ["CoreA"] = ["A1", "A2"] });

    [Theory]
    [InlineData("garbage")]
    [InlineData("another record class")]
    [InlineData("folder")]
    public void A_damaged_settings_record_is_moved_aside_and_replaced_and_no_other_record_is_deleted(string damage)
    {
        using var host = new GameHost();
        // Saved before the start for two uses: it is the file copied in the wrong-class case, and
        // its 70 coins show afterwards that other records survived.
        QX_DataControl_UserDataController.SaveData(new QX_Coinsystem_CoinSaveData { coinAmount = 70 });
        var settings = Path.Combine(host.DataDir, SettingsName);
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(settings, [1, 2, 3, 4, 5]);
                break;
            case "another record class":
                // A well-formed record under the wrong name: the bytes can be read, but they hold
                // coins and not settings.
                File.Copy(Path.Combine(host.DataDir, CoinsName), settings);
                break;
            default:
                // A folder stands where the file should be, so there is no file to open at that
                // path.
                Directory.CreateDirectory(settings);
                break;
        }

        host.Start();

        Assert.Null(GameFailure.For(host.Runtime));
        // Neither the version reset nor the first-start path may run here, because damage to one
        // record is handled apart from both.
        Assert.False(host.Log.Contains("Save version is different deleting"));
        Assert.False(host.Log.Contains("Main save data not found"));
        Assert.True(host.Log.Contains("could not be read; it was replaced with the defaults of save version \"1.0\" and no other record was deleted", LogLevel.Warning));
        Assert.Equal(70, QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>().coinAmount);
        Assert.Equal("1.0", QX_DataControl_UserDataController.ReadData<QX_GameManagement_GameSettingsSaveData>().version);
        // File system entries include folders, which the folder case needs: there the thing moved
        // aside is itself a directory.
        Assert.Single(Directory.GetFileSystemEntries(host.DataDir, SettingsName + ".corrupt-*"));
        host.StepUntil(() => host.Runtime.Scenes.GetByName("Level_Dance_01") is not null, limit: 300);
    }

    [Fact]
    public void A_refused_data_folder_is_a_failure_of_the_run_and_nothing_is_loaded()
    {
        var links = TempFolder.Create("links");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var link = Path.Combine(links, "home");
        Directory.CreateSymbolicLink(link, home);
        try
        {
            // Both are declared inside the try, so they are disposed before the finally block
            // removes the folder with the link.
            using var fixture = Fixture();
            using var host = fixture.CreateHost(link + "/");
            host.Start();
            host.Step(5);

            Assert.StartsWith("The save files cannot be checked: Refusing", GameFailure.For(host.Runtime), StringComparison.Ordinal);
            Assert.Null(host.Runtime.Scenes.GetByName("CoreA"));
        }
        finally
        {
            TempFolder.Delete(links);
        }
    }

    [Fact]
    public void A_level_scene_that_cannot_be_built_is_a_failure_naming_the_scene_and_the_reason()
    {
        using var fixture = Fixture();
        // The builder throws only when A1 is built. That is why no failure is expected directly
        // after Start, and one is within the next 20 steps.
        fixture.Scenes.Add("A1", _ => throw new DataFormatException("Scenes/A1.scene.json: $.roots[0].components[1].speed: expected a number"));
        using var host = fixture.CreateHost();
        host.Start();
        Assert.Null(GameFailure.For(host.Runtime));

        host.StepUntil(() => GameFailure.For(host.Runtime) is not null, limit: 20);

        Assert.Equal("The scene \"A1\" cannot be loaded: Scenes/A1.scene.json: $.roots[0].components[1].speed: expected a number", GameFailure.For(host.Runtime));
        Assert.True(host.Log.Contains("The scene \"A1\" cannot be loaded", LogLevel.Error));
    }

    [Fact]
    public void A_core_whose_scenes_cannot_be_chosen_is_a_failure_of_the_run_not_an_endless_wait()
    {
        // With no environments there is nothing to choose for CoreA. The step limit turns an
        // endless wait into a failed test.
        using var fixture = new CatalogueFixture(mainCores: ["CoreA"], environments: [], uiScenes: ["UiA"], coreLevels: new() { ["CoreA"] = ["A1"] });
        using var host = fixture.CreateHost();
        host.Start();

        host.StepUntil(() => GameFailure.For(host.Runtime) is not null, limit: 20);

        Assert.StartsWith("The scenes of the core \"CoreA\" cannot be chosen: ", GameFailure.For(host.Runtime), StringComparison.Ordinal);
        Assert.Null(host.Runtime.Scenes.GetByName("A1"));
    }

    [Fact]
    public void Missing_development_settings_are_a_failure_of_the_run()
    {
        using var fixture = Fixture();
        // Removed before the host exists, so the start finds no settings. The failure is expected
        // directly after Start, without a step.
        File.Delete(Path.Combine(fixture.AssetsRoot, "Resources", "DevelopmentSettings.json"));
        using var host = fixture.CreateHost();
        host.Start();

        Assert.Contains("\"DevelopmentSettings\" was not found", GameFailure.For(host.Runtime), StringComparison.Ordinal);
    }
}
