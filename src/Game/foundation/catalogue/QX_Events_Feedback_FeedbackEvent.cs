namespace Core.Events;

/// <summary>Shows a feedback text of a type, optionally with an additional string; the duration is a speed ratio.</summary>
public sealed class QX_Events_Feedback_FeedbackEvent : QX_Events_GameEvent
{
    private QX_Events_Feedback_FeedbackEvent()
    {
    }

    public static void Send(FeedbackType feedbackType, float duration = 1f) =>
        QX_EventSystem_EventKey<QX_Events_Feedback_FeedbackEvent>.Send(feedbackType, duration);

    public static void Send(FeedbackType feedbackType, string additionalString, float duration = 1f) =>
        QX_EventSystem_EventKey<QX_Events_Feedback_FeedbackEvent>.Send(feedbackType, additionalString, duration);

    /// <summary>Takes a handler of any shape; it runs for the sends with as many values as it has parameters.</summary>
    public static void Subscribe(Delegate handler) => typeof(QX_Events_Feedback_FeedbackEvent).Subscribe(handler);

    public static void Unsubscribe(Delegate handler) => typeof(QX_Events_Feedback_FeedbackEvent).Unsubscribe(handler);
}
