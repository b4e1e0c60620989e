namespace PoseParty.Engine;

/// <summary>
/// Checks a designers' data file as loading it would, without loading it into the running game, and forgets what the
/// running game has cached of a file, so that the next load reads it again (tools that reload edited levels).
/// </summary>
public static class DataFileCheck
{
    /// <summary>
    /// Reads a scene file, a template or a data asset under Resources/; throws <see cref="DataFormatException"/> naming the
    /// file, the JSON path and what was expected when it is broken. Runs on the thread of the current runtime.
    /// </summary>
    public static void Check(string file)
    {
        var full = Path.GetFullPath(file);
        LayerTable.EnsureLoaded();
        switch (KindOf(full, out var path))
        {
            case FileKind.Scene:
                ObjectReader.ReadScene(full);
                break;
            case FileKind.Template:
                ObjectReader.ReadTemplate(full);
                break;
            case FileKind.Resource:
                // A scratch store: the running game's cache keeps what it has until the file is forgotten.
                DataAssetReader.Read(full, path, typeof(object), new ResourceStore());
                break;
        }
    }

    /// <summary>Drops the running runtime's cached copy of the file (scene files are read again whenever they change).</summary>
    public static void Forget(string file)
    {
        var runtime = Runtime.Current;
        switch (KindOf(Path.GetFullPath(file), out var path))
        {
            case FileKind.Template:
                runtime.GetService<TemplateStore>().Forget(path);
                break;
            case FileKind.Resource:
                runtime.GetService<ResourceStore>().Json.Remove(path);
                break;
        }
    }

    private enum FileKind
    {
        Other,
        Scene,
        Template,
        Resource,
    }

    /// <summary>What a file under the assets folder is, and its load path (relative, no extension, '/' separated).</summary>
    private static FileKind KindOf(string full, out string path)
    {
        path = string.Empty;
        if (!full.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            return FileKind.Other;
        }

        var root = Path.GetFullPath(Runtime.Current.AssetsRoot);
        foreach (var (folder, kind) in new[] { ("Scenes", FileKind.Scene), ("Templates", FileKind.Template), ("Resources", FileKind.Resource) })
        {
            var dir = Path.Combine(root, folder) + Path.DirectorySeparatorChar;
            if (full.StartsWith(dir, StringComparison.Ordinal))
            {
                path = Path.ChangeExtension(full[dir.Length..], null).Replace(Path.DirectorySeparatorChar, '/');
                return kind == FileKind.Scene && !full.EndsWith(".scene.json", StringComparison.OrdinalIgnoreCase) ? FileKind.Other
                    : kind == FileKind.Resource && path == "Layers" ? FileKind.Other
                    : kind;
            }
        }

        return FileKind.Other;
    }
}
