/*
 * Builds small catalogues of cores, environments and levels, seeds counters larger than the lists,
 * and checks which entry gets picked or advanced. A test creates the host from its fixture, writes
 * its save records, and then starts the host, so that the start reads the seeded values. The
 * results are read from the loaded scenes, from the progression manager or from the bundles of the
 * loader data preparer.
 */
using Core;
using Core.Events.ProgressionEvents;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.SceneFlow;

/// <summary>Every progression list wraps around by the modulo rule.</summary>
public sealed class ProgressionWrapTests
{
    /// <summary>
    /// The same counter indexes both lists: 7 % 2 = 1 picks CoreB and 7 % 3 = 1 picks Env1. Lists
    /// of different lengths show that each wraps by its own count.
    /// </summary>
    [Fact]
    public void Main_progression_seven_with_two_cores_and_three_environments_picks_core_one_and_environment_one()
    {
        using var fixture = new CatalogueFixture(
            mainCores: ["CoreA", "CoreB"],
            environments: ["Env0", "Env1", "Env2"],
            uiScenes: ["Ui"],
            coreLevels: new() { ["CoreA"] = ["A1"], ["CoreB"] = ["B1"] });
        // Declared after the fixture, the host is disposed before it, so the catalogue outlives
        // the runtime that uses it.
        using var host = fixture.CreateHost();
        SeedSettings();
        QX_DataControl_UserDataController.SaveData(new QX_ProgressionSystem_MainProgressionSaveData { mainProgression = 7 });

        host.Start();
        // B1 is the one level of CoreB, so waiting for it also proves that the core was chosen
        // correctly.
        host.StepUntil(() => host.Runtime.Scenes.GetByName("B1") is not null);

        Assert.NotNull(host.Runtime.Scenes.GetByName("CoreB"));
        Assert.NotNull(host.Runtime.Scenes.GetByName("Env1"));
        Assert.Null(host.Runtime.Scenes.GetByName("Env0"));
    }

    [Fact]
    public void A_core_progression_past_its_level_count_wraps()
    {
        using var fixture = new CatalogueFixture(
            mainCores: ["CoreA"],
            environments: ["Env0"],
            uiScenes: ["Ui"],
            coreLevels: new() { ["CoreA"] = ["A0", "A1", "A2"] });
        using var host = fixture.CreateHost();
        SeedSettings();
        // CoreA has three levels, so a counter of 4 gives 4 % 3 = 1, which is A1.
        QX_ProgressionSystem_ProgressionManager.SaveProgressionForCore("CoreA", 4);

        host.Start();
        host.StepUntil(() => host.Runtime.Scenes.GetByName("A1") is not null);
        Assert.Equal("A1", QX_SceneManagement_SceneLoader.Instance.ActiveScenes[SceneType.Level].Single());
    }

    [Fact]
    public void Main_progression_four_with_three_entries_advances_the_core_of_entry_one()
    {
        using var fixture = new CatalogueFixture(
            mainCores: ["CoreA", "CoreB", "CoreC"],
            environments: ["Env0"],
            uiScenes: ["Ui"],
            coreLevels: new() { ["CoreA"] = ["A1"], ["CoreB"] = ["B1"], ["CoreC"] = ["C1"] });
        using var host = fixture.CreateHost();
        SeedSettings();
        QX_DataControl_UserDataController.SaveData(new QX_ProgressionSystem_MainProgressionSaveData { mainProgression = 4 });
        host.Start();

        // No step is needed: the handlers run within Send, so the counters can be read straight
        // after it.
        QX_Events_Progression_ProgressionEvent.Send();

        // Entry 4 % 3 = 1 is CoreB, so its counter goes from 0 to 1. The main counter goes to 5
        // and is not wrapped when stored; the modulo applies when an entry is picked.
        Assert.Equal(1, QX_ProgressionSystem_ProgressionManager.GetProgressionForCore("CoreB", 0));
        Assert.Equal(0, QX_ProgressionSystem_ProgressionManager.GetProgressionForCore("CoreA", 0));
        Assert.Equal(5, QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
    }

    [Fact]
    public void A_core_named_twice_in_the_main_list_keeps_one_counter()
    {
        using var fixture = new CatalogueFixture(
            mainCores: ["CoreA", "CoreB", "CoreA"],
            environments: ["Env0"],
            uiScenes: ["Ui"],
            coreLevels: new() { ["CoreA"] = ["A0", "A1", "A2"], ["CoreB"] = ["B0"] });
        using var host = fixture.CreateHost();
        SeedSettings();
        host.Start();
        // The first event plays entry 0 and moves CoreA to 1; the second plays entry 1 and moves
        // CoreB. The main counter is then 2, which names CoreA again.
        QX_Events_Progression_ProgressionEvent.Send();
        QX_Events_Progression_ProgressionEvent.Send();

        Assert.Equal(1, QX_ProgressionSystem_ProgressionManager.GetProgressionForCore("CoreA", 0));
        // The counter belongs to the core's name and not to its place in the list, so the second
        // CoreA entry goes on with level 1 % 3 = 1, A1, instead of starting over at A0.
        Assert.Equal("A1", QX_SceneManagement_LoaderDataPreparer.Instance.GetCurrentLevelForCore("CoreA").Name);
        Assert.Equal("CoreA", QX_SceneManagement_LoaderDataPreparer.Instance.GetCurrentCore().Name);
    }

    [Fact]
    public void A_core_without_its_own_lists_uses_the_main_lists_and_one_with_lists_uses_its_own()
    {
        using var fixture = new CatalogueFixture(
            mainCores: ["CoreA", "CoreB"],
            environments: ["EnvMain"],
            uiScenes: ["UiMain"],
            coreLevels: new() { ["CoreA"] = ["A1"], ["CoreB"] = ["B1"] },
            coreEnvironments: new() { ["CoreB"] = ["EnvB"] },
            coreUi: new() { ["CoreB"] = ["UiB"] });
        using var host = fixture.CreateHost();
        SeedSettings();
        host.Start();
        var preparer = QX_SceneManagement_LoaderDataPreparer.Instance;

        // CoreA has no lists of its own and falls back to EnvMain and UiMain. CoreB has both, so
        // its bundle must hold EnvB and UiB without the main entries, and its environment loading
        // type is Override.
        var a = preparer.GetActiveSceneBundleForCore("CoreA");
        var b = preparer.GetActiveSceneBundleForCore("CoreB");

        Assert.Equal(["EnvMain"], a.environmentScene.Select(s => s.Name));
        Assert.Equal(["UiMain"], a.uiScene.Select(s => s.Name));
        Assert.Equal(["EnvB"], b.environmentScene.Select(s => s.Name));
        Assert.Equal(["UiB"], b.uiScene.Select(s => s.Name));
        Assert.Equal(SceneLoadingType.Override, b.environmentLoadingType);
        Assert.Equal("B1", b.level!.Name);
    }

    /// <summary>
    /// Writes a settings record with a version. It goes through the static data controller, so call
    /// it after the host is created and before it starts.
    /// </summary>
    private static void SeedSettings() =>
        QX_DataControl_UserDataController.SaveData(new QX_GameManagement_GameSettingsSaveData { version = "1.0" });
}
