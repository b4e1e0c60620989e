using PoseParty.Engine;

namespace Core;

/// <summary>Where a development run starts instead of the saved progression.</summary>
public sealed class GameStartOptions
{
    /// <summary>Start from this level scene; the saved progression changes only when it is won.</summary>
    public string? StartLevel { get; init; }

    /// <summary>Start from this core scene.</summary>
    public string? StartCore { get; init; }

    public bool IsDevelopmentStart => StartLevel is not null || StartCore is not null;
}

/// <summary>Starts the game on a runtime: the loader scene, then the saved progression or a chosen core or level.</summary>
public static class GameLauncher
{
    /// <summary>Width over height of the UI's safe area.</summary>
    public const float PortraitAspect = 9f / 16f;

    /// <summary>Loads the loader scene (its game manager runs the start-up) and applies the start options.</summary>
    public static void Start(Runtime runtime, GameStartOptions? options = null)
    {
        options ??= new GameStartOptions();
        if (options.StartLevel is not null && options.StartCore is not null)
        {
            throw new ArgumentException("Give either a start level or a start core, not both.");
        }

        QX_GameManagement_GameManager.LoadCoreByProgression = !options.IsDevelopmentStart;
        DevelopmentStartLevel.Clear();
        // A portrait game: the UI lays out in a 9:16 area centred in any window, the scene fills the rest.
        runtime.SafeAreaAspect = PortraitAspect;
        runtime.Start();
        if (options.IsDevelopmentStart)
        {
            QX_GameManagement_GameStartInitializerInEditor.OnGameStarted(options);
        }
    }
}

/// <summary>
/// Starts the game from a core or level scene chosen on the command line; without editing tools this stands in for
/// opening that scene and pressing play.
/// </summary>
public static class QX_GameManagement_GameStartInitializerInEditor
{
    public static void OnGameStarted(GameStartOptions options)
    {
        var data = QX_DataControl_GameDataController.Instance;
        if (options.StartCore is { } core)
        {
            HandleIfCore(data, core);
        }
        else if (options.StartLevel is { } level)
        {
            HandleIfLevel(data, level);
        }
    }

    private static void HandleIfCore(QX_DataControl_GameDataController data, string coreName)
    {
        var relations = data.CoreSceneDataRelations?.coreDatas ?? [];
        if (QX_SceneManagement_CoreSceneDataRelations.FindRelation(relations, coreName) is null)
        {
            throw new ArgumentException($"\"{coreName}\" is not a core scene of the scene catalogue.");
        }

        QX_GameManagement_GameManager.Instance.LoadCore(coreName, SceneLoadingType.Override);
    }

    private static void HandleIfLevel(QX_DataControl_GameDataController data, string levelName)
    {
        foreach (var relation in data.CoreSceneDataRelations?.coreDatas ?? [])
        {
            var levels = relation.coreScenesData?.coreProgressions ?? [];
            for (var i = 0; i < levels.Count; i++)
            {
                if (string.Equals(levels[i].scene.Name, levelName, StringComparison.Ordinal))
                {
                    var coreName = relation.coreScene.Name;
                    // The saved progression stays as it is until this level is won.
                    DevelopmentStartLevel.Set(relation.coreScene, i);
                    QX_GameManagement_GameManager.Instance.LoadCore(coreName, SceneLoadingType.Override);
                    return;
                }
            }
        }

        throw new ArgumentException($"\"{levelName}\" is not a level of any core in the scene catalogue.");
    }
}
