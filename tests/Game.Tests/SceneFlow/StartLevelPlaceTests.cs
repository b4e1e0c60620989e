/*
 * Starts the game at a level given by name and checks the number label, the loaded stage and a
 * main progression that stays at 0. The host steps until PlaySystem exists and a few steps more,
 * since both label and stage are looked up in the running scenes.
 */
using Core;
using PoseParty.Engine;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.SceneFlow;

/// <summary>A level started by name shows its own number and stands on its own stage, as in the main progression.</summary>
public sealed class StartLevelPlaceTests
{
    [Theory]
    [InlineData("Level_Party_03", "Level 8", "Env_Catwalk")]
    [InlineData("Level_Dance_04", "Level 10", "Env_Beach")]
    [InlineData("Level_Dance_01", "Level 1", "Env_Studio")]
    public void The_started_level_shows_its_number_and_stage(string level, string label, string stage)
    {
        using var host = new GameHost();
        host.Start(new GameStartOptions { StartLevel = level });
        host.StepUntil(() => !PlaySystem.IsNull, limit: 120);
        host.Step(3);

        // Single fails on a second label with that name as well as on a missing one.
        var text = SceneObject.FindObjectsOfType<Text>().Single(t => t.sceneObject.name == "levelLabel");
        Assert.Equal(label, text.text);
        Assert.True(host.Runtime.Scenes.GetByName(stage) is not null, string.Join(", ", host.LoadedSceneNames()));
        Assert.Equal(0, QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
    }
}
