namespace Core;

/// <summary>An authoring-time handle of a scene asset. This game has no editing tools, so it stays empty at run time.</summary>
public sealed class QX_SceneManagement_SceneAsset
{
    public string name = string.Empty;
}

/// <summary>Names one scene of the catalogue.</summary>
public sealed class QX_SceneManagement_SceneSerializationData
{
    /// <summary>The scene asset, live only in editing tools.</summary>
    public QX_SceneManagement_SceneAsset? scene;

    /// <summary>The scene's name as copied at build time.</summary>
    public string sceneName = string.Empty;

    public QX_SceneManagement_SceneSerializationData()
    {
    }

    public QX_SceneManagement_SceneSerializationData(string sceneName)
    {
        this.sceneName = sceneName;
    }

    /// <summary>The live asset's name, else the stored name; scenes are identified by it everywhere.</summary>
    public string Name => scene is not null ? scene.name : sceneName;

    /// <summary>Copies the referenced asset's name into <see cref="sceneName"/> (build tooling).</summary>
    public void PrepareBuild()
    {
        if (scene is not null)
        {
            sceneName = scene.name;
        }
    }

    public override string ToString() => Name;
}
