using PoseParty.Engine;

namespace Core;

/// <summary>A component that holds its event registrations exactly while it is enabled.</summary>
public class QX_EventSystem_EventListener : Behaviour, QX_EventSystem_IEventSubscriber
{
    protected override void OnEnable() => SubscribeEvents();

    protected override void OnDisable() => UnsubscribeEvents();

    public virtual void SubscribeEvents()
    {
    }

    public virtual void UnsubscribeEvents()
    {
    }
}
