namespace Core;

/// <summary>The saved progression of each core scene, by core scene name.</summary>
[Serializable]
public class QX_ProgressionSystem_CoreProgressionsSaveData : QX_SavingSystem_SaveData
{
    public Dictionary<string, int> coreProgressions;

    public QX_ProgressionSystem_CoreProgressionsSaveData()
    {
        coreProgressions = new Dictionary<string, int>(StringComparer.Ordinal);
    }
}
