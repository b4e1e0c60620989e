using Core;
using Core.Events;

namespace PoseParty.Game.Play;

/// <summary>The stars record: read a level's best, and keep a new win's stars, paying once for each star gained.</summary>
public static class LevelStars
{
    public static LevelStarsSaveData Read() => QX_DataControl_UserDataController.ReadData<LevelStarsSaveData>();

    public static int Of(LevelStarsSaveData record, string level) =>
        record.stars is not null && record.stars.TryGetValue(level, out var n) ? Math.Clamp(n, 0, StarRule.Most) : 0;

    /// <summary>
    /// Keeps <paramref name="earned"/> as the level's best when it beats the saved one, and pays
    /// <see cref="StarRule.CoinsPerStar"/> for each star above the old best. Returns the stars gained.
    /// </summary>
    public static int Keep(string level, int earned)
    {
        earned = Math.Clamp(earned, 0, StarRule.Most);
        var record = Read();
        var before = Of(record, level);
        if (earned <= before)
        {
            return 0;
        }

        record.stars ??= new Dictionary<string, int>(StringComparer.Ordinal);
        record.stars[level] = earned;
        // The record first: a crash between the two writes loses a payment, never pays twice.
        QX_DataControl_UserDataController.SaveData(record);
        var gained = earned - before;
        QX_Events_Coin_AddCoinEvent.Send(gained * StarRule.CoinsPerStar, true);
        QX_Events_Coin_UpdateCoinCountersEvent.Send();
        return gained;
    }
}
