using Core;
using Core.Events.LevelEvents;
using Core.Events.ProgressionEvents;
using Core.Events.UIEvents;
using PoseParty.Engine;

namespace PoseParty.Game.Play;

/// <summary>
/// How a pose or runway level ends: the verdict's log line and analytics, the win's progression sent once (as soon
/// as it is won, so the end-of-level screens read the advanced progression), the win's stars, the end screen, and the
/// tap beside its buttons that goes on. A replayed level's win sends no progression and ends the replay.
/// </summary>
public sealed class LevelEnding
{
    private bool _won;
    private bool _progressionSent;

    public void Win()
    {
        _won = true;
        Log.Info("Level Completed");
        Analytics.GameFinished(true, 0);
        StarClock.Current?.Won();
        if (LevelReplay.IsActive)
        {
            // Nothing of the progression moves; whatever goes on next loads the saved progression's level.
            _progressionSent = true;
            LevelReplay.Clear();
        }

        SendProgressionOnce();
        QX_Events_UI_SetScreenEvent.Send(ScreenCode.LevelEndWin);
    }

    public void Lose()
    {
        _won = false;
        Log.Info("Level Failed");
        Analytics.GameFinished(false, 0);
        QX_Events_UI_SetScreenEvent.Send(ScreenCode.LevelEndFail);
    }

    /// <summary>
    /// A tap beside the end screen's buttons goes on, once (<paramref name="loading"/> is the level's guard): a won
    /// level's progression first (if not sent yet), then the load of the level the progression names.
    /// </summary>
    public void TapToGoOn(ref bool loading)
    {
        if (loading || !UIPress.TappedOutsideUI())
        {
            return;
        }

        // The unlock a win completed is seen before the next level, however fast the tap.
        if (_won && PoseParty.Game.Wardrobe.UnlockReveal.Current?.OpenPending() == true)
        {
            return;
        }

        if (_won)
        {
            SendProgressionOnce();
        }

        QX_Events_Level_LoadCurrentProgressionEvent.Send();
        loading = true;
    }

    private void SendProgressionOnce()
    {
        if (!_progressionSent)
        {
            _progressionSent = true;
            QX_Events_Progression_ProgressionEvent.Send();
        }
    }
}
