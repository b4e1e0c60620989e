using Core.Events.ProgressionEvents;

namespace Core.Editing;

/// <summary>
/// A development button that skips the current level: it reloads from the saved progression like its base button,
/// then advances the progression.
/// </summary>
public class QX_Development_SendProgressionNextLevelButton : QX_UIComponents_LoadCurrentProgressionButton
{
    /// <summary>Load first, progression second.</summary>
    public override void OnClick()
    {
        base.OnClick();
        QX_Events_Progression_ProgressionEvent.Send();
    }
}
