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
        string? oldVersion = null;
        if (NativeFiles.KindOf(path) != SaveFileKind.None)
        {
            var saved = QX_DataControl_UserDataController.ReadData<QX_GameManagement_GameSettingsSaveData>();
            if (NativeFiles.KindOf(path) == SaveFileKind.None)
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
            oldVersion = saved.version ?? string.Empty;
        }
        else
        {
            Log.Info("Main save data not found");
        }

        MoveSaveFilesToBackup(oldVersion);
        SaveMainFile();
    }

    /// <summary>
    /// The reset of a version change: the saves are renamed into a backup folder inside the data folder, never
    /// deleted, and the warning names it. With no save file there nothing is made and nothing is said.
    /// </summary>
    public static void MoveSaveFilesToBackup(string? oldVersion)
    {
        var folder = SaveFolder.ResolveReal(Application.persistentDataPath);
        if (SaveFolder.RefusalFor(folder) is { } refusal)
        {
            throw new InvalidOperationException(char.ToUpperInvariant(refusal[0]) + refusal[1..]);
        }

        Directory.CreateDirectory(folder);
        var backup = SaveBackups.MoveSavesAside(folder, oldVersion);
        if (backup is not null)
        {
            var whose = oldVersion is null ? "Saves without a settings record" : "Saves of version " + SaveBackups.Shown(oldVersion);
            Log.Warning($"{whose} moved to {backup}; nothing deleted");
        }
    }

    /// <summary>Deletes the save records of the persistent data folder (nothing else in it) and keeps the folder.</summary>
    public static void DeleteSaveFiles() => SaveFolder.Reset(Application.persistentDataPath);

    public static void SaveMainFile() =>
        QX_DataControl_UserDataController.SaveData(new QX_GameManagement_GameSettingsSaveData
        {
            version = QX_GameManagement_GameManager.DevelopmentSettings?.saveVersion,
        });
}
