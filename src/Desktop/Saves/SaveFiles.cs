using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PoseParty.Desktop;

/// <summary>The save files of a data folder: listing, showing as JSON, and the guarded reset.</summary>
public static class SaveFiles
{
    /// <summary>Save files directly inside dir: *.save plus their temporary and moved-aside copies (*.save.*). Links are left out.</summary>
    public static List<FileInfo> List(string dir)
    {
        var result = new List<FileInfo>();
        if (!Directory.Exists(dir))
        {
            return result;
        }

        foreach (var info in new DirectoryInfo(dir).EnumerateFiles("*", SearchOption.TopDirectoryOnly))
        {
            if (IsLink(info) || !IsSaveName(info.Name))
            {
                continue;
            }

            result.Add(info);
        }

        result.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return result;
    }

    public static bool IsSaveName(string name) =>
        name.EndsWith(".save", StringComparison.Ordinal) || name.Contains(".save.", StringComparison.Ordinal);

    private static bool IsLink(FileSystemInfo info) =>
        info.LinkTarget is not null || (info.Attributes & FileAttributes.ReparsePoint) != 0;

    /// <summary>Writes every save file of dir and its records as one JSON document.</summary>
    public static void WriteJson(string dir, ISaveInspector inspector, TextWriter output)
    {
        var root = new JsonObject { ["dataDir"] = dir };
        var saves = new JsonArray();
        // The coin balance on its own line: no record yet means a balance of 0, as the game reads it.
        var coins = 0;
        foreach (var file in List(dir))
        {
            var entry = new JsonObject
            {
                ["file"] = file.Name,
                ["size"] = file.Length,
                ["modified"] = file.LastWriteTimeUtc.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            };
            if (file.Name.EndsWith(".save", StringComparison.Ordinal))
            {
                try
                {
                    var record = inspector.Read(file.FullName);
                    if (record is not null)
                    {
                        entry["record"] = record;
                        if (record["class"]?.GetValue<string>() == "Core.QX_Coinsystem_CoinSaveData" && record["coinAmount"] is { } amount)
                        {
                            coins = amount.GetValue<int>();
                        }
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    entry["error"] = e.Message;
                }
            }

            saves.Add(entry);
        }

        root["coins"] = coins;
        root["saves"] = saves;
        output.WriteLine(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>Null when dir may be emptied of saves; otherwise why not (a file-system root, the home folder, or a link to one).</summary>
    public static string? RefuseReset(string dir, string? home)
    {
        var full = Trim(Path.GetFullPath(dir));
        var targets = new List<string> { full };
        try
        {
            if (new DirectoryInfo(full).ResolveLinkTarget(true) is { } target)
            {
                targets.Add(Trim(Path.GetFullPath(target.FullName)));
            }
        }
        catch (IOException)
        {
            // A broken link has nothing inside to delete; the listing will find no files.
        }

        foreach (var t in targets)
        {
            if (string.Equals(Trim(Path.GetPathRoot(t) ?? string.Empty), t, StringComparison.Ordinal))
            {
                return $"refusing to reset saves in '{dir}': it is a file-system root.";
            }

            if (!string.IsNullOrEmpty(home) && string.Equals(Trim(Path.GetFullPath(home)), t, StringComparison.Ordinal))
            {
                return $"refusing to reset saves in '{dir}': it is the home folder.";
            }
        }

        return null;
    }

    private static string Trim(string path)
    {
        var root = Path.GetPathRoot(path) ?? string.Empty;
        var trimmed = path.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        return trimmed.Length < root.Length ? root : trimmed;
    }

    /// <summary>Deletes the listed files; each is checked again to be a plain file directly inside dir.</summary>
    public static int Delete(string dir, IReadOnlyList<FileInfo> files, TextWriter error)
    {
        var full = Path.GetFullPath(dir);
        var failures = 0;
        foreach (var file in files)
        {
            file.Refresh();
            var parent = Path.GetDirectoryName(file.FullName);
            if (!string.Equals(parent, full.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal) || IsLink(file) || !file.Exists)
            {
                error.WriteLine($"poseparty: skipped '{file.FullName}': no longer a save file inside the data folder.");
                failures++;
                continue;
            }

            try
            {
                file.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"poseparty: could not delete '{file.FullName}': {e.Message}");
                failures++;
            }
        }

        return failures;
    }

    internal static string Describe(IReadOnlyList<FileInfo> files)
    {
        var sb = new StringBuilder();
        foreach (var f in files)
        {
            sb.Append("  ").Append(f.Name).Append(" (").Append(f.Length).AppendLine(" bytes)");
        }

        return sb.ToString();
    }
}
