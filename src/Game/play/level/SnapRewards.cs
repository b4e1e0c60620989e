using Core;
using Core.Events;
using PoseParty.Engine;

namespace PoseParty.Game.Play;

/// <summary>
/// Watches the level's handles: each one that snaps sends a coin flying from it to the counter and a word of praise;
/// the end of the show gets its own word (right or wrong).
/// </summary>
public sealed class SnapRewards : Behaviour
{
    public FeedbackType snapFeedback = FeedbackType.Good;
    public FeedbackType rightShowFeedback = FeedbackType.Win;
    public FeedbackType wrongShowFeedback = FeedbackType.Fail;

    private PlaySystem? _level;
    private bool[] _paid = [];
    private PlaySystem.State _lastState;

    protected override void Update()
    {
        if (!_level.Exists())
        {
            if (PlaySystem.IsNull)
            {
                return;
            }

            _level = PlaySystem.Instance;
            _paid = new bool[_level.IKTargets.Count];
            _lastState = _level.state;
        }

        var targets = _level.IKTargets;
        for (var i = 0; i < targets.Count && i < _paid.Length; i++)
        {
            if (targets[i].isSnapped && !_paid[i])
            {
                _paid[i] = true;
                QX_Events_Coin_CoinCollectEvent.Send(targets[i].transform.position);
                QX_Events_Feedback_FeedbackEvent.Send(snapFeedback, 1f);
            }
        }

        var state = _level.state;
        if (state != _lastState)
        {
            _lastState = state;
            // The verdict is the beat of the Perform press: it plays over the blend and the dance's first second.
            if (state == PlaySystem.State.WatchingShow)
            {
                QX_Events_Feedback_FeedbackEvent.Send(ShowDirector.IsRight(_level) ? rightShowFeedback : wrongShowFeedback, 1f);
            }
        }
    }
}
