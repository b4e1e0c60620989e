namespace PoseParty.Game.Content;

/// <summary>The player's sound choice, kept for the next start.</summary>
[Serializable]
public class SoundSettingsSaveData : Core.QX_SavingSystem_SaveData
{
    /// <summary>1 when the player silenced the game (an int so the record stays a plain int32 member).</summary>
    public int muted;

    /// <summary>1 when the player turned the music off (sounds may still play).</summary>
    public int musicMuted;
}
