/*
 * Passes saves and reads straight to the static saving manager, without using the singleton
 * instance.
 */
namespace Core;

/// <summary>The one way game code reads and writes save records.</summary>
public class QX_DataControl_UserDataController : QX_Patterns_SingletonMono<QX_DataControl_UserDataController>
{
    /// <summary>
    /// The file name comes from the runtime class of saveData, not from T.
    /// </summary>
    public static void SaveData<T>(T saveData, string extraId = "")
        where T : QX_SavingSystem_SaveData =>
        QX_SavingSystem_SavingManager.SaveData(saveData, extraId);

    public static T ReadData<T>(string extraId = "")
        where T : QX_SavingSystem_SaveData, new() =>
        QX_SavingSystem_SavingManager.ReadData<T>(extraId);

    protected override void UseThisInsteadOfBoot()
    {
    }
}
