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

    /// <summary>The stored record, or a new one (not written) when none is stored.</summary>
    public static T ReadData<T>(string extraId = "")
        where T : QX_SavingSystem_SaveData, new()
    {
        return QX_SavingSystem_SaveUtility.LoadFile<T>(typeof(T).FullName + extraId) ?? new T();
    }
}
