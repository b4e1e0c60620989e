using System.Collections;
using Core;
using Core.Events;
using PoseParty.Engine;
using PoseParty.Game.Foundation;
using PoseParty.Game.Play;
using PoseParty.Game.Sound;
using Stylora.CharacterNamespace.Shared;

namespace PoseParty.Game.Wardrobe;

/// <summary>The shelves of the wardrobe.</summary>
public enum WardrobeShelf
{
    Outfits = 0,
    Pieces = 1,
    Stages = 2,
}

/// <summary>
/// The wardrobe screen: the outfit, piece and stage cards page by page, each with its picture, price and
/// owned/wearing marks, and a preview dancer on a turning podium showing the selected card before it is bought: an
/// outfit worn, a piece over the worn look, a stage round the podium. It does nothing per frame: every text changes
/// only on a press, so an idle open shop costs no allocation.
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
    public Image? piecesTab;
    public Image? stagesTab;

    /// <summary>The camera that draws the cards' pictures (drawn on demand, never by the frame loop).</summary>
    public Camera? studioCamera;

    /// <summary>Where a stage's template stands round the podium.</summary>
    public SceneObject? studio;

    /// <summary>The turning podium with the dancer.</summary>
    public Transform? podium;

    public Color normalCard = new(0.23f, 0.12f, 0.42f, 1f);
    public Color selectedCard = new(1f, 0.31f, 0.6f, 1f);
    public Color buyColour = new(1f, 0.31f, 0.6f, 1f);
    public Color idleColour = new(0.43f, 0.35f, 0.59f, 1f);
    public Color tooDearPrice = new(1f, 0.55f, 0.55f, 1f);
    public Color outfitBackdrop = new(0.2f, 0.1f, 0.33f, 1f);

    private readonly List<Canvas> _hidden = [];
    private readonly List<Camera> _paused = [];
    private readonly Dictionary<string, StageView> _stageViews = new(StringComparer.Ordinal);
    private readonly List<WardrobeCardList?> _shelves = [];
    private WardrobeCardList? _outfits;
    private WardrobeCardList? _pieces;
    private WardrobeCardList? _stages;
    private QX_Wardrobe_WardrobeSaveData _record = new();
    private int _balance;
    private WardrobeShelf _shelf;
    private int _page;
    private int _selected;
    private bool _fogBefore;
    private bool _previewShown;

    /// <summary>The shop of the loaded UI scene, if any.</summary>
    public static WardrobeShop? Current => TheOne<WardrobeShop>.Current;

    /// <summary>The page of the shelf shown now, from 0.</summary>
    public int Page => _page;

    public bool IsOpen => screen.Exists() && screen.activeSelf;

    public WardrobeShelf ShelfShown => _shelf;

    /// <summary>The card list of the shelf shown now.</summary>
    public WardrobeCardList? Shelf => ListOf(_shelf);

    public WardrobeCardList? Stages => _stages;

    public WardrobeCard? SelectedCard => Shelf is { } list && _selected >= 0 && _selected < list.cards.Count ? list.cards[_selected] : null;

    public WardrobeCardList? ListOf(WardrobeShelf shelf) => shelf switch
    {
        WardrobeShelf.Pieces => _pieces,
        WardrobeShelf.Stages => _stages,
        _ => _outfits,
    };

    protected override void Awake()
    {
        TheOne<WardrobeShop>.Set(this);
        _outfits = WardrobeCardList.LoadOutfits();
        _pieces = WardrobeCardList.LoadPieces();
        _stages = WardrobeCardList.LoadStages();
        _shelves.Add(_outfits);
        _shelves.Add(_pieces);
        _shelves.Add(_stages);
        if (studioCamera is not null)
        {
            studioCamera.enabled = false;
        }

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
        _shelf = WardrobeShelf.Outfits;
        var worn = _outfits?.cards.FindIndex(c => c is not null && c.itemId == _record.worn) ?? -1;
        _selected = Math.Max(0, worn);
        _page = _selected / Math.Max(1, slots.Count);
        screen?.SetActive(true);
        ShowPreviewStage(GetComponent<Canvas>());
        Refresh();
        Audio.Play(SoundCue.Click);
        if (!WardrobeCardPictures.Current.Drawn)
        {
            // The dancer of the preview finishes building in its first frame; the pictures follow it.
            StartRoutine(DrawPictures());
        }
    }

    /// <summary>Button target.</summary>
    public void UIButton_Close()
    {
        screen?.SetActive(false);
        HidePreviewStage();
        // The player of the level on screen changes at once, not only from the next level on.
        WearWornOutfit.RedressPlayers();
    }

    /// <summary>
    /// The podium alone, for another screen over the level (the unlock's reveal): the dancer in that outfit with the
    /// worn pieces off, turning in the outfit backdrop; the shop's own screen stays shut.
    /// </summary>
    public void ShowOnPodium(string outfitId, Canvas? over)
    {
        ShowPreviewStage(over);
        ShowStage(null);
        if (previewCamera is not null)
        {
            previewCamera.backgroundColor = outfitBackdrop;
        }

        if (previewDancer is not null && !WearWornOutfit.Dress(previewDancer, outfitId))
        {
            WearWornOutfit.Dress(previewDancer, WardrobeCardPictures.BaseOutfit);
        }
    }

    /// <summary>Puts the podium away again, unless the shop itself is open.</summary>
    public void HidePodium()
    {
        if (!IsOpen)
        {
            HidePreviewStage();
        }
    }

    /// <summary>Button target: the outfit shelf.</summary>
    public void UIButton_Outfits() => ShowShelf(WardrobeShelf.Outfits);

    /// <summary>Button target: the piece shelf.</summary>
    public void UIButton_Pieces() => ShowShelf(WardrobeShelf.Pieces);

    /// <summary>Button target: the stage shelf.</summary>
    public void UIButton_Stages() => ShowShelf(WardrobeShelf.Stages);

    /// <summary>Button target.</summary>
    public void UIButton_NextPage() => TurnPage(1);

    /// <summary>Button target.</summary>
    public void UIButton_PreviousPage() => TurnPage(-1);

    /// <summary>
    /// Button target: buys the selected card; an owned outfit is worn, an owned piece put on or taken off.
    /// </summary>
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
        else if (card.IsPiece)
        {
            Wardrobe.TogglePiece(card);
        }
        else if (_shelf == WardrobeShelf.Outfits)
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

    /// <summary>Shows a shelf with one of its cards selected (and previewed).</summary>
    public void Show(WardrobeShelf shelf, int cardIndex)
    {
        _shelf = shelf;
        SelectCard(cardIndex);
    }

    /// <summary>
    /// Shows the stage's template round the podium (built the first time), hiding the others; null hides them all.
    /// The view shown, or null when the stage has no template.
    /// </summary>
    public StageView? ShowStage(string? stageId)
    {
        StageView? shown = null;
        if (stageId is not null && !_stageViews.ContainsKey(stageId) && studio is not null
            && Templates.Exists(StageView.TemplateFolder + stageId))
        {
            var built = Templates.Instantiate(StageView.TemplateFolder + stageId, studio.transform).GetComponent<StageView>();
            if (built is not null)
            {
                _stageViews[stageId] = built;
            }
        }

        foreach (var (id, view) in _stageViews)
        {
            var show = id == stageId;
            view.sceneObject.SetActive(show);
            if (show)
            {
                shown = view;
            }
        }

        return shown;
    }

    private IEnumerator DrawPictures()
    {
        yield return null;
        var pictures = WardrobeCardPictures.Current;
        pictures.Draw(this, _shelves);
        Log.Info($"Wardrobe pictures: {_shelves.Sum(s => s?.cards.Count ?? 0)} cards drawn in {pictures.DrawTime.TotalMilliseconds:F0} ms, {pictures.DrawBytes / 1024} KB allocated");
        Refresh();
    }

    // The podium is a studio, not part of the level: the level's fog stays out of it, as out of the cards.
    private void ShowPreviewStage(Canvas? over)
    {
        if (_previewShown)
        {
            return;
        }

        _previewShown = true;
        _fogBefore = RenderSettings.fog;
        RenderSettings.fog = false;
        preview?.SetActive(true);
        HideCanvasesBelow(over);
    }

    private void HidePreviewStage()
    {
        if (!_previewShown)
        {
            return;
        }

        _previewShown = false;
        RenderSettings.fog = _fogBefore;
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
    }

    // Canvases draw over every camera, so the level's own screens would show through the preview's clear band; and
    // the preview camera clears the whole screen, so the level's cameras would draw for nothing.
    private void HideCanvasesBelow(Canvas? own)
    {
        if (previewCamera is not null)
        {
            foreach (var camera in SceneObject.FindObjectsOfType<Camera>())
            {
                if (!ReferenceEquals(camera, previewCamera) && !ReferenceEquals(camera, studioCamera) && camera.enabled
                    && camera.targetTexture is null && camera.depth < previewCamera.depth)
                {
                    camera.enabled = false;
                    _paused.Add(camera);
                }
            }
        }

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

    private void ShowShelf(WardrobeShelf shelf)
    {
        _shelf = shelf;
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
        SetText(shelfText, $"{ShelfName(_shelf)}  {_page + 1}/{pages}");
        SetColour(outfitsTab, _shelf == WardrobeShelf.Outfits ? buyColour : idleColour);
        SetColour(piecesTab, _shelf == WardrobeShelf.Pieces ? buyColour : idleColour);
        SetColour(stagesTab, _shelf == WardrobeShelf.Stages ? buyColour : idleColour);
        for (var i = 0; i < slots.Count; i++)
        {
            var at = (_page * slots.Count) + i;
            FillSlot(slots[i], list is not null && at < count ? list.cards[at] : null, at == _selected);
        }

        var card = SelectedCard;
        UpdateAction(card);
        UpdatePreview(card);
    }

    private static string ShelfName(WardrobeShelf shelf) => shelf switch
    {
        WardrobeShelf.Pieces => "PIECES",
        WardrobeShelf.Stages => "STAGES",
        _ => "OUTFITS",
    };

    private bool IsWorn(WardrobeCard card) => card.IsPiece
        ? Wardrobe.Wears(_record, card.itemId)
        : _shelf == WardrobeShelf.Outfits && card.itemId == _record.worn;

    private void FillSlot(WardrobeCardSlot slot, WardrobeCard? card, bool selected)
    {
        slot.sceneObject.SetActive(card is not null);
        if (card is null)
        {
            return;
        }

        var owned = Wardrobe.Owns(_record, card.itemId);
        SetColour(slot.background, selected ? selectedCard : normalCard);
        if (slot.picture is not null)
        {
            var sprite = WardrobeCardPictures.Current.SpriteOf(card.itemId);
            slot.picture.sprite = sprite;
            slot.picture.enabled = sprite is not null;
        }

        SetText(slot.title, card.title);
        SetText(slot.price, owned ? string.Empty : card.price.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (slot.price is not null)
        {
            // A price the balance does not exceed cannot be paid yet: the coin manager refuses an equal balance.
            slot.price.color = Wardrobe.CanAfford(_balance, card.price) ? Color.white : tooDearPrice;
        }

        SetText(slot.mark, owned && IsWorn(card) ? "WEARING" : owned ? "OWNED" : NotOwnedMark);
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
        else if (_shelf == WardrobeShelf.Stages)
        {
            SetText(actionText, "OWNED");
            SetColour(actionImage, idleColour);
        }
        else if (card.IsPiece)
        {
            var worn = IsWorn(card);
            SetText(actionText, worn ? "TAKE OFF" : "WEAR");
            SetColour(actionImage, buyColour);
        }
        else
        {
            var worn = IsWorn(card);
            SetText(actionText, worn ? "WEARING" : "WEAR");
            SetColour(actionImage, worn ? idleColour : buyColour);
        }
    }

    // What the selected card looks like on the player: an outfit as it is, a piece over the worn look, a stage round
    // the worn look.
    private void UpdatePreview(WardrobeCard? card)
    {
        var stage = _shelf == WardrobeShelf.Stages && card is not null ? ShowStage(card.itemId) : ShowStage(null);
        if (previewCamera is not null)
        {
            previewCamera.backgroundColor = stage?.sky ?? outfitBackdrop;
        }

        if (previewDancer is null)
        {
            return;
        }

        var outfit = _shelf == WardrobeShelf.Outfits && card is not null ? card.itemId : _record.worn;
        if (!WearWornOutfit.Dress(previewDancer, outfit))
        {
            WearWornOutfit.Dress(previewDancer, WardrobeCardPictures.BaseOutfit);
        }

        // An outfit is shown alone; elsewhere the pieces worn stay on, with a selected piece in its group.
        if (_shelf != WardrobeShelf.Outfits)
        {
            var worn = card is not null && card.IsPiece ? WornPieces.With(_record.wornPieces, card, _pieces) : _record.wornPieces;
            WornPieces.Apply(previewDancer, worn, _pieces);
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
