/*
 * Chooses which scenes make up a core: the environment candidates, the UI scenes and one level.
 * The main scenes data supplies the default lists, and a core's own list takes the place of a
 * default when it is not empty. The core and its level are picked from ordered lists by the
 * progression counters, unless a replay or a development start level decides instead.
 * QX_SceneManagement_CoreSceneLoader asks for the bundle by core name and loads what it holds.
 */
namespace Core;

/// <summary>Turns the saved progression and the scene catalogue into the scenes of the current level.</summary>
public sealed class QX_SceneManagement_LoaderDataPreparer : QX_Patterns_SingletonMono<QX_SceneManagement_LoaderDataPreparer>
{
    private QX_SceneManagement_MainDataContainer _mainScenesData = new();

    protected override void UseThisInsteadOfBoot() => _mainScenesData = QX_DataControl_GameDataController.Instance.GetMainScenesData();

    /// <summary>The core of the main progression entry chosen by the main progression (wrapping around), or the core of a
    /// replayed level, or of a development run's start level until that level is won.</summary>
    public QX_SceneManagement_SceneSerializationData GetCurrentCore() =>
        PoseParty.Game.Play.LevelReplay.Core ?? DevelopmentStartLevel.Core ?? QX_SceneManagement_ProgressionIndex.Pick(
            _mainScenesData.progressionDatas,
            QX_ProgressionSystem_ProgressionManager.Instance.MainProgression,
            "progressionDatas of the main scenes data").core;

    /// <summary>
    /// Ids are compared exactly, case included. The first match wins when an id is listed twice,
    /// and an unknown id gives null, which the caller has to handle.
    /// </summary>
    public QX_SceneManagement_SceneSerializationData? GetAdditionalCore(string id)
    {
        foreach (var entry in _mainScenesData.additionalCoresList)
        {
            if (string.Equals(entry.coreId, id, StringComparison.Ordinal))
            {
                return entry.sceneSerializationData;
            }
        }

        return null;
    }

    public QX_SceneManagement_ActiveSceneBundle GetActiveSceneBundleForCore(string coreName)
    {
        var environment = _mainScenesData.environmentScenes;
        var ui = _mainScenesData.uiScenes;
        var coreScenes = QX_DataControl_GameDataController.Instance.GetCoreSceneData(coreName);
        SetSelectedEnvironmentIfExists(coreScenes, ref environment);
        // The stage rotation runs after the core's own list has been chosen, so it works on
        // whichever list won. The UI list does not pass through it.
        environment = PoseParty.Game.Wardrobe.WardrobeStages.InRotation(
            environment, PoseParty.Game.Wardrobe.WardrobeCardList.LoadStages(), PoseParty.Game.Wardrobe.Wardrobe.Read());
        SetSelectedUIIfExists(coreScenes, ref ui);
        return CreateActiveScenesBundle(coreName, environment, ui);
    }

    /// <summary>
    /// Replaces the whole list and never merges: with three main environments and one of the core's
    /// own, only that one remains. A null or empty list leaves the caller's choice untouched. The
    /// core's list is handed over itself, not a copy, so changing the result would change the
    /// core's data.
    /// </summary>
    public static void SetSelectedEnvironmentIfExists(
        QX_SceneManagement_CoreScenesDataContainer coreScenes, ref List<QX_SceneManagement_SceneSerializationData> selectedEnvironment)
    {
        if (coreScenes.environmentScenes is { Count: > 0 })
        {
            selectedEnvironment = coreScenes.environmentScenes;
        }
    }

    public static void SetSelectedUIIfExists(
        QX_SceneManagement_CoreScenesDataContainer coreScenes, ref List<QX_SceneManagement_SceneSerializationData> selectedUI)
    {
        if (coreScenes.uiScenes is { Count: > 0 })
        {
            selectedUI = coreScenes.uiScenes;
        }
    }

    /// <summary>
    /// The level is picked while the bundle is built, so a counter that moves later does not alter
    /// a bundle already handed out.
    /// </summary>
    public QX_SceneManagement_ActiveSceneBundle CreateActiveScenesBundle(
        string coreName,
        List<QX_SceneManagement_SceneSerializationData> environment,
        List<QX_SceneManagement_SceneSerializationData> ui) => new()
        {
            environmentScene = environment,
            environmentLoadingType = SceneLoadingType.Override,
            uiScene = ui,
            uiLoadingType = SceneLoadingType.Override,
            level = GetCurrentLevelForCore(coreName),
        };

    /// <summary>The level chosen by the core's own progression (wrapping around).</summary>
    public QX_SceneManagement_SceneSerializationData GetCurrentLevelForCore(string coreName)
    {
        var core = QX_DataControl_GameDataController.Instance.GetCoreSceneData(coreName);
        // A core without a saved counter starts from 0. That number goes first through the
        // development start level, then through the replay, which has the last word.
        return QX_SceneManagement_ProgressionIndex.Pick(
            core.coreProgressions,
            PoseParty.Game.Play.LevelReplay.ProgressionFor(
                coreName, DevelopmentStartLevel.ProgressionFor(coreName, QX_ProgressionSystem_ProgressionManager.GetProgressionForCore(coreName, 0))),
            $"coreProgressions of the core \"{coreName}\"").scene;
    }
}
