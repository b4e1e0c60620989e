using Core.Events.LevelEvents;
using PoseParty.Engine;

namespace Core;

/// <summary>A button that requests the level the saved progression points at (the next one after a win).</summary>
public class QX_UIComponents_LevelButton : Behaviour
{
    public virtual void SendLoadNextLevelEvent() => QX_Events_Level_LoadCurrentProgressionEvent.Send();

    public virtual void SendRestartLevelEvent() => QX_Events_Level_LoadCurrentProgressionEvent.Send();
}

/// <summary>Pays the plain reward (through the end-level counter) and requests the next level 3 s later (once the win's unlock reveal is closed).</summary>
public sealed class QX_UIComponents_NoThanksButton : QX_UIComponents_LevelButton
{
    public override void SendLoadNextLevelEvent()
    {
        Core.Events.QX_Events_Coin_AddCoinToTheCounterEvent.Send(1);
        Tweens.DelayedCallUnpaused(QX_UIComponents_BonusScaleButton.LoadDelaySeconds,
            () => PoseParty.Game.Wardrobe.UnlockReveal.AfterReveal(base.SendLoadNextLevelEvent));
    }
}

/// <summary>Receives the UI system's pointer click and turns it into <see cref="OnClick"/>.</summary>
public abstract class QX_UIComponents_UIButton : Behaviour, IPointerClickHandler
{
    public virtual void OnPointerClick(PointerEventData eventData) => OnClick();

    public abstract void OnClick();
}

/// <summary>A clickable element that reloads from the saved progression at once.</summary>
public class QX_UIComponents_LoadCurrentProgressionButton : QX_UIComponents_UIButton
{
    public override void OnClick() => QX_Events_Level_LoadCurrentProgressionEvent.Send();
}
