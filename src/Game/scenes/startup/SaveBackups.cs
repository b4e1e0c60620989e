using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Core.Saving;
using PoseParty.Engine;

namespace Core;

/// <summary>One backup folder of old saves inside the data folder.</summary>
public sealed record SaveBackup(string Name, string Path, string Version, string Stamp, int Sequence);

/// <summary>What a restore moved back, and where the saves it replaced went.</summary>
public sealed record SaveRestoreResult(IReadOnlyList<string> Restored, string? CurrentSavesMovedTo, IReadOnlyList<string> LeftInBackup);

/// <summary>
/// Old saves kept aside in the data folder instead of deleted: when the save version changes, every save file is
/// renamed into a new "backup-VERSION-TIME" folder (a rename, never a copy, so a full disk cannot break it halfway
/// with the only copy lost). The three newest backups are kept; one can be moved back. Which files count is the
/// reset's rule, so every record class, present or added later, goes with the others.
/// </summary>
public static partial class SaveBackups
{
    public const string Prefix = "backup-";

    /// <summary>How many backups are kept; an older one goes when a new one is made.</summary>
    public const int Kept = 3;

    /// <summary>The name part for saves that had no settings record.</summary>
    public const string NoVersion = "none";

    private const int MaxVersionInName = 32;

    /// <summary>
    /// Moves every save file of the folder into a new backup named after the old version; null (and nothing made)
    /// when there is no save file. The settings record goes last, so a run killed halfway still sees the old version
    /// at its next start and moves the rest. Then only the newest backups are kept.
    /// </summary>
    public static string? MoveSavesAside(string folder, string? oldVersion, bool prune = true)
    {
        var files = SaveFolder.ResetTargets(folder);
        if (files.Count == 0)
        {
            return null;
        }

        var settings = typeof(QX_GameManagement_GameSettingsSaveData).FullName + SaveFileNames.Extension;
        files.Sort((a, b) => (a == settings).CompareTo(b == settings));
        var name = NewName(folder, oldVersion);
        var backup = System.IO.Path.Combine(folder, name);
        Directory.CreateDirectory(backup);
        foreach (var file in files)
        {
            NativeFiles.Rename(System.IO.Path.Combine(folder, file), System.IO.Path.Combine(backup, file));
        }

        if (prune)
        {
            Prune(folder, name);
        }

        return name;
    }

    /// <summary>The backups of the folder, newest first. Only real folders named like a backup count; links never.</summary>
    public static List<SaveBackup> List(string folder)
    {
        var backups = new List<SaveBackup>();
        if (NativeFiles.KindOf(folder) != SaveFileKind.Directory)
        {
            return backups;
        }

        foreach (var entry in Directory.EnumerateFileSystemEntries(folder, Prefix + "*"))
        {
            if (TryParse(System.IO.Path.GetFileName(entry), out var version, out var stamp, out var sequence)
                && NativeFiles.KindOf(entry) == SaveFileKind.Directory)
            {
                backups.Add(new SaveBackup(System.IO.Path.GetFileName(entry), entry, version, stamp, sequence));
            }
        }

        backups.Sort(static (a, b) =>
        {
            var byStamp = string.CompareOrdinal(b.Stamp, a.Stamp);
            return byStamp != 0 ? byStamp : b.Sequence.CompareTo(a.Sequence);
        });
        return backups;
    }

    /// <summary>The save files a backup holds (regular files named like a save, top level only).</summary>
    public static List<string> FilesOf(SaveBackup backup) => SaveFolder.ResetTargets(backup.Path);

    /// <summary>
    /// Moves the backup's save files back into the folder. The saves there now are first moved into a backup of
    /// their own (nothing is deleted), and the settings record is written for this build's version so the next start
    /// plays the restored saves instead of putting them aside again. The caller holds the folder's lock.
    /// </summary>
    public static SaveRestoreResult Restore(string folder, string name, string? currentVersion)
    {
        var backup = List(folder).Find(b => b.Name == name)
            ?? throw new InvalidOperationException($"There is no backup \"{name}\" in '{folder}'.");
        var files = FilesOf(backup);
        if (files.Count == 0)
        {
            throw new InvalidOperationException($"The backup \"{name}\" in '{folder}' holds no save file.");
        }

        // The backup being restored must not be the one a prune removes, so none happens here.
        var movedTo = MoveSavesAside(folder, SavedVersion(folder), prune: false);
        foreach (var file in files)
        {
            NativeFiles.Rename(System.IO.Path.Combine(backup.Path, file), System.IO.Path.Combine(folder, file));
        }

        QX_SavingSystem_SaveUtility.SaveFileAt(
            QX_SavingSystem_SaveUtility.GetFilePath(folder, typeof(QX_GameManagement_GameSettingsSaveData).FullName!),
            new QX_GameManagement_GameSettingsSaveData { version = currentVersion });
        var left = Directory.EnumerateFileSystemEntries(backup.Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        if (left.Count == 0)
        {
            Directory.Delete(backup.Path);
        }

        return new SaveRestoreResult(files, movedTo, left!);
    }

    /// <summary>
    /// Deletes a backup's save files, then the folder when nothing else is in it (a link or anything else found
    /// there is left, and the folder with it). Returns the names deleted.
    /// </summary>
    public static List<string> Delete(SaveBackup backup)
    {
        var files = FilesOf(backup);
        foreach (var file in files)
        {
            File.Delete(System.IO.Path.Combine(backup.Path, file));
        }

        if (!Directory.EnumerateFileSystemEntries(backup.Path).Any())
        {
            Directory.Delete(backup.Path);
        }
        else
        {
            Log.Warning($"The backup '{backup.Path}' holds other entries besides save files; they and the folder were left.");
        }

        return files;
    }

    /// <summary>The version as it reads in a log line: plain when it is a plain word, else quoted with escapes.</summary>
    public static string Shown(string? version) =>
        version is null ? "(no settings record)"
            : version.Length > 0 && version.Length <= MaxVersionInName && version.All(IsPlain) ? version
            : "\"" + Escape(version.Length > 80 ? version[..80] + "..." : version) + "\"";

    /// <summary>The version read from the folder's settings record; null when it has none or it cannot be read.</summary>
    private static string? SavedVersion(string folder)
    {
        var path = QX_SavingSystem_SaveUtility.GetFilePath(folder, typeof(QX_GameManagement_GameSettingsSaveData).FullName!);
        try
        {
            return NativeFiles.KindOf(path) == SaveFileKind.Regular
                ? (QX_SavingSystem_SaveUtility.Inspect(path) as QX_GameManagement_GameSettingsSaveData)?.version
                : null;
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    private static void Prune(string folder, string made)
    {
        var backups = List(folder);
        for (var i = Kept; i < backups.Count; i++)
        {
            if (backups[i].Name != made)
            {
                var deleted = Delete(backups[i]);
                Log.Info($"Removed the old backup {backups[i].Name} ({deleted.Count} save file(s)); the {Kept} newest are kept.");
            }
        }
    }

    private static string NewName(string folder, string? version)
    {
        var stamp = QX_SavingSystem_SaveUtility.Clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var baseName = Prefix + NamePart(version) + "-" + stamp;
        var name = baseName;
        for (var n = 2; NativeFiles.KindOf(System.IO.Path.Combine(folder, name)) != SaveFileKind.None; n++)
        {
            name = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return name;
    }

    /// <summary>The version made safe for a folder name: plain characters kept, others as "_", never empty.</summary>
    private static string NamePart(string? version)
    {
        if (version is null)
        {
            return NoVersion;
        }

        if (version.Length == 0)
        {
            return "empty";
        }

        var sb = new StringBuilder(Math.Min(version.Length, MaxVersionInName));
        foreach (var c in version)
        {
            if (sb.Length == MaxVersionInName)
            {
                break;
            }

            sb.Append(IsPlain(c) ? c : '_');
        }

        return sb.ToString();
    }

    private static bool IsPlain(char c) => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '+' or '-';

    private static string Escape(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c is '"' or '\\')
            {
                sb.Append('\\').Append(c);
            }
            else if (char.IsControl(c))
            {
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    private static bool TryParse(string name, out string version, out string stamp, out int sequence)
    {
        var match = BackupName().Match(name);
        version = match.Success ? match.Groups[1].Value : string.Empty;
        stamp = match.Success ? match.Groups[2].Value : string.Empty;
        sequence = match.Success && match.Groups[3].Success ? int.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture) : 1;
        return match.Success;
    }

    [GeneratedRegex(@"^backup-([A-Za-z0-9._+\-]+)-(\d{8}T\d{6}Z)(?:-(\d{1,6}))?$", RegexOptions.CultureInvariant)]
    private static partial Regex BackupName();
}
