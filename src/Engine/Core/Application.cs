namespace PoseParty.Engine;

/// <summary>Process-level facts of the current runtime.</summary>
public static class Application
{
    /// <summary>Folder of the save files.</summary>
    public static string persistentDataPath => Runtime.Current.PersistentDataPath;

    /// <summary>The designers' data folder.</summary>
    public static string dataPath => Runtime.Current.AssetsRoot;

    /// <summary>True while a runtime is running on this thread.</summary>
    public static bool isPlaying => Runtime.CurrentOrNull is not null;

    /// <summary>The frame rate the host aims for.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>The game's version string.</summary>
    public static string version { get; set; } = "1.0";

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit() => Runtime.Current.QuitRequested = true;
}

/// <summary>The window or virtual screen size in pixels, kept by the host.</summary>
public static class Screen
{
    /// <summary>Width of the screen (window) in pixels.</summary>
    public static int width => Runtime.Current.ScreenWidth;

    /// <summary>Height of the screen (window) in pixels.</summary>
    public static int height => Runtime.Current.ScreenHeight;

    /// <summary>Pixels per inch the UI assumes.</summary>
    public static float dpi { get; set; } = 96f;
}
