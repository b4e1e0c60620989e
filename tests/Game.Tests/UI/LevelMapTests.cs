using System.Numerics;
using Core;
using Core.Events.LevelEvents;
using PoseParty.Engine;
using PoseParty.Game.Play;
using PoseParty.Game.Tests.Support;
using PoseParty.Game.UI;

namespace PoseParty.Game.Tests.UI;

/// <summary>The level map: its entries from the progression, and the real map opened from a level's start screen.</summary>
public sealed class LevelMapTests
{
    private static readonly QX_SceneManagement_SceneSerializationData Dance = new("Core_Dance");
    private static readonly QX_SceneManagement_SceneSerializationData Party = new("Core_Party");

    private sealed class TwoCores : LevelMapEntries.ICatalogue
    {
        public IReadOnlyList<QX_SceneManagement_SceneSerializationData> Steps { get; } = [Dance, Party];

        public IReadOnlyList<string> LevelsOf(string core) => core == "Core_Dance" ? ["D1", "D2"] : ["P1"];

        public IReadOnlyList<string> StagesOf(string core) => core == "Core_Dance" ? ["Env_Studio", "Env_Beach", "Env_Neon"] : ["Env_Party"];
    }

    public static TheoryData<int, string[], string[], string> Walks() => new()
    {
        // (main progression, the map's levels in order, their titles, the current one)
        { 0, ["D1"], ["LEVEL 1"], "D1" },
        { 1, ["D1", "P1"], ["LEVEL 1", "LEVEL 2"], "P1" },
        { 2, ["D1", "P1", "D2"], ["LEVEL 1", "LEVEL 2", "LEVEL 3"], "D2" },
        // Party has one level: it comes round again at step 3 and moves to the end with that step's number.
        { 3, ["D1", "D2", "P1"], ["LEVEL 1", "LEVEL 3", "LEVEL 4"], "P1" },
        // Dance wraps around to its first level, which the HUD calls level 5.
        { 4, ["D2", "P1", "D1"], ["LEVEL 3", "LEVEL 4", "LEVEL 5"], "D1" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_map_lists_each_level_reached_once_in_the_order_last_reached_and_marks_the_current_one(
        int main, string[] levels, string[] titles, string current)
    {
        var stars = new LevelStarsSaveData();
        stars.stars["D1"] = 3;
        stars.stars["P1"] = 1;
        var entries = LevelMapEntries.Build(new TwoCores(), main, stars);

        Assert.Equal(levels, entries.Select(e => e.Level));
        Assert.Equal(titles, entries.Select(e => e.Title));
        Assert.Equal(current, Assert.Single(entries, e => e.IsCurrent).Level);
        // Every level reached before the current step is won, and only those (a level come round again stays won).
        foreach (var e in entries)
        {
            Assert.Equal(e.Level != current || main >= 3, e.Won);
        }

        // The stage follows the step the level was last reached at; the index is the level's place in its core.
        var d1 = entries.Single(e => e.Level == "D1");
        Assert.Equal((main >= 4 ? "Beach stage" : "Studio stage", 3, 0), (d1.Subtitle, d1.Stars, d1.CoreIndex));
        if (entries.FirstOrDefault(e => e.Level == "D2") is { } d2)
        {
            Assert.Equal(("Neon stage", 0, 1), (d2.Subtitle, d2.Stars, d2.CoreIndex));
        }
    }

    private static GameHost AtLevelFour()
    {
        // Three levels won (one of each core), the fourth (Level_Dance_02) next.
        var host = new GameHost();
        QX_DataControl_UserDataController.SaveData(new QX_GameManagement_GameSettingsSaveData { version = "1.0" });
        QX_DataControl_UserDataController.SaveData(new QX_ProgressionSystem_MainProgressionSaveData { mainProgression = 3 });
        var cores = new QX_ProgressionSystem_CoreProgressionsSaveData();
        cores.coreProgressions["Core_Dance"] = 1;
        cores.coreProgressions["Core_Party"] = 1;
        cores.coreProgressions["Core_Runway"] = 1;
        QX_DataControl_UserDataController.SaveData(cores);
        host.Start();
        host.StepUntil(() => !PlaySystem.IsNull && LevelMap.Current is not null && host.Runtime.Scenes.GetByName("Level_Dance_02") is not null);
        return host;
    }

    private static Vector2 MapButton()
    {
        var button = SceneObject.FindObjectsOfType<LevelMapButton>().Single();
        return ((RectTransform)button.transform).GetWorldRect().center;
    }

    private static void Tap(GameHost host, TestPointer player, Vector2 at)
    {
        player.Press(at);
        host.Step(1, player);
        player.Release();
        host.Step(1, player);
    }

    private static void Key(GameHost host, TestPointer player, Key key)
    {
        player.Key(key);
        host.Step(1, player);
        host.Step(1, player);
    }

    private static Dictionary<string, byte[]> ProgressionFiles(GameHost host) =>
        Directory.GetFiles(host.DataDir, "*Progression*.save").ToDictionary(f => f, File.ReadAllBytes);

    [Fact]
    public void The_start_screen_button_opens_the_map_on_the_current_level_which_then_allocates_nothing_and_Esc_closes_it_only()
    {
        using var host = AtLevelFour();
        var player = new TestPointer();
        host.Step(3, player);
        var map = LevelMap.Current!;

        Tap(host, player, MapButton());
        Assert.True(map.IsOpen);
        Assert.Equal(PlaySystem.State.WaitToStart, PlaySystem.Instance.state);
        Assert.Equal(["Level_Dance_01", "Level_Party_01", "Level_Runway_01", "Level_Dance_02"], map.Entries.Select(e => e.Level));
        Assert.Equal(3, map.Selected);
        Assert.True(map.Entries[3].IsCurrent);

        host.Step(30, player);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120, player);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The arrows move the keyboard's place and stop at the ends.
        Key(host, player, Engine.Key.UpArrow);
        Key(host, player, Engine.Key.UpArrow);
        Assert.Equal(1, map.Selected);
        foreach (var _ in Enumerable.Range(0, 5))
        {
            Key(host, player, Engine.Key.DownArrow);
        }

        Assert.Equal(3, map.Selected);

        // Esc closes the map, back to the start screen, and does not pause the level too.
        Key(host, player, Engine.Key.Escape);
        Assert.False(map.IsOpen);
        Assert.False(PoseParty.Game.UI.PausePanel.IsPaused);
        Assert.Equal(PlaySystem.State.WaitToStart, PlaySystem.Instance.state);
        Key(host, player, Engine.Key.Escape);
        Assert.True(PoseParty.Game.UI.PausePanel.IsPaused);
    }

    [Fact]
    public void A_replay_from_the_map_moves_no_progression_win_or_lose_earns_its_stars_and_then_the_current_level_comes_back()
    {
        using var host = AtLevelFour();
        var player = new TestPointer();
        host.Step(3, player);
        var progression = ProgressionFiles(host);
        var map = LevelMap.Current!;
        Tap(host, player, MapButton());

        // Enter on the first level replays it, on the stage it was first played on.
        Key(host, player, Engine.Key.UpArrow);
        Key(host, player, Engine.Key.UpArrow);
        Key(host, player, Engine.Key.UpArrow);
        Key(host, player, Engine.Key.Enter);
        Assert.False(map.IsOpen);
        host.StepUntil(() => !PlaySystem.IsNull && host.Runtime.Scenes.GetByName("Level_Dance_01") is not null);
        Assert.NotNull(host.Runtime.Scenes.GetByName("Env_Studio"));

        // A wrong show after the first tap: the replay is tried again, and nothing of the progression moved.
        Tap(host, player, new Vector2(270f, 300f));
        Assert.Equal(PlaySystem.State.ControllingIK, PlaySystem.Instance.state);
        PlaySystem.Instance.AnimEvent_Failed();
        QX_Events_Level_LoadCurrentProgressionEvent.Send();
        host.StepUntil(() => !PlaySystem.IsNull && PlaySystem.Instance.state == PlaySystem.State.WaitToStart
            && host.Runtime.Scenes.GetByName("Level_Dance_01") is not null && host.Runtime.Scenes.GetByName("Core_Dance") is not null);
        Assert.Equal(progression, ProgressionFiles(host));

        // The won replay after a retry: one star, paid once; still no progression.
        Tap(host, player, new Vector2(270f, 300f));
        PlaySystem.Instance.AnimEvent_Completed();
        Assert.Equal(1, LevelStars.Of(LevelStars.Read(), "Level_Dance_01"));
        Assert.Equal(StarRule.CoinsPerStar, PoseParty.Game.Wardrobe.Wardrobe.Balance());
        Assert.Equal(progression, ProgressionFiles(host));
        Assert.Equal(3, QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
        Assert.False(LevelReplay.IsActive);

        // Going on loads the saved progression's level again.
        QX_Events_Level_LoadCurrentProgressionEvent.Send();
        host.StepUntil(() => !PlaySystem.IsNull && host.Runtime.Scenes.GetByName("Level_Dance_02") is not null);
        Assert.Null(host.Runtime.Scenes.GetByName("Level_Dance_01"));
        Assert.Equal(progression, ProgressionFiles(host));
    }

    [Fact]
    public void Pause_over_the_map_takes_its_keys_and_presses_and_Esc_goes_back_one_screen_at_a_time()
    {
        using var host = AtLevelFour();
        var player = new TestPointer();
        host.Step(3, player);
        var map = LevelMap.Current!;
        Tap(host, player, MapButton());
        Assert.Equal("Level map", PoseParty.Game.UI.ModalStack.TopScreen?.title);
        host.Step(30, player);

        // The pause button draws over every screen and pauses over the map.
        Tap(host, player, Pressables.Centre(SceneObject.FindObjectsOfType<PoseParty.Game.UI.PauseButton>().Single().sceneObject));
        Assert.Equal("Pause", PoseParty.Game.UI.ModalStack.TopScreen?.title);
        Assert.True(map.IsOpen);

        // Under the pause panel the map takes neither the arrows nor a press on a won level's row.
        Key(host, player, Engine.Key.UpArrow);
        Assert.Equal(3, map.Selected);
        var firstRow = map.rows.First(r => r.Bound == 0);
        Tap(host, player, ((RectTransform)firstRow.root!.transform).GetWorldRect().center);
        Assert.False(LevelReplay.IsActive);
        Assert.True(map.IsOpen);

        // Esc resumes onto the map, which has the keys again; the next Esc closes it, back to the start screen.
        Key(host, player, Engine.Key.Escape);
        Assert.False(PoseParty.Game.UI.PausePanel.IsPaused);
        Assert.Equal("Level map", PoseParty.Game.UI.ModalStack.TopScreen?.title);
        Key(host, player, Engine.Key.UpArrow);
        Assert.Equal(2, map.Selected);
        Key(host, player, Engine.Key.Escape);
        Assert.False(map.IsOpen);
        Assert.Null(PoseParty.Game.UI.ModalStack.TopScreen);
        Assert.False(PoseParty.Game.UI.PausePanel.IsPaused);
        Assert.Equal(PlaySystem.State.WaitToStart, PlaySystem.Instance.state);
    }
}
