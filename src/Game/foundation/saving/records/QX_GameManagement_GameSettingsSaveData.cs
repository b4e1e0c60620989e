namespace Core;

/// <summary>The save version the stored records were written under; none on a first start.</summary>
[Serializable]
public class QX_GameManagement_GameSettingsSaveData : QX_SavingSystem_SaveData
{
    public string? version;
}
