/*
 * Loads two catalogue assets from the resources when the singleton boots, and serves their scene
 * lists to the code that assembles a level. A failed load is only logged at boot; the exception
 * comes later, from the getter that needs the missing asset. The main lists are handed out whole,
 * while a core's lists are found through the relation that bears its name. The index helper at the
 * end turns a progression number of any size into a valid list position.
 */
using PoseParty.Engine;

namespace Core;

/// <summary>Loads the two scene catalogue assets and hands out their lists.</summary>
public sealed class QX_DataControl_GameDataController : QX_Patterns_SingletonMono<QX_DataControl_GameDataController>
{
    public const string MainScenesDataPath = "SceneManagementData/MainScenesData";
    public const string CoreSceneDataRelationsPath = "SceneManagementData/CoreDatas/CoreSceneDataRelations";

    private QX_SceneManagement_MainScenesData? _mainScenesData;

    /// <summary>
    /// Read afresh at each GetCoreSceneData call, so a value assigned from outside takes effect at
    /// the next lookup.
    /// </summary>
    public QX_SceneManagement_CoreSceneDataRelations? CoreSceneDataRelations { get; set; }

    protected override void UseThisInsteadOfBoot()
    {
        CoreSceneDataRelations = Resources.Load<QX_SceneManagement_CoreSceneDataRelations>(CoreSceneDataRelationsPath);
        _mainScenesData = Resources.Load<QX_SceneManagement_MainScenesData>(MainScenesDataPath);
        if (CoreSceneDataRelations is null)
        {
            Log.Error($"The scene catalogue asset \"{CoreSceneDataRelationsPath}\" was not found in the resources.");
        }

        if (_mainScenesData is null)
        {
            Log.Error($"The scene catalogue asset \"{MainScenesDataPath}\" was not found in the resources.");
        }
    }

    public QX_SceneManagement_MainDataContainer GetMainScenesData() =>
        PackMainSceneData(_mainScenesData ?? throw new InvalidOperationException(
            $"The scene catalogue asset \"{MainScenesDataPath}\" is not loaded."));

    public static QX_SceneManagement_MainDataContainer PackMainSceneData(QX_SceneManagement_MainScenesData mainScenesData) => new()
    {
        environmentScenes = mainScenesData.environmentScenes,
        uiScenes = mainScenesData.uiScenes,
        progressionDatas = mainScenesData.progressionDatas,
        additionalCoresList = mainScenesData.additionalCoresList,
    };

    /// <summary>The core's own lists; a core without a relation is an error.</summary>
    public QX_SceneManagement_CoreScenesDataContainer GetCoreSceneData(string coreName)
    {
        // Three failures are told apart here: no relations asset, no relation with exactly this
        // name, and a relation without scenes data. Empty lists are no error at this point and
        // reach the caller as they are.
        var relations = CoreSceneDataRelations ?? throw new InvalidOperationException(
            $"The scene catalogue asset \"{CoreSceneDataRelationsPath}\" is not loaded.");
        var relation = relations.GetCoreDataRelation(coreName)
            ?? throw new KeyNotFoundException($"The scene catalogue has no relation for the core scene \"{coreName}\".");
        var data = relation.coreScenesData
            ?? throw new InvalidOperationException($"The relation of the core scene \"{coreName}\" has no scenes data.");
        return PackCoreScenesDataContainer(data);
    }

    /// <summary>
    /// Only the container is new. Its lists are the asset's own, so adding to or clearing one
    /// changes what later callers receive.
    /// </summary>
    public static QX_SceneManagement_CoreScenesDataContainer PackCoreScenesDataContainer(QX_SceneManagement_CoreScenesData coreScenesData) => new()
    {
        environmentScenes = coreScenesData.environmentScenes,
        uiScenes = coreScenesData.uiScenes,
        coreProgressions = coreScenesData.coreProgressions,
    };
}

/// <summary>The wrap-around rule of every progression list.</summary>
public static class QX_SceneManagement_ProgressionIndex
{
    /// <summary>Entry index modulo the list's length; an empty list is an error naming the list.</summary>
    public static T Pick<T>(IReadOnlyList<T> list, int index, string listName)
    {
        // Checked first because the remainder by zero below would throw an error that does not
        // name the list.
        if (list.Count == 0)
        {
            throw new InvalidOperationException($"The list {listName} is empty; it needs at least one entry.");
        }

        // The remainder keeps the sign of the index. With 3 entries, index 7 gives 1, while index
        // -1 gives -1 and becomes 2 once the length is added.
        var i = index % list.Count;
        if (i < 0)
        {
            i += list.Count;
        }

        return list[i];
    }
}
