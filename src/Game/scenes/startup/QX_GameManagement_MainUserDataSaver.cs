using PoseParty.Engine;

namespace Core;

/// <summary>The start-up's save version check.</summary>
public static class QX_GameManagement_MainUserDataSaver
{
    public static void DeleteSaveFilesIfOldVersion()
    {
        Log.Info("Inside delete save files");
        var settings = QX_GameManagement_GameManager.DevelopmentSettings
            ?? throw new InvalidOperationException("The development settings are not loaded; the save version cannot be checked.");
        var path = QX_SavingSystem_SaveUtility.GetFilePath(typeof(QX_GameManagement_GameSettingsSaveData).FullName!);
        if (File.Exists(path))
        {
            var saved = QX_DataControl_UserDataController.ReadData<QX_GameManagement_GameSettingsSaveData>();
            if (string.Equals(saved.version, settings.saveVersion, StringComparison.Ordinal))
            {
                return;
            }

            Log.Info("Save version is different deleting");
        }
        else
        {
            Log.Info("Main save data not found");
        }

        DeleteSaveFiles();
        SaveMainFile();
    }

    /// <summary>Empties the persistent data folder (only what is inside it) and keeps the folder.</summary>
    public static void DeleteSaveFiles() => SaveFolder.Reset(Application.persistentDataPath);

    public static void SaveMainFile() =>
        QX_DataControl_UserDataController.SaveData(new QX_GameManagement_GameSettingsSaveData
        {
            version = QX_GameManagement_GameManager.DevelopmentSettings?.saveVersion,
        });
}
