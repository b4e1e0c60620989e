/*
 * Collects level names from the scene catalogue in a short-lived runtime, then puts each one
 * through LevelWinnability and ShowPoses. That first runtime is disposed before the levels are
 * checked. Both checks add to the shared problem list and use the same scratch folder, which is
 * deleted after the last level.
 */
using Core;
using PoseParty.Engine;
using PoseParty.Game.Checks;

namespace PoseParty.Desktop;

/// <summary>Every level of every core in the scene catalogue can be won.</summary>
public sealed class LevelsCheck : IContentCheck
{
    public string Name => "levels can be won, and their shows hold the pose and keep hands and feet out of bodies";

    public void Run(string assetsDir, List<string> problems, TextWriter output)
    {
        var levels = new List<string>();
        var temp = Path.Combine(Path.GetTempPath(), "poseparty-validate-levels-" + Environment.ProcessId);
        using (var runtime = new Runtime(new RuntimeOptions { AssetsRoot = assetsDir, SceneSource = new InMemorySceneSource(), PersistentDataPath = temp }))
        {
            var relations = Resources.Load<QX_SceneManagement_CoreSceneDataRelations>(QX_DataControl_GameDataController.CoreSceneDataRelationsPath);
            // Without a catalogue there is nothing to check, so this is a problem of its own and
            // ends the run, not a pass with zero levels.
            if (relations is null)
            {
                problems.Add($"{assetsDir}: no scene catalogue at Resources/{QX_DataControl_GameDataController.CoreSceneDataRelationsPath}.json.");
                return;
            }

            foreach (var relation in relations.coreDatas)
            {
                foreach (var level in relation.coreScenesData?.coreProgressions ?? [])
                {
                    // A level shared by several cores is checked once, at its first place in the
                    // catalogue.
                    if (!levels.Contains(level.scene.Name))
                    {
                        levels.Add(level.scene.Name);
                    }
                }
            }
        }

        // A played runway level saves its progression at the end; the scratch folder takes it.
        Directory.CreateDirectory(temp);
        foreach (var level in levels)
        {
            // Taken ahead of both checks, so a problem from either one turns the line into FAIL.
            var before = problems.Count;
            LevelWinnability.Check(assetsDir, level, temp, problems);
            var show = ShowPoses.Check(assetsDir, level, temp, problems);
            output.WriteLine((problems.Count == before ? $"  ok    {level}" : $"  FAIL  {level}") + (show is null ? string.Empty : $"  ({show})"));
        }

        try
        {
            if (Directory.Exists(temp))
            {
                Directory.Delete(temp, true);
            }
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
