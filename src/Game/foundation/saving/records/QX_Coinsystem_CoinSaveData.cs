namespace Core;

/// <summary>The saved coin balance.</summary>
[Serializable]
public class QX_Coinsystem_CoinSaveData : QX_SavingSystem_SaveData
{
    public int coinAmount;
}
