using PoseParty.Engine;

namespace Core;

/// <summary>Where this frame's press began: a press on a widget (a panel's button, the speaker) belongs to the UI.</summary>
public static class UIPress
{
    /// <summary>True while the pointer is over a raycast-target widget of the current event system.</summary>
    public static bool IsOverUI()
    {
        var events = EventSystem.current;
        return events.Exists() && events.IsPointerOverGameObject();
    }

    /// <summary>A press that began this frame away from every widget: the game's own tap (while a modal screen is open every press is that screen's).</summary>
    public static bool TappedOutsideUI() => Input.GetMouseButtonDown(0) && !PoseParty.Game.UI.ModalStack.AnyOpen && !IsOverUI();
}
