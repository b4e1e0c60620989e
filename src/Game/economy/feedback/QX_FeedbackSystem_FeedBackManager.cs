/*
 * Connects feedback events to the text objects that display them. At boot it indexes the asset's
 * entries by type and then listens for events. Text objects register themselves through Subscribe,
 * which hands them the entry for their type, and leave through Unsubscribe. An event then reaches
 * PlayFeedback on every registered text of the requested type, and the text itself decides whether
 * to play.
 */
using Core.Events;
using PoseParty.Engine;

namespace Core;

/// <summary>Plays the registered feedback texts of a type when the feedback event asks for them.</summary>
public sealed class QX_FeedbackSystem_FeedBackManager : QX_Patterns_SingletonMono<QX_FeedbackSystem_FeedBackManager>, QX_EventSystem_IEventSubscriber
{
    public QX_FeedbackSystem_FeedbackInfo? feedBackInfo;

    private List<QX_FeedbackSystem_FeedBackText> _feedbackTexts = [];
    private Dictionary<FeedbackType, QX_FeedbackSystem_Feedback> _feedbacks = [];
    private Action<FeedbackType, float>? _onShort;
    private Action<FeedbackType, string, float>? _onLong;

    public void Subscribe(QX_FeedbackSystem_FeedBackText feedBackText)
    {
        // A type without an entry is refused, so its text is not listed and events do not reach
        // it. With no feedBackInfo set, that applies to every type.
        if (!_feedbacks.TryGetValue(feedBackText.feedBackType, out var feedback))
        {
            Log.Error("No feedback defined in resources for key " + feedBackText.feedBackType);
            return;
        }

        feedBackText.feedback = feedback;
        // Registering again refreshes the entry but adds no second listing, which would call
        // PlayFeedback twice per event.
        if (!_feedbackTexts.Contains(feedBackText))
        {
            _feedbackTexts.Add(feedBackText);
        }
    }

    public void Unsubscribe(QX_FeedbackSystem_FeedBackText feedBackText) => _feedbackTexts.Remove(feedBackText);

    public void ShowAndHideText(FeedbackType feedback, float speedRatio) => ShowAndHideText(feedback, string.Empty, speedRatio);

    public void ShowAndHideText(FeedbackType feedback, string additionalString, float speedRatio)
    {
        for (var i = 0; i < _feedbackTexts.Count; i++)
        {
            if (_feedbackTexts[i].feedBackType == feedback)
            {
                _feedbackTexts[i].PlayFeedback(speedRatio, additionalString);
            }
        }
    }

    protected override void UseThisInsteadOfBoot()
    {
        // The entries must be loaded before texts register, since Subscribe looks them up only at
        // that moment.
        LoadFeedBacks();
        _feedbackTexts = [];
        SubscribeEvents();
    }

    protected override void OnDestroy() => UnsubscribeEvents();

    public void SubscribeEvents()
    {
        // The delegate type of each field picks the overload: two parameters here, three below.
        // Both are kept so that UnsubscribeEvents passes the same instances.
        _onShort ??= ShowAndHideText;
        _onLong ??= ShowAndHideText;
        QX_Events_Feedback_FeedbackEvent.Subscribe(_onShort);
        QX_Events_Feedback_FeedbackEvent.Subscribe(_onLong);
    }

    public void UnsubscribeEvents()
    {
        if (_onShort is not null && _onLong is not null)
        {
            QX_Events_Feedback_FeedbackEvent.Unsubscribe(_onShort);
            QX_Events_Feedback_FeedbackEvent.Unsubscribe(_onLong);
        }
    }

    private void LoadFeedBacks()
    {
        _feedbacks = [];
        if (feedBackInfo is null)
        {
            return;
        }

        foreach (var entry in feedBackInfo.feedBacks)
        {
            // If the asset lists a type twice, the later entry replaces the earlier one.
            _feedbacks[entry.feedbackType] = entry;
        }
    }
}
