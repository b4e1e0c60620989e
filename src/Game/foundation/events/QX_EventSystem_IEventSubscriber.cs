namespace Core;

/// <summary>A class that registers its event handlers; its own code decides when each call happens.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1715:Identifiers should have correct prefix", Justification = "Framework classes keep their QX_ prefix.")]
public interface QX_EventSystem_IEventSubscriber
{
    void SubscribeEvents();

    void UnsubscribeEvents();
}
