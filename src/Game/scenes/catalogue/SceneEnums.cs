namespace Core;

/// <summary>The role of a loaded scene in an assembled level.</summary>
public enum SceneType
{
    Core = 0,
    Environment = 1,
    UI = 2,
    Level = 3,
    Loader = 4,
}

/// <summary>Whether a load keeps the scenes of its type (Additive) or replaces them (Override).</summary>
public enum SceneLoadingType
{
    Additive = 0,
    Override = 1,
}
