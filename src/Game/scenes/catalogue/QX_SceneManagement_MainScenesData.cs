using PoseParty.Engine;

namespace Core;

/// <summary>The global scene lists and the ordered main progression of cores.</summary>
public sealed class QX_SceneManagement_MainScenesData : DataAsset
{
    public List<QX_SceneManagement_SceneSerializationData> environmentScenes = [];
    public List<QX_SceneManagement_SceneSerializationData> uiScenes = [];
    public List<QX_SceneManagement_MainProgressionData> progressionDatas = [];
    public List<QX_SceneManagement_AdditionalCores> additionalCoresList = [];
}

/// <summary>One step of the main progression: the core played at it.</summary>
public sealed class QX_SceneManagement_MainProgressionData
{
    public QX_SceneManagement_SceneSerializationData core = new();
}

/// <summary>A core reached by an id rather than by progression (the loading-screen core).</summary>
public sealed class QX_SceneManagement_AdditionalCores
{
    public string coreId = string.Empty;
    public QX_SceneManagement_SceneSerializationData sceneSerializationData = new();
}

/// <summary>The main scenes data's four lists without the asset around them (shared, not copied).</summary>
public sealed class QX_SceneManagement_MainDataContainer
{
    public List<QX_SceneManagement_SceneSerializationData> environmentScenes = [];
    public List<QX_SceneManagement_SceneSerializationData> uiScenes = [];
    public List<QX_SceneManagement_MainProgressionData> progressionDatas = [];
    public List<QX_SceneManagement_AdditionalCores> additionalCoresList = [];
}
