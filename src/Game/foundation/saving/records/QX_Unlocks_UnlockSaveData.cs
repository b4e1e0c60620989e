namespace Core;

/// <summary>How many full runs of levels have paid their unlock; -1 in a save made before the record existed.</summary>
[Serializable]
public class QX_Unlocks_UnlockSaveData : QX_SavingSystem_SaveData
{
    public int runsPaid = -1;
}
