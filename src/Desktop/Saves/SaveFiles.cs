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

    private const string CoinFile = "Core.QX_Coinsystem_CoinSaveData.save";

    /// <summary>Writes every save file of dir and its records as one JSON document, then the backups of old saves.</summary>
    public static void WriteJson(string dir, ISaveInspector inspector, TextWriter output, bool full = false)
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
                    var record = inspector.Read(file.FullName, full);
                    if (record is not null)
                    {
                        entry["record"] = record;
                        // The balance is the coin record's: a coin record in another record's file is not read by the game.
                        if (file.Name == CoinFile && record["class"]?.GetValue<string>() == "Core.QX_Coinsystem_CoinSaveData" && record["coinAmount"] is { } amount)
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
        root["backups"] = Backups(dir);
        output.WriteLine(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>The backups of old saves, newest first: name, the version that wrote them, their save files.</summary>
    private static JsonArray Backups(string dir)
    {
        var list = new JsonArray();
        foreach (var backup in Core.SaveBackups.List(dir))
        {
            var files = Core.SaveBackups.FilesOf(backup);
            list.Add(new JsonObject
            {
                ["name"] = backup.Name,
                ["version"] = backup.Version,
                ["files"] = new JsonArray([.. files.Select(f => (JsonNode)f)]),
                ["size"] = files.Sum(f => new FileInfo(Path.Combine(backup.Path, f)).Length),
            });
        }

        return list;
    }

    internal static string Describe(string dir, IReadOnlyList<string> names)
    {
        var sb = new StringBuilder();
        foreach (var name in names)
        {
            sb.Append("  ").Append(name).Append(" (").Append(new FileInfo(Path.Combine(dir, name)).Length).AppendLine(" bytes)");
        }

        return sb.ToString();
    }
}
