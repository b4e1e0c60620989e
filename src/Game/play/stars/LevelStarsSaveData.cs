namespace PoseParty.Game.Play;

/// <summary>The best stars won on each level, by level scene name. A level not listed has none.</summary>
[Serializable]
public class LevelStarsSaveData : Core.QX_SavingSystem_SaveData
{
    public Dictionary<string, int> stars;

    public LevelStarsSaveData()
    {
        stars = new Dictionary<string, int>(StringComparer.Ordinal);
    }
}
