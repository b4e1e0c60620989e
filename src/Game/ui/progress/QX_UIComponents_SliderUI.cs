using PoseParty.Engine;

namespace Core.UI;

/// <summary>Eases a slider widget towards a target value instead of letting it jump.</summary>
public class QX_UIComponents_SliderUI : Behaviour
{
    public Slider? slider;
    public float targetValue;
    public float lerpSpeed = 8f;

    protected override void Update()
    {
        if (slider is not null)
        {
            slider.value = Mathf.Lerp(slider.value, targetValue, Time.deltaTime * lerpSpeed);
        }
    }

    /// <summary>The target becomes that share of the slider's maximum, as a whole number.</summary>
    protected virtual void SetRatio(float ratio)
    {
        if (slider is not null)
        {
            targetValue = MathF.Truncate(slider.maxValue * ratio);
        }
    }
}
