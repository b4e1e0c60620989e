using Core.UI;
using PoseParty.Engine;

namespace PoseParty.Game.Play;

/// <summary>The pose meter on screen: eases towards the closeness the play system writes into its own slider.</summary>
public sealed class ClosenessSliderFollower : QX_UIComponents_SliderUI
{
    public Slider? source;

    protected override void Update()
    {
        if (source is not null)
        {
            SetRatio(source.normalizedValue);
        }

        base.Update();
    }
}
