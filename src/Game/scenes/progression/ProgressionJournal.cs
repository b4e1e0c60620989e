using System.Text.Json;
using Core.Saving;
using PoseParty.Engine;

namespace Core;

/// <summary>
/// Makes the two writes of a won level (the core's counter, then the main progression) one step: the values both
/// records are about to hold are written first, whole, beside the main record, and removed once both are saved.
/// A run killed between the two writes leaves the note behind, and the next start finishes the step from it, so a
/// core is never left one level ahead of the main progression.
/// </summary>
internal static class ProgressionJournal
{
    private const string Suffix = ".pending";

    public static string PathFor() =>
        QX_SavingSystem_SaveUtility.GetFilePath(typeof(QX_ProgressionSystem_MainProgressionSaveData).FullName!) + Suffix;

    /// <summary>Whether a file name is the note of an unfinished progression save (the reset deletes it with the records).</summary>
    public static bool IsJournalName(string name) =>
        name == typeof(QX_ProgressionSystem_MainProgressionSaveData).FullName + SaveFileNames.Extension + Suffix;

    /// <summary>Writes the note of the step about to be saved; it replaces the old one only once it is whole.</summary>
    public static void Begin(string coreName, int coreProgression, int mainProgression)
    {
        var path = PathFor();
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new Entry { core = coreName, coreProgression = coreProgression, mainProgression = mainProgression }, Options);
        var files = SaveFileSystem.Current;
        var temporary = SaveFileNames.TemporaryFor(path);
        try
        {
            using (var stream = files.CreateNew(temporary))
            {
                stream.Write(bytes);
                files.Flush(stream);
            }

            files.Replace(temporary, path);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }

    /// <summary>Writes the note; a disk that refuses it is logged and the step is saved without one. True when written.</summary>
    public static bool TryBegin(string coreName, int coreProgression, int mainProgression)
    {
        try
        {
            Begin(coreName, coreProgression, mainProgression);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The note of the progression save '{PathFor()}' was not written ({e.Message}); the records are saved without it.");
            // An older note would take the progression back to its step at the next start.
            try
            {
                End();
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The old note of a progression save '{PathFor()}' could not be removed: {again.Message}");
            }

            return false;
        }
    }

    /// <summary>Both records are saved: the note goes.</summary>
    public static void End() => File.Delete(PathFor());

    /// <summary>Finishes a step that a killed run left half saved; called before the main progression is read.</summary>
    public static void Recover()
    {
        var path = PathFor();
        var kind = NativeFiles.KindOf(path);
        if (kind == SaveFileKind.None)
        {
            return;
        }

        Entry? entry = null;
        if (kind == SaveFileKind.Regular && new FileInfo(path).Length < 4096)
        {
            try
            {
                entry = JsonSerializer.Deserialize<Entry>(File.ReadAllBytes(path), Options);
            }
            catch (JsonException)
            {
                entry = null;
            }
        }

        if (entry is not { core.Length: > 0, coreProgression: >= 0, mainProgression: >= 0 })
        {
            NativeFiles.Rename(path, path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture));
            Log.Warning($"The note of an unfinished progression save '{path}' could not be read; it was moved aside and the saved progression is used as it is.");
            return;
        }

        QX_ProgressionSystem_ProgressionManager.SaveProgressionForCore(entry.core!, entry.coreProgression);
        QX_DataControl_UserDataController.SaveData(new QX_ProgressionSystem_MainProgressionSaveData { mainProgression = entry.mainProgression });
        if (QX_SavingSystem_SavingManager.IsUnsaved(typeof(QX_ProgressionSystem_CoreProgressionsSaveData))
            || QX_SavingSystem_SavingManager.IsUnsaved(typeof(QX_ProgressionSystem_MainProgressionSaveData)))
        {
            // The disk refused the records: the note stays for the next start, and this run goes on from memory.
            Log.Warning($"The progression save that the last run left half done is kept in '{path}' until the disk takes the records.");
            return;
        }

        End();
        Log.Info($"Finished the progression save that the last run left half done: core \"{entry.core}\" {entry.coreProgression}, main {entry.mainProgression}.");
    }

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    private sealed class Entry
    {
        public string? core;
        public int coreProgression;
        public int mainProgression;
    }
}
