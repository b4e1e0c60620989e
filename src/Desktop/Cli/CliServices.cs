using PoseParty.Engine;

namespace PoseParty.Desktop;

/// <summary>What the command line talks to: its streams and environment, and the seams other layers fill in.</summary>
public sealed class CliServices
{
    public TextWriter Output { get; init; } = Console.Out;

    public TextWriter Error { get; init; } = Console.Error;

    public TextReader Input { get; init; } = Console.In;

    public Func<string, string?> Environment { get; init; } = System.Environment.GetEnvironmentVariable;

    public Func<bool> HasDisplay { get; init; } = DisplayProbe.IsAvailable;

    /// <summary>Null when the data folder can be written, else the message; tests stand in a folder that refuses writes.</summary>
    public Func<string, string?> CheckWritable { get; init; } = DataFolder.CheckWritable;

    /// <summary>Decodes save files for `saves show`; until the save layer provides one, files are listed with name and size.</summary>
    public ISaveInspector SaveInspector { get; set; } = new ListingSaveInspector();

    /// <summary>The checks `validate` runs, in order.</summary>
    public List<IContentCheck> Checks { get; } =
    [
        new SceneLoadCheck(),
        new AssetLoadCheck(),
        new LevelsCheck(),
        new LevelOrderCheck(),
        new BehaviourUseCheck(),
        new CamerasAndGuidesCheck(),
        new EconomyUiCheck(),
        new WardrobeShopCheck(),
    ];

    /// <summary>
    /// The game's own player for --autoplay: returns the input source that plays the given number of levels
    /// through the real input path. Null while the game has none.
    /// </summary>
    public Func<Runtime, LaunchOptions, IInputSource>? Autoplay { get; set; }

    /// <summary>The game's start-up, called after the runtime is made and before its first frame.</summary>
    public Action<Runtime, LaunchOptions>? ConfigureRuntime { get; set; }
}
