using Core;
using Core.Events;
using PoseParty.Engine;
using PoseParty.Game.Foundation;
using PoseParty.Game.Play;
using PoseParty.Game.Sound;
using Stylora.CharacterNamespace.Shared;

namespace PoseParty.Game.Wardrobe;

/// <summary>
/// The wardrobe screen: the outfit and stage cards page by page, with price and owned/wearing marks, and a preview
/// dancer on a turning podium wearing the selected outfit. It does nothing per frame: every text changes only on a
/// press, so an idle open shop costs no allocation.
/// </summary>
public sealed class WardrobeShop : Behaviour
{
    private const string NotOwnedMark = "";

    public SceneObject? screen;
    public SceneObject? preview;
    public Camera? previewCamera;
    public CharacterCustomizer? previewDancer;
    public List<WardrobeCardSlot> slots = [];
    public Text? balanceText;
    public Text? shelfText;
    public Text? actionText;
    public Image? actionImage;
    public Image? outfitsTab;
    public Image? stagesTab;
    public Color normalCard = new(0.23f, 0.12f, 0.42f, 0.95f);
    public Color selectedCard = new(1f, 0.31f, 0.6f, 1f);
    public Color buyColour = new(1f, 0.31f, 0.6f, 1f);
    public Color idleColour = new(0.43f, 0.35f, 0.59f, 1f);
    public Color tooDearPrice = new(1f, 0.55f, 0.55f, 1f);
    public Color outfitBackdrop = new(0.2f, 0.1f, 0.33f, 1f);

    private readonly List<Canvas> _hidden = [];
    private readonly List<Camera> _paused = [];
    private WardrobeCardList? _outfits;
    private WardrobeCardList? _stages;
    private QX_Wardrobe_WardrobeSaveData _record = new();
    private int _balance;
    private bool _showStages;
    private int _page;
    private int _selected;

    /// <summary>The shop of the loaded UI scene, if any.</summary>
    public static WardrobeShop? Current => TheOne<WardrobeShop>.Current;

    /// <summary>The page of the shelf shown now, from 0.</summary>
    public int Page => _page;

    public bool IsOpen => screen.Exists() && screen.activeSelf;

    /// <summary>The card list of the shelf shown now.</summary>
    public WardrobeCardList? Shelf => _showStages ? _stages : _outfits;

    public WardrobeCard? SelectedCard => Shelf is { } list && _selected >= 0 && _selected < list.cards.Count ? list.cards[_selected] : null;

    protected override void Awake()
    {
        TheOne<WardrobeShop>.Set(this);
        _outfits = WardrobeCardList.LoadOutfits();
        _stages = WardrobeCardList.LoadStages();
        screen?.SetActive(false);
        preview?.SetActive(false);
    }

    protected override void OnDestroy() => TheOne<WardrobeShop>.Clear(this);

    /// <summary>Shows the shop on the outfit shelf with the worn outfit selected.</summary>
    public void Open()
    {
        // The unlock screen's outfits are in the wardrobe as soon as they are earned, before the next level dresses.
        if (!QX_ProgressionSystem_ProgressionManager.IsNull)
        {
            WearWornOutfit.GiftEarnedUnlocks(UnlockRewards.Load(), QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
        }

        _record = Wardrobe.Read();
        _balance = Wardrobe.Balance();
        _showStages = false;
        var worn = _outfits?.cards.FindIndex(c => c is not null && c.itemId == _record.worn) ?? -1;
        _selected = Math.Max(0, worn);
        _page = _selected / Math.Max(1, slots.Count);
        screen?.SetActive(true);
        preview?.SetActive(true);
        HideCanvasesBelow();
        Refresh();
        Audio.Play(SoundCue.Click);
    }

    /// <summary>Button target.</summary>
    public void UIButton_Close()
    {
        screen?.SetActive(false);
        preview?.SetActive(false);
        foreach (var canvas in _hidden)
        {
            if (canvas.Exists())
            {
                canvas.enabled = true;
            }
        }

        _hidden.Clear();
        foreach (var camera in _paused)
        {
            if (camera.Exists())
            {
                camera.enabled = true;
            }
        }

        _paused.Clear();
        // The player of the level on screen changes at once, not only from the next level on.
        var worn = Wardrobe.Read().worn;
        foreach (var wearer in SceneObject.FindObjectsOfType<WearWornOutfit>())
        {
            if (wearer.GetComponent<CharacterCustomizer>() is { } customizer)
            {
                WearWornOutfit.Dress(customizer, worn);
            }
        }
    }

    /// <summary>Button target: the outfit shelf.</summary>
    public void UIButton_Outfits() => ShowShelf(false);

    /// <summary>Button target: the stage shelf.</summary>
    public void UIButton_Stages() => ShowShelf(true);

    /// <summary>Button target.</summary>
    public void UIButton_NextPage() => TurnPage(1);

    /// <summary>Button target.</summary>
    public void UIButton_PreviousPage() => TurnPage(-1);

    /// <summary>Button target: buys the selected card, or wears it when it is an outfit already owned.</summary>
    public void UIButton_Action()
    {
        var card = SelectedCard;
        if (card is null)
        {
            return;
        }

        if (!Wardrobe.Owns(_record, card.itemId))
        {
            if (Wardrobe.Buy(card) == WardrobePurchase.NotEnoughCoins)
            {
                QX_Events_Feedback_FeedbackEvent.Send(FeedbackType.Warning);
            }
        }
        else if (!_showStages)
        {
            Wardrobe.Wear(card.itemId);
        }

        _record = Wardrobe.Read();
        _balance = Wardrobe.Balance();
        Refresh();
    }

    /// <summary>Selects the card shown in that place of the grid.</summary>
    public void SelectSlot(int index)
    {
        var at = (_page * slots.Count) + index;
        if (Shelf is { } list && at < list.cards.Count)
        {
            _selected = at;
            Refresh();
        }
    }

    /// <summary>Selects a card of the current shelf by its position in the list.</summary>
    public void SelectCard(int cardIndex)
    {
        if (Shelf is { } list && cardIndex >= 0 && cardIndex < list.cards.Count)
        {
            _selected = cardIndex;
            _page = cardIndex / Math.Max(1, slots.Count);
            Refresh();
        }
    }

    // Canvases draw over every camera, so the level's own screens would show through the preview's clear band; and
    // the preview camera clears the whole screen, so the level's cameras would draw for nothing.
    private void HideCanvasesBelow()
    {
        if (previewCamera is not null)
        {
            foreach (var camera in SceneObject.FindObjectsOfType<Camera>())
            {
                if (!ReferenceEquals(camera, previewCamera) && camera.enabled && camera.targetTexture is null
                    && camera.depth < previewCamera.depth)
                {
                    camera.enabled = false;
                    _paused.Add(camera);
                }
            }
        }

        var own = GetComponent<Canvas>();
        if (own is null)
        {
            return;
        }

        foreach (var canvas in SceneObject.FindObjectsOfType<Canvas>())
        {
            if (!ReferenceEquals(canvas, own) && canvas.enabled && canvas.sortingOrder < own.sortingOrder)
            {
                canvas.enabled = false;
                _hidden.Add(canvas);
            }
        }
    }

    private void ShowShelf(bool stages)
    {
        _showStages = stages;
        _page = 0;
        _selected = 0;
        Refresh();
    }

    private void TurnPage(int step)
    {
        var count = Shelf?.cards.Count ?? 0;
        var pages = Math.Max(1, (count + slots.Count - 1) / Math.Max(1, slots.Count));
        _page = (_page + step + pages) % pages;
        _selected = Math.Min(_page * slots.Count, Math.Max(0, count - 1));
        Refresh();
    }

    private void Refresh()
    {
        var list = Shelf;
        var count = list?.cards.Count ?? 0;
        var pages = Math.Max(1, (count + slots.Count - 1) / Math.Max(1, slots.Count));
        SetText(balanceText, _balance.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(shelfText, $"{(_showStages ? "STAGES" : "OUTFITS")}  {_page + 1}/{pages}");
        SetColour(outfitsTab, _showStages ? idleColour : buyColour);
        SetColour(stagesTab, _showStages ? buyColour : idleColour);
        for (var i = 0; i < slots.Count; i++)
        {
            var at = (_page * slots.Count) + i;
            FillSlot(slots[i], list is not null && at < count ? list.cards[at] : null, at == _selected);
        }

        var card = SelectedCard;
        UpdateAction(card);
        UpdatePreview(card);
    }

    private void FillSlot(WardrobeCardSlot slot, WardrobeCard? card, bool selected)
    {
        slot.sceneObject.SetActive(card is not null);
        if (card is null)
        {
            return;
        }

        var owned = Wardrobe.Owns(_record, card.itemId);
        var wearing = !_showStages && owned && card.itemId == _record.worn;
        SetColour(slot.background, selected ? selectedCard : normalCard);
        SetColour(slot.swatch, card.colour);
        SetText(slot.title, card.title);
        SetText(slot.price, owned ? string.Empty : card.price.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (slot.price is not null)
        {
            // A price the balance does not exceed cannot be paid yet: the coin manager refuses an equal balance.
            slot.price.color = Wardrobe.CanAfford(_balance, card.price) ? Color.white : tooDearPrice;
        }

        SetText(slot.mark, wearing ? "WEARING" : owned ? "OWNED" : NotOwnedMark);
    }

    private void UpdateAction(WardrobeCard? card)
    {
        if (card is null)
        {
            SetText(actionText, string.Empty);
            return;
        }

        var owned = Wardrobe.Owns(_record, card.itemId);
        if (!owned)
        {
            SetText(actionText, "BUY  " + card.price.ToString(System.Globalization.CultureInfo.InvariantCulture));
            SetColour(actionImage, Wardrobe.CanAfford(_balance, card.price) ? buyColour : idleColour);
        }
        else if (_showStages)
        {
            SetText(actionText, "OWNED");
            SetColour(actionImage, idleColour);
        }
        else
        {
            var worn = card.itemId == _record.worn;
            SetText(actionText, worn ? "WEARING" : "WEAR");
            SetColour(actionImage, worn ? idleColour : buyColour);
        }
    }

    private void UpdatePreview(WardrobeCard? card)
    {
        if (previewCamera is not null)
        {
            previewCamera.backgroundColor = _showStages && card is not null ? card.colour : outfitBackdrop;
        }

        var outfit = _showStages ? _record.worn : card?.itemId ?? string.Empty;
        if (previewDancer is not null && !WearWornOutfit.Dress(previewDancer, outfit))
        {
            WearWornOutfit.Dress(previewDancer, "Character1");
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null && !string.Equals(text.text, value, StringComparison.Ordinal))
        {
            text.text = value;
        }
    }

    private static void SetColour(Image? image, Color colour)
    {
        if (image is not null)
        {
            image.color = colour;
        }
    }
}
