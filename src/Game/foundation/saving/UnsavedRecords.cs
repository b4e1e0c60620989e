using PoseParty.Engine;
using PoseParty.Game.UI;

namespace Core.Saving;

/// <summary>
/// Records whose last write failed (a full disk, a folder gone read-only). Each is kept, encoded, until a write of it
/// succeeds: reads of its file get it from here, so the game goes on from what it meant to save, and it is written
/// again at its own next save, or at the next save of any record once the disk takes writes again. The file on disk
/// keeps the last record that was written whole.
/// </summary>
internal sealed class UnsavedRecords
{
    private readonly Dictionary<string, byte[]> _byPath = new(StringComparer.Ordinal);

    public static UnsavedRecords Current => Runtime.Current.GetService<UnsavedRecords>();

    public int Count => _byPath.Count;

    public bool Holds(string path) => _byPath.ContainsKey(path);

    /// <summary>The record kept for the file, as a new object each time like a read from disk; null when none is kept.</summary>
    public T? Read<T>(string path)
        where T : QX_SavingSystem_SaveData =>
        _byPath.TryGetValue(path, out var bytes) ? (T)QX_SavingSystem_SaveUtility.Decode(bytes, path) : null;

    /// <summary>Writes the record; a write the disk refuses keeps it here and tells the player. True when it is on disk.</summary>
    public bool Save(string path, QX_SavingSystem_SaveData record)
    {
        try
        {
            QX_SavingSystem_SaveUtility.SaveFileAt(path, record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _byPath[path] = QX_SavingSystem_SaveUtility.Encode(record);
            SaveNotice.Show(SaveNotice.CouldNotSave(e));
            return false;
        }

        _byPath.Remove(path);
        RetryOthers();
        return true;
    }

    /// <summary>The disk took a write: the records still kept go out too, each once.</summary>
    private void RetryOthers()
    {
        if (_byPath.Count == 0)
        {
            return;
        }

        foreach (var (path, bytes) in _byPath.ToArray())
        {
            try
            {
                QX_SavingSystem_SaveUtility.SaveFileAt(path, QX_SavingSystem_SaveUtility.Decode(bytes, path));
                _byPath.Remove(path);
                Log.Info($"The save file '{path}' was written at a later save.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return;
            }
        }
    }
}
