/*
 * Carries a player kind and a ratio together, so one handler can tell whose ranking changed.
 */
using PlayerManagement.Enums;

namespace Core.Events.RankingEvent;

/// <summary>Reports a ranking ratio for a kind of player.</summary>
public sealed class QX_Events_Ranking_RankingEvent
{
    private QX_Events_Ranking_RankingEvent()
    {
    }

    /// <summary>
    /// Both values go on unchecked, in the order the handler's parameters expect.
    /// </summary>
    public static void Send(PlayerType playerType, float ratio) =>
        QX_EventSystem_EventKey<QX_Events_Ranking_RankingEvent>.Send(playerType, ratio);

    public static void Subscribe(Action<PlayerType, float> handler) => typeof(QX_Events_Ranking_RankingEvent).Subscribe(handler);

    public static void Unsubscribe(Action<PlayerType, float> handler) => typeof(QX_Events_Ranking_RankingEvent).Unsubscribe(handler);
}
