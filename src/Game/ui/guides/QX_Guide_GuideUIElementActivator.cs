using Core.Events.UIEvents;

namespace Stylora.Guides;

/// <summary>A guide that shows a UI element while active and hides it when completed.</summary>
public class QX_Guide_GuideUIElementActivator : QX_Guide_Guide
{
    public string uiElementID = string.Empty;

    public override void Activate() => QX_Events_UI_SetActiveUIElementEvent.Send(uiElementID, true);

    public override void Complete() => QX_Events_UI_SetActiveUIElementEvent.Send(uiElementID, false);
}
