// TEMPORARY compile shims for APIs other branches provide; deleted before merge.
#pragma warning disable
namespace Core
{
    using PoseParty.Engine;
    /// <summary>
    /// Generic is 0, so a field of this type left unset reads as Generic; None is a separate value,
    /// 5, and has to be assigned.
    /// </summary>
    public enum ScreenCode { Generic = 0, Start = 1, GamePlay = 2, LevelEndWin = 3, LevelEndFail = 4, None = 5 }
    public interface QX_EventSystem_IEventSubscriber { void SubscribeEvents(); void UnsubscribeEvents(); }
    /// <summary>
    /// Both methods are virtual and empty, so a subclass overrides just those it needs. This class
    /// does not call them itself: subscribing happens when other code calls in.
    /// </summary>
    public class QX_EventSystem_EventListener : Behaviour, QX_EventSystem_IEventSubscriber { public virtual void SubscribeEvents() {} public virtual void UnsubscribeEvents() {} }
}
namespace Core.Events
{
    public class ProgressionStatusEventArgs : EventArgs { public int levelIndex; }
}
namespace Core.Events.ProgressionEvents
{
    /// <summary>
    /// The bodies are empty: Subscribe keeps no handler and Send calls none, so callers compile and
    /// run but no handler is reached through this class.
    /// </summary>
    public static class QX_Events_Progression_ProgressionEvent { public static void Subscribe(Action a) {} public static void Unsubscribe(Action a) {} public static void Send() {} }
}
namespace Core.Events
{
    /// <summary>
    /// Typed as Delegate, so handlers of any signature are accepted and the compiler does not check
    /// their parameters.
    /// </summary>
    public static class QX_Events_Progression_ProgressionStatusEvent { public static void Subscribe(Delegate a) {} public static void Unsubscribe(Delegate a) {} }
}
namespace Core.Events.LevelEvents
{
    public static class QX_Events_Level_LoadCurrentProgressionEvent { public static void Subscribe(Action a) {} public static void Unsubscribe(Action a) {} public static void Send() {} }
}
namespace Core.Events.LoadingScreenEvents
{
    public static class QX_Events_LoadingScreen_InitializeLoadingScreenEvent { public static void Subscribe(Action a) {} public static void Unsubscribe(Action a) {} public static void Send() {} }
}
namespace Core.Events.UIEvents
{
    public static class QX_Events_UI_SetScreenEvent { public static void Subscribe(Delegate a) {} public static void Unsubscribe(Delegate a) {} }
    public static class QX_Events_UI_SetActiveUIElementEvent { public static void Subscribe(Delegate a) {} public static void Unsubscribe(Delegate a) {} }
}
