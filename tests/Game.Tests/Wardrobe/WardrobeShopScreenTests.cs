using System.Numerics;
using Core;
using Core.Events;
using PoseParty.Engine;
using PoseParty.Game.Tests.Support;
using PoseParty.Game.Wardrobe;
using Stylora.CharacterNamespace.Shared;

namespace PoseParty.Game.Tests.Wardrobe;

/// <summary>The shop screen of the real UI scene, driven through the pointer on the first level's start screen.</summary>
public sealed class WardrobeShopScreenTests
{
    private sealed class Pointer : IInputSource
    {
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

    [Fact]
    public void The_start_screen_button_opens_the_shop_which_then_allocates_nothing_and_refuses_an_equal_balance()
    {
        var host = new GameHost();
        try
        {
            var pointer = new Pointer();
            host.Start(new GameStartOptions { StartLevel = "Level_Dance_01" });
            host.StepUntil(() => !PlaySystem.IsNull && WardrobeShop.Current is not null, limit: 60);
            host.Step(3, pointer);
            var shop = WardrobeShop.Current!;
            QX_Events_Coin_AddCoinEvent.Send(100, true);

            // The frame of the release (the click) draws the shop.
            pointer.Press(CentreOf("Open"));
            host.Step(1, pointer);
            pointer.Release();
            host.Step(1, pointer);
            Assert.True(shop.IsOpen);
            Assert.Equal(PlaySystem.State.WaitToStart, PlaySystem.Instance.state);

            host.Step(30, pointer);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(120, pointer);
            var idle = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, idle);

            // 100 coins and a 100-coin card (the third): refused, with the short text, and nothing changes.
            Tap(host, pointer, ((RectTransform)shop.slots[2].transform).GetWorldRect().center);
            Assert.Equal(100, shop.SelectedCard!.price);
            Tap(host, pointer, CentreOf("UIButton_Action"));
            Assert.Equal(100, PoseParty.Game.Wardrobe.Wardrobe.Balance());
            Assert.Empty(PoseParty.Game.Wardrobe.Wardrobe.Read().owned);
            var warning = SceneObject.FindObjectsOfType<QX_FeedbackSystem_FeedBackText>().Single(t => t.feedBackType == FeedbackType.Warning);
            Assert.Equal("Not enough coins!", warning.text!.text);

            // The second card (80) is bought, worn, and the player on screen wears it when the shop closes.
            Tap(host, pointer, ((RectTransform)shop.slots[1].transform).GetWorldRect().center);
            Tap(host, pointer, CentreOf("UIButton_Action"));
            Assert.Equal(20, PoseParty.Game.Wardrobe.Wardrobe.Balance());
            Tap(host, pointer, CentreOf("UIButton_Action"));
            Assert.Equal("Character2", PoseParty.Game.Wardrobe.Wardrobe.Read().worn);
            Tap(host, pointer, CentreOf("UIButton_Close"));
            Assert.False(shop.IsOpen);
            var player = SceneObject.FindObjectOfType<WearWornOutfit>()!.GetComponent<CharacterCustomizer>()!;
            Assert.Equal("Character2", player.SelectedData!.outfitType.ToString());
        }
        finally
        {
            host.Dispose();
        }
    }
}
