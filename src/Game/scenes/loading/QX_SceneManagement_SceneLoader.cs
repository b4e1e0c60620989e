using System.Collections;
using PoseParty.Engine;

namespace Core;

/// <summary>Loads scenes side by side and remembers, per scene type, the names it loaded, so a type can be replaced or cleared at once.</summary>
public sealed class QX_SceneManagement_SceneLoader : QX_Patterns_SingletonMono<QX_SceneManagement_SceneLoader>
{
    public Dictionary<SceneType, List<string>> ActiveScenes { get; private set; } = [];

    protected override void UseThisInsteadOfBoot() => CreateActiveScenesData();

    public void CreateActiveScenesData()
    {
        ActiveScenes = new Dictionary<SceneType, List<string>>
        {
            [SceneType.Core] = [],
            [SceneType.Environment] = [],
            [SceneType.UI] = [],
            [SceneType.Level] = [],
        };
    }

    public void LoadScene(string name, SceneType sceneType, SceneLoadingType sceneLoadingType, bool waitForToClean = false) =>
        StartRoutine(LoadSceneRoutine(name, sceneType, sceneLoadingType, waitForToClean));

    public IEnumerator LoadSceneRoutine(string name, SceneType sceneType, SceneLoadingType sceneLoadingType, bool waitForToClean = false)
    {
        if (sceneLoadingType == SceneLoadingType.Override)
        {
            ClearScenes(sceneType);
            if (waitForToClean)
            {
                yield return null;
            }
        }

        if (Scenes.CanLoad(name))
        {
            ActiveScenes[sceneType].Add(name);
            Scenes.LoadAsync(name).completed += ReportFailedLoad;
        }
    }

    /// <summary>A scene of the level that fails to build leaves nothing to play.</summary>
    private static void ReportFailedLoad(SceneOperation operation)
    {
        if (operation.error is { } error)
        {
            GameFailure.Report($"The scene \"{operation.sceneName}\" cannot be loaded: {error.Message}");
        }
    }

    /// <summary>Unloads every scene registered under the type; the list is empty afterwards.</summary>
    public void ClearScenes(SceneType sceneType)
    {
        var names = ActiveScenes[sceneType].ToArray();
        foreach (var name in names)
        {
            UnloadScene(name, sceneType);
        }
    }

    public SceneOperation? UnloadScene(string name, SceneType sceneType)
    {
        ActiveScenes[sceneType].Remove(name);
        return Scenes.UnloadAsync(name);
    }

    /// <summary>The loaded scene named by the type's first entry.</summary>
    public Scene? GetScene(SceneType sceneType)
    {
        var list = ActiveScenes[sceneType];
        if (list.Count == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sceneType), sceneType, $"No scene is registered under {sceneType}.");
        }

        return Scenes.GetByName(list[0]);
    }
}
