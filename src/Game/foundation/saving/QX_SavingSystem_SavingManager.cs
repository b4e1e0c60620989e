namespace Core;

/// <summary>Names save files after their record class and an extra id, and reads or writes them whole.</summary>
public static class QX_SavingSystem_SavingManager
{
    public static void SaveData<T>(T saveData, string extraId = "")
        where T : QX_SavingSystem_SaveData
    {
        ArgumentNullException.ThrowIfNull(saveData);
        QX_SavingSystem_SaveUtility.SaveFile(saveData.GetType().FullName + extraId, saveData);
    }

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
        try
        {
            return QX_SavingSystem_SaveUtility.LoadFile<T>(typeof(T).FullName + extraId) ?? new T();
        }
        catch (InvalidCastException)
        {
            return new T();
        }
    }
}
