namespace PoseParty.Engine;

/// <summary>Default locations of the designers' data and of the save files.</summary>
public static class AssetPaths
{
    /// <summary>Environment variable that overrides the default persistent data folder.</summary>
    public const string DataDirEnvironmentVariable = "POSEPARTY_DATA_DIR";

    /// <summary>The assets folder beside the program, else the nearest one above it or above the working folder.</summary>
    public static string FindAssetsRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "Scenes")))
                {
                    return candidate;
                }
            }
        }

        return Path.Combine(Directory.GetCurrentDirectory(), "assets");
    }

    /// <summary>POSEPARTY_DATA_DIR, else the user's local application data folder + "/PoseParty".</summary>
    public static string DefaultDataPath()
    {
        var fromEnv = Environment.GetEnvironmentVariable(DataDirEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            return fromEnv;
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(local))
        {
            local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(local, "PoseParty");
    }
}

/// <summary>Chooses the scene source for an assets folder; the data layer installs the scene-file reader.</summary>
public static class SceneSourceFactory
{
    /// <summary>Makes the scene source of a runtime from the assets root; tests and tools may replace it.</summary>
    public static Func<string, ISceneSource> Create { get; set; } = static root => new SceneFileSource(root);
}
