namespace PoseParty.Desktop;

/// <summary>What the command line asked for; the game's start-up reads the level and core choice from here.</summary>
public sealed class LaunchOptions
{
    /// <summary>Folder of the save files, already resolved (option, environment, default).</summary>
    public string DataDir { get; set; } = string.Empty;

    /// <summary>The designers' data folder.</summary>
    public string AssetsDir { get; set; } = string.Empty;

    /// <summary>Level to start at instead of the one the saved progression picks.</summary>
    public string? StartLevel { get; set; }

    /// <summary>Core (the level set) to start in.</summary>
    public string? StartCore { get; set; }

    public int Width { get; set; } = WindowSize.Default.Width;

    public int Height { get; set; } = WindowSize.Default.Height;

    public bool Fullscreen { get; set; }

    /// <summary>Scripted input file, replacing the window's pointer and keys.</summary>
    public string? ScriptFile { get; set; }

    /// <summary>Levels the game plays by itself; null when not asked for.</summary>
    public int? Autoplay { get; set; }

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; set; }

    /// <summary>PNG of the last frame (or of the frame given by Frames).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Development: also save a PNG at each of these frames, named like ScreenshotPath with "-FRAME" added.</summary>
    public IReadOnlyList<int> ScreenshotFrames { get; set; } = [];

    public bool Headless { get; set; }

    /// <summary>Rebuild the level when its data files are saved; show a broken file's problem on screen.</summary>
    public bool Watch { get; set; }

    /// <summary>Development: plays a scene built in code (see <see cref="BuiltInScenes"/>) instead of the game's.</summary>
    public string? BuiltInScene { get; set; }

    /// <summary>How the scene's edges are smoothed.</summary>
    public AntiAliasing AntiAliasing { get; set; } = AntiAliasing.Fxaa;

    /// <summary>Development: draw every renderer on its own instead of merging them (to compare).</summary>
    public bool Unbatched { get; set; }

    /// <summary>Development: draw no contact shadows (to measure what they cost).</summary>
    public bool NoShadows { get; set; }

    /// <summary>Development: prints start-up and frame-time figures at exit.</summary>
    public bool ReportTiming { get; set; }

    /// <summary>No sound this run, whatever the player chose before.</summary>
    public bool Mute { get; set; }

    /// <summary>Development: runs the frame-rate tester and prints what the window achieved at each target.</summary>
    public bool FrameRateTest { get; set; }
}
