using _Scripts._UI;

namespace Stylora.Guides;

/// <summary>A guide that plays a hand gesture on the hand guide when activated.</summary>
public class QX_Guide_GuideWithTypeUIActivator : QX_Guide_Guide
{
    public QX_Guide_GuideWithTypeUI.TypeOfGuide typeOfGuide;

    public override void Activate() => QX_Guide_GuideWithTypeUI.Instance.SetGuide(typeOfGuide);
}
