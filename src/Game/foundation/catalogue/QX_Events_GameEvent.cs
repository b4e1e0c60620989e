namespace Core.Events;

/// <summary>Common base of the event marker classes; it takes no part in dispatch.</summary>
public abstract class QX_Events_GameEvent
{
}
