/*
 * Routes fill requests to the fills of one bar and reports their arrivals. An event whose id
 * matches the bar's sets a new target on the fill at the given index; Update then advances the
 * fills frame by frame and moves their handles. When a fill arrives, its own event comes back
 * through OnProgressBarFill and is raised again as the bar's FillEvent with the fill's index.
 */
using Core.Events.UIEvents;
using PoseParty.Engine;

namespace Core.UI;

/// <summary>A bar of one or more easing fills, driven by the progress-bar fill event addressed by its id.</summary>
public class QX_UIComponents_ProgressBar : QX_UISystem_UIElement
{
    public delegate void ProgressBarFillEvents(int index);

    public List<QX_UIComponents_ProgressBarFillData> fillData = [];
    public RectTransform? handleStartTransform;
    public RectTransform? handleEndTransform;

    private Action<string, float, int>? _onFillEvent;
    private QX_UIComponents_ProgressBarFillData.FillEvents? _onFill;

    public event ProgressBarFillEvents? FillEvent;

    public override void SubscribeEvents()
    {
        base.SubscribeEvents();
        // The delegates are kept so that unsubscribing passes the same instances that were
        // subscribed.
        _onFillEvent ??= OnProgressBarFillEvent;
        _onFill ??= OnProgressBarFill;
        QX_Events_UI_ProgressBarFillEvent.Subscribe(_onFillEvent);
        for (var i = 0; i < fillData.Count; i++)
        {
            // Attaches to the fills in the list at this moment; one added later still eases, but
            // the bar does not report its arrival.
            fillData[i].FillEvent += _onFill;
        }
    }

    public override void UnsubscribeEvents()
    {
        base.UnsubscribeEvents();
        if (_onFillEvent is not null)
        {
            QX_Events_UI_ProgressBarFillEvent.Unsubscribe(_onFillEvent);
        }

        for (var i = 0; i < fillData.Count; i++)
        {
            fillData[i].FillEvent -= _onFill;
        }
    }

    public virtual void SetRatio(float ratio, int targetIndex) => Fill(targetIndex).SetRatio(ratio);

    /// <summary>
    /// Gives the eased value, not the target, so a read straight after SetRatio still returns the
    /// old figure.
    /// </summary>
    public virtual float GetRatio(int targetIndex) => Fill(targetIndex).CurrentValue;

    protected override void Update()
    {
        for (var i = 0; i < fillData.Count; i++)
        {
            var fill = fillData[i];
            fill.Update();
            if (fill.setHandle && handleStartTransform is not null && handleEndTransform is not null)
            {
                // Runs after the fill's Update because the handle is placed from the value
                // computed there.
                fill.SetHandle(handleStartTransform, handleEndTransform);
            }
        }
    }

    protected virtual void OnProgressBarFill(QX_UIComponents_ProgressBarFillData progressBarFillData)
    {
        if (FillEvent is not null)
        {
            // The index is looked up at arrival time and is -1 if the fill has left the list.
            FillEvent(fillData.IndexOf(progressBarFillData));
        }
    }

    private void OnProgressBarFillEvent(string elementId, float ratio, int index)
    {
        if (string.Equals(elementId, id, StringComparison.Ordinal))
        {
            SetRatio(ratio, index);
        }
    }

    /// <summary>
    /// The cast to uint turns -1 into 4294967295, so one comparison rejects negative and too large
    /// indexes alike; with two fills only 0 and 1 pass.
    /// </summary>
    private QX_UIComponents_ProgressBarFillData Fill(int index) =>
        (uint)index < (uint)fillData.Count
            ? fillData[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"The progress bar '{id}' has {fillData.Count} fills.");
}
