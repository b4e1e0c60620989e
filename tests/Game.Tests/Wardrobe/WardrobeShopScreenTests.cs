using System.Numerics;
using Core;
using Core.Events;
using PoseParty.Engine;
using PoseParty.Game.Tests.Support;
using PoseParty.Game.Wardrobe;
using Stylora.CharacterNamespace.Shared;
using Stylora.CharacterNamespace.Shared.Enums;

namespace PoseParty.Game.Tests.Wardrobe;

/// <summary>The shop screen of the real UI scene, driven through the pointer on the first level's start screen.</summary>
public sealed class WardrobeShopScreenTests
{
    private sealed class Pointer : IInputSource
    {
        /// <summary>
        /// Null means that no change is waiting; Read sets it back to null, so a press or release
        /// is reported once.
        /// </summary>
        private bool? _button;
        private Vector2 _at;

        public void Press(Vector2 at)
        {
            _at = at;
            _button = true;
        }

        public void Release() => _button = false;

        public void Read(InputSnapshot snapshot)
        {
            snapshot.SetPointer(_at);
            if (_button == true)
            {
                snapshot.PressButton(0);
            }
            else if (_button == false)
            {
                snapshot.ReleaseButton(0);
            }

            _button = null;
        }
    }

    private static Vector2 CentreOf(string method)
    {
        // First, unlike Single, accepts several buttons that call the same method and takes the
        // first one found.
        var button = SceneObject.FindObjectsOfType<Button>().First(b => b.onClick.Any(c => c.method == method));
        return ((RectTransform)button.transform).GetWorldRect().center;
    }

    private static void Tap(GameHost host, Pointer pointer, Vector2 at)
    {
        pointer.Press(at);
        host.Step(1, pointer);
        pointer.Release();
        host.Step(1, pointer);
    }

    private static WardrobeShop StartOnFirstLevel(GameHost host, Pointer pointer)
    {
        host.Start(new GameStartOptions { StartLevel = "Level_Dance_01" });
        host.StepUntil(() => !PlaySystem.IsNull && WardrobeShop.Current is not null, limit: 60);
        host.Step(3, pointer);
        return WardrobeShop.Current!;
    }

    [Fact]
    public void The_start_screen_button_opens_the_shop_which_then_allocates_nothing_and_refuses_an_equal_balance()
    {
        var host = new GameHost();
        try
        {
            var pointer = new Pointer();
            var shop = StartOnFirstLevel(host, pointer);
            var price = WardrobeCardList.LoadOutfits()!.cards[1].price;
            QX_Events_Coin_AddCoinEvent.Send(price, true);

            // The frame of the release (the click) draws the shop.
            pointer.Press(CentreOf("Open"));
            host.Step(1, pointer);
            pointer.Release();
            host.Step(1, pointer);
            Assert.True(shop.IsOpen);
            Assert.Equal(PlaySystem.State.WaitToStart, PlaySystem.Instance.state);

            // The first open draws the cards' pictures once, on the next frame; then the open shop allocates nothing.
            host.Step(30, pointer);
            Assert.True(WardrobeCardPictures.Current.Drawn);
            Assert.All(shop.slots, s => Assert.NotNull(s.picture!.sprite));
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(120, pointer);
            var idle = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, idle);

            // A balance equal to the second card's price: refused, with the short text, and nothing changes.
            Tap(host, pointer, ((RectTransform)shop.slots[1].transform).GetWorldRect().center);
            Assert.Equal(price, shop.SelectedCard!.price);
            Tap(host, pointer, CentreOf("UIButton_Action"));
            Assert.Equal(price, PoseParty.Game.Wardrobe.Wardrobe.Balance());
            Assert.Empty(PoseParty.Game.Wardrobe.Wardrobe.Read().owned);
            var warning = SceneObject.FindObjectsOfType<QX_FeedbackSystem_FeedBackText>().Single(t => t.feedBackType == FeedbackType.Warning);
            Assert.Equal("Not enough coins!", warning.text!.text);

            // The first card, cheaper, is bought, worn, and the player on screen wears it when the shop closes.
            var first = shop.ListOf(WardrobeShelf.Outfits)!.cards[0];
            Tap(host, pointer, ((RectTransform)shop.slots[0].transform).GetWorldRect().center);
            Tap(host, pointer, CentreOf("UIButton_Action"));
            Assert.Equal(price - first.price, PoseParty.Game.Wardrobe.Wardrobe.Balance());
            Tap(host, pointer, CentreOf("UIButton_Action"));
            Assert.Equal(first.itemId, PoseParty.Game.Wardrobe.Wardrobe.Read().worn);
            Tap(host, pointer, CentreOf("UIButton_Close"));
            Assert.False(shop.IsOpen);
            var player = SceneObject.FindObjectOfType<WearWornOutfit>()!.GetComponent<CharacterCustomizer>()!;
            Assert.Equal(first.itemId, player.SelectedData!.outfitType.ToString());
        }
        finally
        {
            host.Dispose();
        }
    }

    [Fact]
    public void Pieces_show_on_the_podium_before_buying_and_any_owned_combination_is_worn_over_the_outfit()
    {
        var host = new GameHost();
        try
        {
            var pointer = new Pointer();
            var shop = StartOnFirstLevel(host, pointer);
            QX_Events_Coin_AddCoinEvent.Send(5000, true);
            Tap(host, pointer, CentreOf("Open"));
            host.Step(2, pointer);
            Tap(host, pointer, CentreOf("UIButton_Pieces"));
            var pieces = shop.ListOf(WardrobeShelf.Pieces)!.cards;
            var bangs = pieces.FindIndex(c => c.itemId == "Hair_02");
            var tank = pieces.FindIndex(c => c.itemId == "Shirt_02");
            var dancer = shop.previewDancer!;

            // Selected, not bought: the podium shows it; the player owns nothing yet.
            shop.SelectCard(bangs);
            Assert.Equal("Hair_02", dancer.GetActiveItemInCustomization(CustomizationType.Hair));
            Assert.Empty(PoseParty.Game.Wardrobe.Wardrobe.Read().ownedPieces);

            // Bought and worn, then a shirt over it: both stay on together, each in its group.
            Tap(host, pointer, CentreOf("UIButton_Action"));
            Tap(host, pointer, CentreOf("UIButton_Action"));
            shop.SelectCard(tank);
            Assert.Equal("Hair_02", dancer.GetActiveItemInCustomization(CustomizationType.Hair));
            Assert.Equal("Shirt_02", dancer.GetActiveItemInCustomization(CustomizationType.Shirt));
            Tap(host, pointer, CentreOf("UIButton_Action"));
            Tap(host, pointer, CentreOf("UIButton_Action"));
            var record = PoseParty.Game.Wardrobe.Wardrobe.Read();
            Assert.Equal(["Hair_02", "Shirt_02"], record.ownedPieces);
            Assert.Equal(["Hair_02", "Shirt_02"], record.wornPieces);
            Assert.Empty(record.owned);

            // A stage's card puts the stage's own meshes round the podium, with the worn pieces still on.
            Tap(host, pointer, CentreOf("UIButton_Stages"));
            Assert.True(shop.studio!.transform.childCount > 0 && shop.studio.transform.GetChild(0).sceneObject.activeSelf);
            Assert.Equal("Shirt_02", dancer.GetActiveItemInCustomization(CustomizationType.Shirt));

            // The player on screen wears the combination over the level's outfit once the shop closes.
            Tap(host, pointer, CentreOf("UIButton_Close"));
            var player = SceneObject.FindObjectOfType<WearWornOutfit>()!.GetComponent<CharacterCustomizer>()!;
            Assert.Equal("Hair_02", player.GetActiveItemInCustomization(CustomizationType.Hair));
            Assert.Equal("Shirt_02", player.GetActiveItemInCustomization(CustomizationType.Shirt));
            Assert.Equal("Pants_01", player.GetActiveItemInCustomization(CustomizationType.Pants));

            // Taking the shirt off again leaves the hair on.
            Tap(host, pointer, CentreOf("Open"));
            Tap(host, pointer, CentreOf("UIButton_Pieces"));
            shop.SelectCard(tank);
            Tap(host, pointer, CentreOf("UIButton_Action"));
            Assert.Equal(["Hair_02"], PoseParty.Game.Wardrobe.Wardrobe.Read().wornPieces);
        }
        finally
        {
            host.Dispose();
        }
    }
}
