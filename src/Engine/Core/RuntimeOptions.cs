namespace PoseParty.Engine;

/// <summary>How a runtime is set up: where scenes and assets come from, where saves go, the screen size.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Scene contents; when null, scene files under AssetsRoot/Scenes are used.</summary>
    public ISceneSource? SceneSource { get; set; }

    /// <summary>The designers' data folder (Scenes/, Resources/, Templates/, Fonts/).</summary>
    public string? AssetsRoot { get; set; }

    /// <summary>The persistent data folder for save files.</summary>
    public string? PersistentDataPath { get; set; }

    /// <summary>Screen width in pixels at the start.</summary>
    public int ScreenWidth { get; set; } = 540;

    /// <summary>Screen height in pixels at the start.</summary>
    public int ScreenHeight { get; set; } = 960;

    /// <summary>Seed of the runtime's random generator (<see cref="GameRandom"/>).</summary>
    public int Seed { get; set; } = GameRandom.DefaultSeed;
}
