/*
 * Runs the reveal that follows a completed run of levels and answers it with the pointer or the
 * back key, as a player would. WinTheFirstRun starts the host, writes the save, sends the
 * progression events and the win screen, and waits until the reveal is open. The tests then
 * compare the shown reward, the shop's preview and the saved wardrobe before and after the answer.
 * Each differs in what the save owns at the start, which decides the reward: no outfit, the first
 * one, or all of them. The host is created by the test itself and disposed in a finally block, so
 * a failure inside the helper releases it too.
 */
using System.Numerics;
using Core;
using Core.Events;
using Core.Events.ProgressionEvents;
using Core.Events.UIEvents;
using PoseParty.Engine;
using PoseParty.Game.Play;
using PoseParty.Game.Tests.Support;
using PoseParty.Game.Wardrobe;
using Stylora.CharacterNamespace.Shared;
using WardrobeStore = PoseParty.Game.Wardrobe.Wardrobe;

namespace PoseParty.Game.Tests.Wardrobe;

/// <summary>The unlock's reveal in the real UI scene: a win that completes a run of levels, then the pointer on its buttons.</summary>
public sealed class UnlockRevealTests
{
    /// <summary>
    /// Finds the button by the method its click calls and returns a point that can be tapped
    /// directly. Call it once the button's screen is up, since First throws when no button matches.
    /// </summary>
    private static Vector2 CentreOf(string method)
    {
        var button = SceneObject.FindObjectsOfType<Button>().First(b => b.onClick.Any(c => c.method == method));
        return ((RectTransform)button.transform).GetWorldRect().center;
    }

    /// <summary>The first level started with <paramref name="owned"/> in the wardrobe, then a win that completes the first run.</summary>
    private static UnlockReveal WinTheFirstRun(GameHost host, Hand pointer, string[] owned)
    {
        host.Start(new GameStartOptions { StartLevel = "Level_Dance_01" });
        host.StepUntil(() => !PlaySystem.IsNull && UnlockReveal.Current is not null && WardrobeShop.Current is not null, limit: 60);
        host.Step(3, pointer);
        // Has to come before the progression events, because the reward is chosen by what the save
        // owns. The first owned outfit is also the worn one, which gives the tests something to
        // compare with later.
        QX_DataControl_UserDataController.SaveData(new QX_Wardrobe_WardrobeSaveData { owned = owned, worn = owned.FirstOrDefault() ?? string.Empty });
        var rewards = UnlockRewards.Load()!;
        // One event stands for one won level. The number comes from the reward data, so the run is
        // completed exactly once even if its length is changed there.
        for (var i = 0; i < rewards.levelsPerRun; i++)
        {
            QX_Events_Progression_ProgressionEvent.Send();
        }

        QX_Events_UI_SetScreenEvent.Send(ScreenCode.LevelEndWin);
        var reveal = UnlockReveal.Current!;
        Assert.True(reveal.IsPending);
        // The win screen leaves the reveal pending at first; it opens by itself some frames later,
        // within four seconds at 60 frames a second.
        Assert.False(reveal.IsOpen);
        host.StepUntil(() => reveal.IsOpen, limit: 240);
        return reveal;
    }

    [Fact]
    public void A_completed_run_reveals_its_outfit_on_the_podium_and_Wear_it_wears_it_with_nothing_allocated_while_open()
    {
        var host = new GameHost();
        try
        {
            var pointer = new Hand();
            var reveal = WinTheFirstRun(host, pointer, []);
            var first = UnlockRewards.Load()!.rewards[0];
            Assert.Equal(first.outfitType.ToString(), reveal.Shown!.OutfitId);
            Assert.Equal(first.title, reveal.title!.text);
            Assert.True(reveal.wearButton!.activeSelf);
            var shop = WardrobeShop.Current!;
            // The podium belongs to the shop, and the reveal borrows it: the preview is active
            // while the shop itself stays closed.
            Assert.False(shop.IsOpen);
            Assert.True(shop.preview!.activeSelf);
            Assert.Equal(first.outfitType, shop.previewDancer!.SelectedData!.outfitType);
            Assert.True(WardrobeStore.Owns(first.outfitType.ToString()));
            // The outfit is owned as soon as it is revealed, but worn only after the button, so
            // both are checked before the tap.
            Assert.NotEqual(first.outfitType.ToString(), WardrobeStore.Read().worn);

            // The win panel under it settles first (its payout's one-off work); then the open reveal allocates nothing.
            host.Step(240, pointer);
            // A reveal that had closed by itself would make the count below meaningless.
            Assert.True(reveal.IsOpen);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(120, pointer);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            pointer.Tap(host, CentreOf("UIButton_Wear"));
            Assert.False(reveal.IsOpen);
            Assert.False(shop.preview.activeSelf);
            Assert.Equal(first.outfitType.ToString(), WardrobeStore.Read().worn);
            // The save alone isn't enough: the dancer in the level must have changed clothes as
            // well.
            var player = SceneObject.FindObjectOfType<WearWornOutfit>()!.GetComponent<CharacterCustomizer>()!;
            Assert.Equal(first.outfitType, player.SelectedData!.outfitType);
            // Exactly one line each shows that the gift and the change of outfit ran once, not
            // again with every frame or event.
            Assert.Equal(1, host.Log.Count("Unlocked " + first.outfitType));
            Assert.Equal(1, host.Log.Count("Wearing " + first.outfitType));
        }
        finally
        {
            host.Dispose();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_owned_outfit_is_skipped_and_Later_or_the_back_key_keeps_the_worn_one(bool backKey)
    {
        var host = new GameHost();
        try
        {
            var pointer = new Hand();
            var rewards = UnlockRewards.Load()!;
            var owned = rewards.rewards[0].outfitType.ToString();
            // Owning the first reward makes the reveal move on to the second, at index 1.
            var reveal = WinTheFirstRun(host, pointer, [owned]);
            var next = rewards.rewards[1].outfitType.ToString();
            Assert.Equal(next, reveal.Shown!.OutfitId);

            // On the modal stack, above the win panel, with "Later" as its way back.
            var top = PoseParty.Game.UI.ModalStack.TopScreen!;
            Assert.Equal("Reveal", top.title);
            Assert.True(top.HasWayBack);
            if (backKey)
            {
                pointer.Key(host, Key.Escape);
            }
            else
            {
                pointer.Tap(host, CentreOf("UIButton_Later"));
            }

            Assert.False(reveal.IsOpen);
            Assert.False(WardrobeShop.Current!.preview!.activeSelf);
            Assert.Equal(owned, WardrobeStore.Read().worn);
            // Declining refuses the wearing, not the gift: the new outfit stays in the wardrobe
            // while the old one stays on.
            Assert.True(WardrobeStore.Owns(next));
            Assert.Equal(0, host.Log.Count("Wearing " + next));
        }
        finally
        {
            host.Dispose();
        }
    }

    [Fact]
    public void With_every_outfit_owned_the_run_pays_coins_and_the_reveal_says_so()
    {
        var host = new GameHost();
        try
        {
            var pointer = new Hand();
            // An outfit that is listed as a reward twice is saved once.
            var all = UnlockRewards.Load()!.rewards.Select(r => r.outfitType.ToString()).Distinct().ToArray();
            var reveal = WinTheFirstRun(host, pointer, all);
            Assert.False(reveal.Shown!.IsOutfit);
            Assert.Equal("+" + WearWornOutfit.CoinGift + " coins", reveal.title!.text);
            Assert.False(reveal.wearButton!.activeSelf);
            // A lower bound, because the win itself can pay coins on top of the gift.
            Assert.True(WardrobeStore.Balance() >= WearWornOutfit.CoinGift);
            Assert.Empty(host.Log.Lines(LogLevel.Error));

            pointer.Tap(host, CentreOf("UIButton_Later"));
            Assert.False(reveal.IsOpen);
            // Compares the whole list, so a gift of coins must neither add an item nor change the
            // order.
            Assert.Equal(all, WardrobeStore.Read().owned);
        }
        finally
        {
            host.Dispose();
        }
    }
}
