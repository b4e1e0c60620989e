using PoseParty.Engine;
using PoseParty.Game.Foundation;

namespace Core;

/// <summary>Placed in every core scene: on creation it has the scene loader load the level's environment, UI and level scenes.</summary>
public sealed class QX_SceneManagement_CoreSceneLoader : Behaviour
{
    /// <summary>Development switch of the current runtime: when false a core scene loads nothing further.</summary>
    public static bool loadActiveScenes
    {
        get => RunState<Switches>.CurrentOrNull?.LoadActiveScenes ?? true;
        set => RunState<Switches>.Current.LoadActiveScenes = value;
    }

    /// <summary>Development switch of the current runtime: when false the level scene is not loaded.</summary>
    public static bool loadLevelByProgression
    {
        get => RunState<Switches>.CurrentOrNull?.LoadLevelByProgression ?? true;
        set => RunState<Switches>.Current.LoadLevelByProgression = value;
    }

    private QX_SceneManagement_SceneLoader? _sceneLoader;

    protected override void Awake()
    {
        _sceneLoader = QX_SceneManagement_SceneLoader.Instance;
        if (!loadActiveScenes)
        {
            return;
        }

        try
        {
            LoadActiveSceneBundle();
        }
        catch (Exception e)
        {
            // Without its scenes the core has nothing to play: the run stops with the reason instead of spinning on.
            GameFailure.Report($"The scenes of the core \"{sceneObject.scene?.name}\" cannot be chosen: {e.Message}");
            throw;
        }
    }

    public void LoadActiveSceneBundle()
    {
        var coreName = sceneObject.scene?.name ?? throw new InvalidOperationException("The core scene loader is not in a scene.");
        var bundle = QX_SceneManagement_LoaderDataPreparer.Instance.GetActiveSceneBundleForCore(coreName);
        // A level started by name stands on its own stage.
        var mainProgression = DevelopmentStartLevel.ShownMainProgression(QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
        // The environment follows the main progression, not the core's own.
        var environment = QX_SceneManagement_ProgressionIndex.Pick(bundle.environmentScene, mainProgression, "environment scenes");
        LoadScene(environment, SceneType.Environment, bundle.environmentLoadingType);
        LoadScenes(bundle.uiScene, SceneType.UI, bundle.uiLoadingType);
        if (loadLevelByProgression && bundle.level is not null)
        {
            LoadLevel(bundle.level.Name);
        }
    }

    public void LoadScene(QX_SceneManagement_SceneSerializationData sceneSerializationData, SceneType sceneType, SceneLoadingType sceneLoadingType) =>
        Loader.LoadScene(sceneSerializationData.Name, sceneType, sceneLoadingType);

    public void LoadScenes(List<QX_SceneManagement_SceneSerializationData> sceneSerializationDatas, SceneType sceneType, SceneLoadingType sceneLoadingType)
    {
        foreach (var data in sceneSerializationDatas)
        {
            LoadScene(data, sceneType, sceneLoadingType);
        }
    }

    public void LoadLevel(string levelName) => Loader.LoadScene(levelName, SceneType.Level, SceneLoadingType.Override);

    private QX_SceneManagement_SceneLoader Loader => _sceneLoader.Exists() ? _sceneLoader : (_sceneLoader = QX_SceneManagement_SceneLoader.Instance);

    private sealed class Switches
    {
        public bool LoadActiveScenes = true;
        public bool LoadLevelByProgression = true;
    }
}
