/*
 * Tries to load each JSON file under Resources/ and reports those that fail. Run lists the files,
 * starts a runtime with an empty scene source, and passes each file's resource path to the static
 * Resources.Load. A null result and the expected exceptions both become problems, so one bad file
 * does not stop the loop.
 */
using PoseParty.Engine;

namespace PoseParty.Desktop;

/// <summary>Loads every data asset under Resources/ (by the type its file names) on a headless runtime.</summary>
public sealed class AssetLoadCheck : IContentCheck
{
    public string Name => "assets load";

    public void Run(string assetsDir, List<string> problems, TextWriter output)
    {
        var resources = Path.Combine(assetsDir, "Resources");
        if (!Directory.Exists(resources))
        {
            problems.Add($"{resources}: there is no Resources folder.");
            return;
        }

        var files = Directory.GetFiles(resources, "*.json", SearchOption.AllDirectories);
        // Directory listings have no guaranteed order; sorting keeps the report the same between
        // runs.
        Array.Sort(files, StringComparer.Ordinal);
        var temp = Path.Combine(Path.GetTempPath(), "poseparty-validate-assets-" + Environment.ProcessId);
        using var runtime = new Runtime(new RuntimeOptions
        {
            AssetsRoot = assetsDir,
            SceneSource = new InMemorySceneSource(),
            PersistentDataPath = temp,
        });
        var loaded = 0;
        var considered = 0;
        foreach (var file in files)
        {
            // Resource paths are relative, without extension and with forward slashes:
            // Resources/Cores/A.json becomes "Cores/A".
            var path = Path.ChangeExtension(Path.GetRelativePath(resources, file), null).Replace(Path.DirectorySeparatorChar, '/');
            // Skipped before the count, so it does not show up as an asset that failed to load.
            if (path == "Layers")
            {
                continue;
            }

            considered++;
            try
            {
                if (Resources.Load(path, typeof(object)) is null)
                {
                    problems.Add($"{file}: did not load.");
                }
                else
                {
                    loaded++;
                }
            }
            catch (Exception e) when (e is DataFormatException or InvalidOperationException or InvalidCastException)
            {
                problems.Add(e.Message);
            }
        }

        output.WriteLine($"  {loaded} of {considered} assets loaded");
    }
}
