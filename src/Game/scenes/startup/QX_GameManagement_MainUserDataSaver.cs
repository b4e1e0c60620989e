using Core.Saving;
using PoseParty.Engine;

namespace Core;

/// <summary>The start-up's save version check.</summary>
public static class QX_GameManagement_MainUserDataSaver
{
    /// <summary>
    /// The version check at start, then the end of a progression save that a killed run left half done; a folder
    /// these cannot use is reported as a failure of the run.
    /// </summary>
    public static bool TryDeleteSaveFilesIfOldVersion()
    {
        try
        {
            DeleteSaveFilesIfOldVersion();
            ProgressionJournal.Recover();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            GameFailure.Report($"The save files cannot be checked: {e.Message}");
            return false;
        }
    }

    public static void DeleteSaveFilesIfOldVersion()
    {
        Log.Info("Inside delete save files");
        var settings = QX_GameManagement_GameManager.DevelopmentSettings
            ?? throw new InvalidOperationException(
                $"the development settings asset \"{QX_GameManagement_GameManager.DevelopmentSettingsPath}\" was not found; the save version cannot be checked");
        var path = QX_SavingSystem_SaveUtility.GetFilePath(typeof(QX_GameManagement_GameSettingsSaveData).FullName!);
        if (NativeFiles.KindOf(path) != SaveFileKind.None)
        {
            QX_GameManagement_GameSettingsSaveData? saved;
            try
            {
                saved = QX_DataControl_UserDataController.ReadData<QX_GameManagement_GameSettingsSaveData>();
            }
            catch (InvalidCastException)
            {
                // The file held another record; the read moved it aside.
                saved = null;
            }

            if (saved is null || NativeFiles.KindOf(path) == SaveFileKind.None)
            {
                // A damaged settings record says nothing about the version of the others: it was moved aside by the
                // read, and only it is replaced.
                Log.Warning($"The settings record '{path}' could not be read; it was replaced with the defaults of save version \"{settings.saveVersion}\" and no other record was deleted.");
                SaveMainFile();
                return;
            }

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

    /// <summary>Deletes the save records of the persistent data folder (nothing else in it) and keeps the folder.</summary>
    public static void DeleteSaveFiles() => SaveFolder.Reset(Application.persistentDataPath);

    public static void SaveMainFile() =>
        QX_DataControl_UserDataController.SaveData(new QX_GameManagement_GameSettingsSaveData
        {
            version = QX_GameManagement_GameManager.DevelopmentSettings?.saveVersion,
        });
}
