namespace PoseParty.Engine;

/// <summary>Base of designers' data assets: files under assets/Resources loaded by path with Resources.Load.</summary>
public abstract class DataAsset : EngineObject
{
    private string _name = string.Empty;

    /// <inheritdoc/>
    public override string name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The path it was loaded from ("SceneManagementData/MainScenesData"), empty for assets made in code.</summary>
    public string resourcePath { get; internal set; } = string.Empty;
}

/// <summary>Marks a non-public field that data files may set.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeAttribute : Attribute
{
}
