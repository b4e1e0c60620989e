/*
 * Puts one backup back through a row of gates, in order: the backup must be listed for the folder,
 * the save version must be readable from the assets, and the folder's lock must be obtained.
 * Restore is called once all three have passed, so a refusal leaves before it. Refusals go to the
 * error writer with a Failure code, and the report of a finished restore goes to the output
 * writer.
 */
using System.Text.Json;
using Core;

namespace PoseParty.Desktop;

/// <summary>`saves restore NAME`: a backup of old saves moved back into the data folder, never while a game runs on it.</summary>
public static class SaveRestore
{
    public static int Run(string dir, string name, string assetsDir, TextWriter output, TextWriter error)
    {
        if (SaveBackups.List(dir).Find(b => b.Name == name) is null)
        {
            var names = SaveBackups.List(dir).Select(b => b.Name).ToList();
            error.WriteLine($"poseparty: there is no backup \"{Shown(name)}\" in '{dir}'. " +
                (names.Count == 0 ? "It holds no backups." : "Its backups: " + string.Join(", ", names) + "."));
            return ExitCodes.Failure;
        }

        if (SaveVersion(assetsDir, out var problem) is not { } version)
        {
            error.WriteLine("poseparty: " + problem);
            return ExitCodes.Failure;
        }

        // Held until Run returns, so the lock covers Restore and the report after it. A null
        // result means it was not obtained, and `locked` then holds the reason.
        using var held = DataFolderLock.TryAcquire(dir, out var locked);
        if (held is null)
        {
            error.WriteLine("poseparty: " + locked + " Nothing was restored.");
            return ExitCodes.Failure;
        }

        var result = SaveBackups.Restore(dir, name, version);
        output.WriteLine($"Restored {result.Restored.Count} save files from {name} into {dir}; the next start plays them as save version {version}.");
        if (result.CurrentSavesMovedTo is { } moved)
        {
            output.WriteLine($"The saves that were there were moved to {moved}; nothing deleted.");
        }

        if (result.LeftInBackup.Count > 0)
        {
            output.WriteLine($"Left in {name} (not save files): {string.Join(", ", result.LeftInBackup)}.");
        }

        return ExitCodes.Ok;
    }

    /// <summary>The save version of this build, from its development settings.</summary>
    private static string? SaveVersion(string assetsDir, out string? problem)
    {
        var path = Path.Combine(assetsDir, "Resources", QX_GameManagement_GameManager.DevelopmentSettingsPath + ".json");
        // An unreadable file and malformed JSON become a problem text in the catch, while JSON
        // that parses but holds, say, a number as saveVersion gets the message below the test.
        // Either way the result is null and problem is set.
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("saveVersion", out var v) && v.ValueKind == JsonValueKind.String)
            {
                problem = null;
                return v.GetString();
            }

            problem = $"{path}: $.saveVersion: expected a string; the save version to restore for is unknown.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            problem = $"cannot read the save version from {path}: {e.Message}";
        }

        return null;
    }

    /// <summary>
    /// Keeps the quoted name short and on one line: 100 characters become the first 80 plus "...",
    /// and a line break is written as an escape by the JSON serializer, whose outer quotes are then
    /// trimmed.
    /// </summary>
    private static string Shown(string name) =>
        name.Length > 80 || name.Any(char.IsControl) ? JsonSerializer.Serialize(name.Length > 80 ? name[..80] + "..." : name).Trim('"') : name;
}
