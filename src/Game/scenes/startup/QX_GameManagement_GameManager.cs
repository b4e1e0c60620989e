using Core.Events.LevelEvents;
using PoseParty.Engine;
using PoseParty.Game.Foundation;

namespace Core;

/// <summary>Starts the game from the loader scene and rebuilds the level on every load-current-progression event.</summary>
public sealed class QX_GameManagement_GameManager : QX_Patterns_SingletonMono<QX_GameManagement_GameManager>
{
    public const string DevelopmentSettingsPath = "DevelopmentSettings";
    public const string LoadingScreenCoreId = "loadingScreenCore";

    /// <summary>When false, creation loads no core (set by the development start options); true in a new runtime.</summary>
    public static bool LoadCoreByProgression
    {
        get => RunState<StartState>.CurrentOrNull?.LoadCoreByProgression ?? true;
        set => RunState<StartState>.Current.LoadCoreByProgression = value;
    }

    /// <summary>Start with the loading-screen core.</summary>
    public bool openLoadingScreen;

    private QX_SceneManagement_LoaderDataPreparer? _loaderDataPreparer;
    private QX_SceneManagement_SceneLoader? _sceneLoader;

    /// <summary>The development settings loaded by the current runtime's manager.</summary>
    public static QX_GameManagement_DevelopmentSettings? DevelopmentSettings
    {
        get => RunState<StartState>.CurrentOrNull?.DevelopmentSettings;
        internal set => RunState<StartState>.Current.DevelopmentSettings = value;
    }

    protected override void UseThisInsteadOfBoot()
    {
        LoadResources();
        // Missing development settings are reported by the version check itself; nothing else starts without them.
        if (!QX_GameManagement_MainUserDataSaver.TryDeleteSaveFilesIfOldVersion())
        {
            return;
        }

        _sceneLoader = QX_SceneManagement_SceneLoader.Instance;
        _loaderDataPreparer = QX_SceneManagement_LoaderDataPreparer.Instance;
        SubscribeEvents();
        if (!LoadCoreByProgression)
        {
            return;
        }

        if (openLoadingScreen)
        {
            var core = _loaderDataPreparer.GetAdditionalCore(LoadingScreenCoreId);
            if (core is null)
            {
                GameFailure.Report($"No additional core has the id \"{LoadingScreenCoreId}\"; the loading screen cannot open and no core is loaded.");
                return;
            }

            LoadCore(core.Name, SceneLoadingType.Override);
        }
        else
        {
            StartGame();
        }
    }

    public void LoadResources() => DevelopmentSettings = Resources.Load<QX_GameManagement_DevelopmentSettings>(DevelopmentSettingsPath);

    public void LoadCore(string coreName, SceneLoadingType sceneLoadingType = SceneLoadingType.Override) =>
        SceneLoader.LoadScene(coreName, SceneType.Core, sceneLoadingType);

    public void StartGame() => LoadCore(Preparer.GetCurrentCore().Name, SceneLoadingType.Override);

    public void OnStartGame()
    {
        var loader = SceneLoader;
        loader.ClearScenes(SceneType.Core);
        loader.ClearScenes(SceneType.Environment);
        loader.ClearScenes(SceneType.Level);
        loader.ClearScenes(SceneType.UI);
        StartGame();
    }

    /// <summary>Registers for the load-current-progression event once for the run; never removed.</summary>
    public void SubscribeEvents() => QX_Events_Level_LoadCurrentProgressionEvent.Subscribe(OnStartGame);

    private QX_SceneManagement_SceneLoader SceneLoader =>
        _sceneLoader.Exists() ? _sceneLoader : (_sceneLoader = QX_SceneManagement_SceneLoader.Instance);

    private QX_SceneManagement_LoaderDataPreparer Preparer =>
        _loaderDataPreparer.Exists() ? _loaderDataPreparer : (_loaderDataPreparer = QX_SceneManagement_LoaderDataPreparer.Instance);

    // The manager's class-wide values, kept by the runtime like every game static: a new runtime starts clean.
    private sealed class StartState
    {
        public bool LoadCoreByProgression = true;
        public QX_GameManagement_DevelopmentSettings? DevelopmentSettings;
    }
}
