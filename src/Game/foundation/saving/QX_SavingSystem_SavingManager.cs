using Core.Saving;

namespace Core;

/// <summary>Names save files after their record class and an extra id, and reads or writes them whole.</summary>
public static class QX_SavingSystem_SavingManager
{
    public static void SaveData<T>(T saveData, string extraId = "")
        where T : QX_SavingSystem_SaveData
    {
        ArgumentNullException.ThrowIfNull(saveData);
        TrySaveData(saveData, extraId);
    }

    /// <summary>
    /// Writes the record; true when it is on disk. A write the disk refuses (full, read-only) is logged, shown to
    /// the player and kept: reads get the kept record and it is written again at the next save.
    /// </summary>
    public static bool TrySaveData<T>(T saveData, string extraId = "")
        where T : QX_SavingSystem_SaveData
    {
        ArgumentNullException.ThrowIfNull(saveData);
        return UnsavedRecords.Current.Save(QX_SavingSystem_SaveUtility.GetFilePath(saveData.GetType().FullName + extraId), saveData);
    }

    /// <summary>Whether the record class's last write under the id failed and it waits for the next save.</summary>
    public static bool IsUnsaved(Type recordType, string extraId = "") =>
        UnsavedRecords.Current.Holds(QX_SavingSystem_SaveUtility.GetFilePath(recordType.FullName + extraId));

    /// <summary>The file a record class and extra id are stored in.</summary>
    public static string FilePathOf(Type recordType, string extraId = "") =>
        QX_SavingSystem_SaveUtility.GetFilePath(recordType.FullName + extraId);

    /// <summary>
    /// The stored record, or a new one (not written) when none is stored. A file holding another record class has
    /// been moved aside and logged by the read; the game goes on with a new record, which its next save writes, so
    /// one stray file never stops a start or the saves of a whole run.
    /// </summary>
    public static T ReadData<T>(string extraId = "")
        where T : QX_SavingSystem_SaveData, new()
    {
        var fileName = typeof(T).FullName + extraId;
        if (UnsavedRecords.Current.Read<T>(QX_SavingSystem_SaveUtility.GetFilePath(fileName)) is { } unsaved)
        {
            return unsaved;
        }

        try
        {
            return QX_SavingSystem_SaveUtility.LoadFile<T>(fileName) ?? new T();
        }
        catch (InvalidCastException)
        {
            return new T();
        }
    }
}
