/*
 * Starts the game as a child process on a data folder where one save file holds a record of
 * another class, then checks the exit code, the log and the files left behind. Settings are
 * written first and the stray record second, so both are on disk before the process reads the
 * folder.
 */
using Core;

namespace PoseParty.Desktop.Tests;

/// <summary>A record of another class in one of the files a start reads: the real game still plays and saves.</summary>
public sealed class WrongClassProcessTests
{
    private const string Settings = "Core.QX_GameManagement_GameSettingsSaveData";

    [Theory]
    [InlineData("Core.QX_Coinsystem_CoinSaveData")]
    [InlineData(Settings)]
    [InlineData("Core.QX_ProgressionSystem_MainProgressionSaveData")]
    [InlineData("Core.QX_ProgressionSystem_CoreProgressionsSaveData")]
    [InlineData("Core.QX_Wardrobe_WardrobeSaveData")]
    [InlineData("PoseParty.Game.Content.SoundSettingsSaveData")]
    public void Another_class_in_a_slot_never_stops_a_headless_autoplay(string slot)
    {
        using var tmp = new TempDir();
        var data = tmp.Sub("data");
        QX_SavingSystem_SaveUtility.SaveFileAt(PathOf(data, Settings), new QX_GameManagement_GameSettingsSaveData { version = "1.0" });
        // The planted class must differ from the slot's own: the coin slot gets a wardrobe record,
        // the other slots get coins.
        QX_SavingSystem_SaveData planted = slot == "Core.QX_Coinsystem_CoinSaveData"
            ? new QX_Wardrobe_WardrobeSaveData { owned = ["Character9"] }
            : new QX_Coinsystem_CoinSaveData { coinAmount = 5 };
        // When the slot is Settings, this replaces the file just written above.
        QX_SavingSystem_SaveUtility.SaveFileAt(PathOf(data, slot), planted);

        var (code, _, err) = GameProcess.Run(["--headless", "--autoplay", "2", "--data-dir", data], timeoutSeconds: 60);

        Assert.True(code == 0, err);
        Assert.Contains("Progression saved: main 2", err, StringComparison.Ordinal);
        // The stray file has to be set aside under its own slot name, exactly once.
        Assert.Single(Directory.GetFiles(data, slot + ".save.corrupt-*"));
        // Two wins were saved and paid, whichever file was stray.
        Assert.Equal(2, ((QX_ProgressionSystem_MainProgressionSaveData)QX_SavingSystem_SaveUtility.Inspect(PathOf(data, "Core.QX_ProgressionSystem_MainProgressionSaveData"))).mainProgression);
        Assert.True(((QX_Coinsystem_CoinSaveData)QX_SavingSystem_SaveUtility.Inspect(PathOf(data, "Core.QX_Coinsystem_CoinSaveData"))).coinAmount > 0);
        // A slot may have no file after the run, but one that exists must hold its own class
        // again.
        if (File.Exists(PathOf(data, slot)))
        {
            Assert.Equal(slot, QX_SavingSystem_SaveUtility.Inspect(PathOf(data, slot)).GetType().FullName);
        }
    }

    private static string PathOf(string data, string fullName) => Path.Combine(data, fullName + ".save");
}
