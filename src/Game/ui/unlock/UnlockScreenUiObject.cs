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

    /// <summary>The name of what the run gives, its outline picture, and the picture of a coin gift.</summary>
    public Text? title;
    public Image? outline;
    public Sprite? coinSprite;

    [Serialize] private List<SceneObject> _activateObjects = [];
    private Sprite? _outfitSprite;

    public void InitUnlockScreen(float currentPercent, float targetPercent, List<SceneObject> activateEffectObject)
    {
        _activateObjects = activateEffectObject;
        targetValue = (int)targetPercent;
        currentValue = (int)currentPercent;
        OnUpdateCurrentValue();
    }

    /// <summary>Shows what the run really gives: the outfit's name and colour, or the coin gift's coin.</summary>
    public void ShowGift(PoseParty.Game.Wardrobe.UnlockGift gift)
    {
        if (title is not null)
        {
            title.text = gift.IsOutfit ? gift.Title : "+" + gift.CoinsPaid.ToString(CultureInfo.InvariantCulture) + " coins";
        }

        _outfitSprite ??= fullImage?.sprite;
        var sprite = gift.IsOutfit || coinSprite is null ? _outfitSprite : coinSprite;
        if (fullImage is not null)
        {
            fullImage.sprite = sprite;
            fullImage.color = gift.Colour;
        }

        if (outline is not null)
        {
            outline.sprite = sprite;
        }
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
