/*
 * Shows one run's progress as a percentage text and a picture fill, both drawn from the inherited
 * currentValue. InitUnlockScreen sets the target and start values, then draws once;
 * OnUpdateCurrentValue redraws and switches on effects that are still inactive once the fill
 * passes the threshold.
 */
using System.Globalization;
using Core;
using PoseParty.Engine;

namespace CoreFramework;

/// <summary>The picture of one run: its fill and percentage count up; the effects switch on once it is full.</summary>
public sealed class UnlockScreenUiObject : QX_Coinsystem_CounterUI
{
    private const float FullFill = 0.98f;

    public Text? percent;
    public Image? fullImage;

    [Serialize] private List<SceneObject> _activateObjects = [];

    public void InitUnlockScreen(float currentPercent, float targetPercent, List<SceneObject> activateEffectObject)
    {
        _activateObjects = activateEffectObject;
        targetValue = (int)targetPercent;
        currentValue = (int)currentPercent;
        OnUpdateCurrentValue();
    }

    protected override void OnUpdateCurrentValue()
    {
        if (percent is not null)
        {
            // Both shares are rounded up, so the target can pass 100: the last of three levels
            // starts at 67 and adds 34, giving 101, which the clamp shows as 100%.
            percent.text = Math.Clamp(currentValue, 0, 100).ToString(CultureInfo.InvariantCulture) + "%";
        }

        if (fullImage is not null)
        {
            fullImage.fillAmount = currentValue / 100f;
        }

        if (_activateObjects.Count == 0 || fullImage is null)
        {
            return;
        }

        foreach (var effect in _activateObjects)
        {
            // The test is strict: a value of 98 does not pass, 99 does.
            if (effect.Exists() && !effect.activeSelf && fullImage.fillAmount > FullFill)
            {
                effect.SetActive(true);
            }
        }
    }
}
