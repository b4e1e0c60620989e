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

    /// <summary>
    /// Width over height of the UI's safe area: screen canvases lay out in the largest rect of this shape centred
    /// in the window, so a widget placed inside it is inside the window at any window shape. 0 (the default) uses
    /// the whole window.
    /// </summary>
    public static float safeAreaAspect
    {
        get => Runtime.Current.SafeAreaAspect;
        set => Runtime.Current.SafeAreaAspect = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>The safe area in screen pixels (origin bottom-left): the window, or its centred part of <see cref="safeAreaAspect"/>.</summary>
    public static Rect safeArea => SafeAreaOf(width, height, safeAreaAspect);

    /// <summary>The largest rect of the aspect centred in a screen of that size (the whole screen when the aspect is 0).</summary>
    public static Rect SafeAreaOf(float screenWidth, float screenHeight, float aspect)
    {
        if (aspect <= 0f || screenHeight <= 0f)
        {
            return new Rect(0f, 0f, screenWidth, screenHeight);
        }

        var w = MathF.Min(screenWidth, screenHeight * aspect);
        var h = MathF.Min(screenHeight, w / aspect);
        return new Rect((screenWidth - w) * 0.5f, (screenHeight - h) * 0.5f, w, h);
    }

    /// <summary>Pixels per inch the UI assumes.</summary>
    public static float dpi { get; set; } = 96f;
}
