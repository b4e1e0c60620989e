namespace Core;

/// <summary>The saved main progression counter.</summary>
[Serializable]
public class QX_ProgressionSystem_MainProgressionSaveData : QX_SavingSystem_SaveData
{
    public int mainProgression;
}
