using Core;
using PoseParty.Engine;
using PoseParty.Game.Checks;

namespace PoseParty.Desktop;

/// <summary>Every movement, activation and small behaviour of the framework is used by at least one level of the catalogue.</summary>
public sealed class BehaviourUseCheck : IContentCheck
{
    public string Name => "behaviours used by levels";

    public void Run(string assetsDir, List<string> problems, TextWriter output)
    {
        var temp = Path.Combine(Path.GetTempPath(), "poseparty-validate-use-" + Environment.ProcessId);
        var levels = new List<string>();
        using (var runtime = new Runtime(new RuntimeOptions { AssetsRoot = assetsDir, SceneSource = new InMemorySceneSource(), PersistentDataPath = temp }))
        {
            var relations = Resources.Load<QX_SceneManagement_CoreSceneDataRelations>(QX_DataControl_GameDataController.CoreSceneDataRelationsPath);
            foreach (var relation in relations?.coreDatas ?? [])
            {
                foreach (var level in relation.coreScenesData?.coreProgressions ?? [])
                {
                    if (!levels.Contains(level.scene.Name))
                    {
                        levels.Add(level.scene.Name);
                    }
                }
            }
        }

        var used = new HashSet<Type>();
        // Whether the levels can be won is the levels check's business; here only what they hold counts.
        var ignored = new List<string>();
        foreach (var level in levels)
        {
            LevelWinnability.Check(assetsDir, level, temp, ignored, used);
        }

        var unused = RunwayWinnability.Unused(used);
        foreach (var type in unused)
        {
            problems.Add($"{Path.Combine(assetsDir, "Scenes")}: no level uses the behaviour {type.Name}.");
        }

        output.WriteLine(unused.Count == 0
            ? $"  ok    all {RunwayWinnability.FrameworkBehaviours.Length + 2} behaviours are used by the {levels.Count} levels"
            : $"  FAIL  {unused.Count} behaviours are used by no level");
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
