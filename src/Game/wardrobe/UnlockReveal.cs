using System.Collections;
using System.Globalization;
using Core;
using Core.Events.UIEvents;
using PoseParty.Engine;
using PoseParty.Game.Foundation;
using PoseParty.Game.Play;
using PoseParty.Game.Sound;

namespace PoseParty.Game.Wardrobe;

/// <summary>
/// The unlock's own screen: when the level just won completes a run of levels, the run is paid at once and, once
/// the win panel's payout has landed, this screen shows the new outfit worn by the player on the wardrobe's turning
/// podium, with "Wear it" and "Later" (or, with every outfit owned, the coin gift). It is one screen over the win
/// panel, on the modal stack through the <c>ModalScreen</c> of its root (its way back for Esc is "Later"):
/// <see cref="Open"/> and <see cref="Close"/>.
/// Nothing runs per frame while it is open: its texts change only when it opens.
/// </summary>
public sealed class UnlockReveal : Behaviour
{
    /// <summary>How long the win panel shows alone first, so its coins land before the reveal covers it.</summary>
    public float openDelay = 1.6f;

    public SceneObject? screen;
    public Text? heading;
    public Text? title;
    public Text? caption;
    public SceneObject? wearButton;
    public Text? laterText;

    private Action<ScreenCode>? _onScreen;
    private UnlockGift? _shown;
    private UnlockGift? _pending;
    private UnlockGift? _paid;
    private Action? _afterClose;

    /// <summary>The reveal of the loaded UI scene, if any.</summary>
    public static UnlockReveal? Current => TheOne<UnlockReveal>.Current;

    public bool IsOpen => screen.Exists() && screen.activeSelf;

    /// <summary>What the open reveal shows, or null.</summary>
    public UnlockGift? Shown => IsOpen ? _shown : null;

    /// <summary>What the last win paid (shown or still waiting), or null when it completed no run.</summary>
    public UnlockGift? PaidThisWin => _paid;

    /// <summary>Whether a paid run waits to be revealed (the win panel's payout still landing).</summary>
    public bool IsPending => _pending is not null;

    protected override void Awake()
    {
        TheOne<UnlockReveal>.Set(this);
        screen?.SetActive(false);
    }

    protected override void OnEnable()
    {
        _onScreen ??= OnScreen;
        QX_Events_UI_SetScreenEvent.Subscribe(_onScreen);
    }

    protected override void OnDisable()
    {
        if (_onScreen is not null)
        {
            QX_Events_UI_SetScreenEvent.Unsubscribe(_onScreen);
        }
    }

    protected override void OnDestroy() => TheOne<UnlockReveal>.Clear(this);

    /// <summary>Shows the gift: an outfit on the podium, worn by the player's look, or the coins paid instead.</summary>
    public void Open(UnlockGift gift)
    {
        _pending = null;
        _shown = gift;
        screen?.SetActive(true);
        SetText(heading, gift.IsOutfit ? "NEW OUTFIT!" : "COIN GIFT!");
        SetText(title, gift.IsOutfit ? gift.Title : "+" + gift.CoinsPaid.ToString(CultureInfo.InvariantCulture) + " coins");
        SetText(caption, gift.IsOutfit ? "Unlocked for your wardrobe" : "You own every unlock outfit already");
        SetText(laterText, gift.IsOutfit ? "LATER" : "GREAT");
        wearButton?.SetActive(gift.IsOutfit);
        // The canvases under the reveal's (raised by the modal stack as it opened) go while the podium shows.
        WardrobeShop.Current?.ShowOnPodium(gift.IsOutfit ? gift.OutfitId : Wardrobe.Read().worn, GetComponent<Canvas>());
        Audio.Play(SoundCue.ShowRight);
    }

    /// <summary>Opens the waiting reveal at once (a tap to go on comes before the delay is over); false when none waits.</summary>
    public bool OpenPending()
    {
        if (_pending is not { } gift || WardrobeShop.Current is { IsOpen: true })
        {
            return false;
        }

        Open(gift);
        return true;
    }

    /// <summary>Hides the reveal and its podium; the win panel under it is as it was (or the next level comes, when its load waited).</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        screen?.SetActive(false);
        WardrobeShop.Current?.HidePodium();
        if (_afterClose is { } load)
        {
            _afterClose = null;
            load();
        }
    }

    /// <summary>
    /// Runs the win panel's load of the next level now, or once the reveal of this win's unlock is closed: a choice
    /// made before the reveal came (its timer running out while the reveal shows) never takes the reveal away unseen.
    /// </summary>
    public static void AfterReveal(Action load)
    {
        if (Current is { } reveal && (reveal.IsOpen || reveal.OpenPending() || reveal.IsPending))
        {
            reveal._afterClose = load;
            return;
        }

        load();
    }

    /// <summary>Button target: wears the new outfit from now on (the level's player too) and closes.</summary>
    public void UIButton_Wear()
    {
        if (_shown is { IsOutfit: true } gift && Wardrobe.Wear(gift.OutfitId))
        {
            WearWornOutfit.RedressPlayers();
        }

        Close();
    }

    /// <summary>Button target: keeps the outfit in the wardrobe, unworn, and closes.</summary>
    public void UIButton_Later() => Close();

    private void OnScreen(ScreenCode code)
    {
        if (code != ScreenCode.LevelEndWin || QX_ProgressionSystem_ProgressionManager.IsNull)
        {
            return;
        }

        // Paid at once (the progression is already advanced), so the wardrobe opened meanwhile never pays it twice.
        var gift = WearWornOutfit.PayEarnedUnlocks(UnlockRewards.Load(), QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
        _paid = gift;
        if (gift is not null)
        {
            _pending = gift;
            StartRoutine(OpenAfterPayout());
        }
    }

    private IEnumerator OpenAfterPayout()
    {
        yield return Wait.Seconds(openDelay);
        while (_pending is not null && !OpenPending())
        {
            yield return null;
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }
}
