using PoseParty.Engine;

namespace Core;

/// <summary>For each core scene, the scenes that belong to it.</summary>
public sealed class QX_SceneManagement_CoreSceneDataRelations : DataAsset
{
    public List<QX_SceneManagement_CoreSceneDataRelation> coreDatas = [];

    /// <summary>The first relation whose core has this exact name; null when none matches.</summary>
    public QX_SceneManagement_CoreSceneDataRelation? GetCoreDataRelation(string coreSceneName) =>
        FindRelation(coreDatas, coreSceneName);

    internal static QX_SceneManagement_CoreSceneDataRelation? FindRelation(
        List<QX_SceneManagement_CoreSceneDataRelation> relations, string coreSceneName)
    {
        foreach (var relation in relations)
        {
            if (string.Equals(relation.coreScene.Name, coreSceneName, StringComparison.Ordinal))
            {
                return relation;
            }
        }

        return null;
    }
}

public sealed class QX_SceneManagement_CoreSceneDataRelation
{
    public QX_SceneManagement_SceneSerializationData coreScene = new();
    public QX_SceneManagement_CoreScenesData? coreScenesData;
}

/// <summary>A core's own environment and UI lists (empty means the main defaults) and its levels in play order.</summary>
public sealed class QX_SceneManagement_CoreScenesData : DataAsset
{
    public List<QX_SceneManagement_SceneSerializationData> environmentScenes = [];
    public List<QX_SceneManagement_SceneSerializationData> uiScenes = [];
    public List<QX_SceneManagement_CoreProgressionData> coreProgressions = [];
}

/// <summary>One level scene of a core.</summary>
public sealed class QX_SceneManagement_CoreProgressionData
{
    public QX_SceneManagement_SceneSerializationData scene = new();
}

public sealed class QX_SceneManagement_CoreScenesDataContainer
{
    public List<QX_SceneManagement_SceneSerializationData> environmentScenes = [];
    public List<QX_SceneManagement_SceneSerializationData> uiScenes = [];
    public List<QX_SceneManagement_CoreProgressionData> coreProgressions = [];
}

public sealed class QX_SceneManagement_CoreSceneDataRelationsContainer
{
    public List<QX_SceneManagement_CoreSceneDataRelation> coreDatas = [];

    public QX_SceneManagement_CoreSceneDataRelation? GetCoreData(string coreSceneName) =>
        QX_SceneManagement_CoreSceneDataRelations.FindRelation(coreDatas, coreSceneName);
}

/// <summary>The scenes chosen for one core: environment candidates, UI scenes and the level.</summary>
public sealed class QX_SceneManagement_ActiveSceneBundle
{
    public List<QX_SceneManagement_SceneSerializationData> environmentScene = [];
    public SceneLoadingType environmentLoadingType;
    public List<QX_SceneManagement_SceneSerializationData> uiScene = [];
    public SceneLoadingType uiLoadingType;
    public QX_SceneManagement_SceneSerializationData? level;
}
