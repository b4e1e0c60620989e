/*
 * Follows a start from the save version check to the assembled core, environment, UI and level
 * scenes. Records are written into the host's data folder before Start where a test needs a saved
 * state, and the check's outcome is read from the log and the files directly afterwards. Scenes
 * load over later steps, so tests wait with StepUntil before they look at them. The later tests
 * send progression events, restart on the same folder, or start at a chosen level or core and
 * check what that does to the saved progression.
 */
using Core;
using Core.Events.LevelEvents;
using Core.Events.ProgressionEvents;
using PoseParty.Engine;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.SceneFlow;

/// <summary>The start-up from the loader scene over the game's real scenes and catalogue.</summary>
public sealed class StartUpTests
{
    private static string SettingsFile(string dataDir) => Path.Combine(dataDir, "Core.QX_GameManagement_GameSettingsSaveData.save");

    [Fact]
    public void First_start_resets_only_save_records_writes_the_version_and_assembles_the_first_level_after_the_loading_screen()
    {
        using var host = new GameHost();
        // A file and a folder that are not save records. Both must still be there after the reset
        // of a first start.
        File.WriteAllText(Path.Combine(host.DataDir, "stray.txt"), "left by someone");
        Directory.CreateDirectory(Path.Combine(host.DataDir, "old"));

        host.Start();

        Assert.True(host.Log.Contains("Inside delete save files", LogLevel.Info));
        Assert.True(host.Log.Contains("Main save data not found", LogLevel.Info));
        Assert.Equal("left by someone", File.ReadAllText(Path.Combine(host.DataDir, "stray.txt")));
        Assert.True(Directory.Exists(Path.Combine(host.DataDir, "old")));
        // Nothing was there to put aside, so nothing but the check's own first line speaks of deleting.
        Assert.Equal(["Inside delete save files"], host.Log.Entries.Select(e => e.Message).Where(m => m.Contains("delet", StringComparison.OrdinalIgnoreCase)));
        Assert.Empty(Directory.GetDirectories(host.DataDir, "backup-*"));
        Assert.True(File.Exists(SettingsFile(host.DataDir)));
        Assert.Equal("1.0", QX_DataControl_UserDataController.ReadData<QX_GameManagement_GameSettingsSaveData>().version);

        // The loading screen is at first the only active scene of type Core. Once the level is
        // there, Core_Dance has taken its place in the same list.
        host.Step(2);
        Assert.Equal(["Core_LoadingScreen"], QX_SceneManagement_SceneLoader.Instance.ActiveScenes[SceneType.Core]);
        host.StepUntil(() => host.Runtime.Scenes.GetByName("Level_Dance_01") is not null, limit: 300);
        // The comparison includes the order: loader, core, environment, UI, then level. The
        // keep-alive scene is filtered out because it is not part of the assembled level.
        Assert.Equal(["Loader", "Core_Dance", "Env_Studio", "UI_Main", "Level_Dance_01"], host.LoadedSceneNames().Where(n => n != SceneManager.KeepAliveSceneName));
        Assert.Equal(["Core_Dance"], QX_SceneManagement_SceneLoader.Instance.ActiveScenes[SceneType.Core]);
    }

    [Fact]
    public void Without_the_development_settings_the_version_check_reports_its_error_and_nothing_loads()
    {
        using var fixture = new CatalogueFixture(
            mainCores: ["CoreA"], environments: ["Env0"], uiScenes: ["Ui"], coreLevels: new() { ["CoreA"] = ["A1"] });
        // Removed before the host is created, so the version to compare with is missing when the
        // check runs.
        File.Delete(Path.Combine(fixture.AssetsRoot, "Resources", "DevelopmentSettings.json"));
        using var host = fixture.CreateHost();

        host.Start();
        host.Step(5);

        Assert.True(host.Log.Contains("Inside delete save files", LogLevel.Info));
        Assert.True(host.Log.Contains("the save version cannot be checked", LogLevel.Error));
        // No settings record may be written, as there is no version to put in it.
        Assert.False(File.Exists(SettingsFile(host.DataDir)));
        Assert.Null(host.Runtime.Scenes.GetByName("CoreA"));
        Assert.Null(host.Runtime.Scenes.GetByName("Core_Loading"));
    }

    [Fact]
    public void A_new_save_version_moves_every_record_into_a_backup_and_progression_starts_again()
    {
        using var host = new GameHost();
        // A version other than the game's 1.0 triggers the reset. The coins and the progression
        // are saved beside it to show that other records move along with the settings.
        QX_DataControl_UserDataController.SaveData(new QX_GameManagement_GameSettingsSaveData { version = "0.9" });
        QX_DataControl_UserDataController.SaveData(new QX_Coinsystem_CoinSaveData { coinAmount = 500 });
        QX_DataControl_UserDataController.SaveData(new QX_ProgressionSystem_MainProgressionSaveData { mainProgression = 3 });

        host.Start();

        Assert.True(host.Log.Contains("Save version is different deleting"));
        Assert.False(host.Log.Contains("Main save data not found"));
        Assert.False(File.Exists(Path.Combine(host.DataDir, "Core.QX_Coinsystem_CoinSaveData.save")));
        // The backup folder carries the old version in its name, and there must be exactly one.
        var backup = Assert.Single(Directory.GetDirectories(host.DataDir, "backup-0.9-*"));
        // Read from the backup folder itself: the 500 coins show that the record was moved whole
        // and can still be read.
        Assert.Equal(500, ((QX_Coinsystem_CoinSaveData)QX_SavingSystem_SaveUtility.Inspect(Path.Combine(backup, "Core.QX_Coinsystem_CoinSaveData.save"))).coinAmount);
        Assert.True(host.Log.Contains($"Saves of version 0.9 moved to {Path.GetFileName(backup)}; nothing deleted", LogLevel.Warning));
        // The saved 3 no longer counts once its record has moved, so the run starts at 0 and the
        // first core loads.
        Assert.Equal(0, QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
        host.StepUntil(() => host.Runtime.Scenes.GetByName("Core_Dance") is not null, limit: 300);
    }

    [Theory]
    [InlineData("Beta", false)]
    [InlineData("beta", true)]
    [InlineData("Beta ", true)]
    [InlineData("Bet", true)]
    public void The_save_version_must_match_exactly(string saved, bool resets)
    {
        using var fixture = new CatalogueFixture(
            mainCores: ["CoreA"], environments: ["Env0"], uiScenes: ["Ui"], coreLevels: new() { ["CoreA"] = ["A1"] },
            saveVersion: "Beta");
        using var host = fixture.CreateHost();
        QX_DataControl_UserDataController.SaveData(new QX_GameManagement_GameSettingsSaveData { version = saved });
        QX_DataControl_UserDataController.SaveData(new QX_Coinsystem_CoinSaveData { coinAmount = 5 });

        host.Start();

        // One flag drives both checks. With "beta" resets is true, so the message is logged and
        // the coin file is gone; with "Beta" there is no message and the file stays.
        Assert.Equal(resets, host.Log.Contains("Save version is different deleting"));
        Assert.Equal(!resets, File.Exists(Path.Combine(host.DataDir, "Core.QX_Coinsystem_CoinSaveData.save")));
    }

    [Fact]
    public void A_start_with_the_same_version_touches_no_file()
    {
        using var host = new GameHost();
        QX_DataControl_UserDataController.SaveData(new QX_GameManagement_GameSettingsSaveData { version = "1.0" });
        QX_DataControl_UserDataController.SaveData(new QX_ProgressionSystem_MainProgressionSaveData { mainProgression = 1 });
        // Taken after the saves and before the start. Write times are kept beside the bytes
        // because rewriting a file with the same content would show only in its time.
        var before = Directory.GetFiles(host.DataDir).ToDictionary(f => f, f => (File.ReadAllBytes(f), File.GetLastWriteTimeUtc(f)));

        host.Start();

        // Shows that the check did run, so the untouched files are not the result of a skipped
        // check.
        Assert.Equal(1, host.Log.Count("Inside delete save files"));
        Assert.False(host.Log.Contains("Main save data not found"));
        Assert.False(host.Log.Contains("Save version is different deleting"));
        var after = Directory.GetFiles(host.DataDir);
        // Both lists are sorted because the order of GetFiles is not guaranteed. Comparing the
        // names also catches a file that was added or removed.
        Assert.Equal(before.Keys.Order(), after.Order());
        foreach (var f in after)
        {
            Assert.Equal(before[f].Item1, File.ReadAllBytes(f));
            Assert.Equal(before[f].Item2, File.GetLastWriteTimeUtc(f));
        }

        // Main progression 1 picks the second core, and the environment follows the main progression.
        host.StepUntil(() => host.Runtime.Scenes.GetByName("Level_Party_01") is not null);
        Assert.NotNull(host.Runtime.Scenes.GetByName("Core_Party"));
        Assert.NotNull(host.Runtime.Scenes.GetByName("Env_Beach"));
    }

    [Fact]
    public void Winning_then_reloading_assembles_the_next_level_and_a_restart_continues_there()
    {
        // The folder is made here and not by a host, because two hosts in turn use it. The finally
        // block removes it even when an assertion fails.
        var data = TempFolder.Create("data-keep");
        try
        {
            using (var host = new GameHost(dataDir: data))
            {
                host.Start();
                host.StepUntil(() => host.Runtime.Scenes.GetByName("Level_Dance_01") is not null);
                // The first event advances the saved progression and the second loads the level
                // that it now points to. Sent the other way round, the load would still use the
                // old progression.
                QX_Events_Progression_ProgressionEvent.Send();
                QX_Events_Level_LoadCurrentProgressionEvent.Send();
                host.StepUntil(() => host.Runtime.Scenes.GetByName("Level_Party_01") is not null);
                // The old level and its core must be unloaded, not just joined by the new ones.
                Assert.Null(host.Runtime.Scenes.GetByName("Level_Dance_01"));
                Assert.Null(host.Runtime.Scenes.GetByName("Core_Dance"));
                Assert.Equal(1, QX_ProgressionSystem_ProgressionManager.GetProgressionForCore("Core_Dance", 0));
            }

            // The first host is disposed at the end of its block, so the restarted one has only
            // the files on disk to continue from.
            using (var restarted = new GameHost(dataDir: data))
            {
                restarted.Start();
                Assert.Equal(1, QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
                restarted.StepUntil(() => restarted.Runtime.Scenes.GetByName("Level_Party_01") is not null);
            }
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    /// <summary>
    /// The expected index counts from zero within the core: Level_Party_02 is 1 and Level_Dance_03
    /// is 2.
    /// </summary>
    [Theory]
    [InlineData("Level_Party_02", "Core_Party", 1)]
    [InlineData("Level_Dance_03", "Core_Dance", 2)]
    public void Start_level_option_loads_that_level_and_leaves_the_saved_progression_alone(string level, string core, int index)
    {
        using var host = new GameHost();
        host.Start(new GameStartOptions { StartLevel = level });
        host.StepUntil(() => host.Runtime.Scenes.GetByName(level) is not null);
        Assert.NotNull(host.Runtime.Scenes.GetByName(core));
        Assert.Equal(index, DevelopmentStartLevel.Index);
        // The -1 passed in comes back, which shows that no progression was saved for the core.
        Assert.Equal(-1, QX_ProgressionSystem_ProgressionManager.GetProgressionForCore(core, -1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_started_level_comes_back_after_a_wrong_show_and_only_winning_it_saves_the_level_after_it(bool win)
    {
        const string level = "Level_Party_02";
        using var host = new GameHost();
        host.Start(new GameStartOptions { StartLevel = level });
        host.StepUntil(() => !PlaySystem.IsNull && host.Runtime.Scenes.GetByName(level) is not null);
        // The same player serves both cases: performing at once makes the show go wrong, and
        // leaving that off lets it win.
        var player = new PoseParty.Game.Development.AutoPlayer(1) { PerformAtOnce = !win };
        host.StepUntil(() => host.Runtime.QuitRequested, limit: 2000, input: player);
        // The host is stepped on after the quit request, now without the player's input, until a
        // play system waits to start again. Only then is it clear which level came back and what
        // was saved.
        host.StepUntil(() => !PlaySystem.IsNull && PlaySystem.Instance.state == PlaySystem.State.WaitToStart, limit: 60);

        if (win)
        {
            // Level_Party_02 has index 1, so winning it saves 2 for the core. The main progression
            // goes from 0 to 1, and the chosen start level is cleared so that it does not come
            // back again.
            Assert.Equal(2, QX_ProgressionSystem_ProgressionManager.GetProgressionForCore("Core_Party", -1));
            Assert.Equal(1, QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_MainProgressionSaveData>().mainProgression);
            Assert.Null(DevelopmentStartLevel.Core);
        }
        else
        {
            // After a loss the same level is loaded again, nothing is saved for the core, and the
            // main progression is still 0.
            Assert.NotNull(host.Runtime.Scenes.GetByName(level));
            Assert.Equal(-1, QX_ProgressionSystem_ProgressionManager.GetProgressionForCore("Core_Party", -1));
            Assert.Equal(0, QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_MainProgressionSaveData>().mainProgression);
        }
    }

    [Fact]
    public void Start_core_option_loads_that_core_and_its_current_level()
    {
        using var host = new GameHost();
        // Without the option a fresh data folder would lead to Core_Dance, so its absence shows
        // that the option decided.
        host.Start(new GameStartOptions { StartCore = "Core_Party" });
        host.StepUntil(() => host.Runtime.Scenes.GetByName("Level_Party_01") is not null);
        Assert.Null(host.Runtime.Scenes.GetByName("Core_Dance"));
    }

    [Theory]
    [InlineData("Level_Nowhere", null)]
    [InlineData(null, "Core_Nowhere")]
    public void Start_options_naming_an_unknown_scene_fail_clearly(string? level, string? core)
    {
        using var host = new GameHost();
        // The exception must come out of Start itself, before a single step.
        var e = Assert.Throws<ArgumentException>(() => host.Start(new GameStartOptions { StartLevel = level, StartCore = core }));
        // Each case names either a level or a core, so this picks the one that is not null.
        Assert.Contains(level ?? core!, e.Message, StringComparison.Ordinal);
    }
}
