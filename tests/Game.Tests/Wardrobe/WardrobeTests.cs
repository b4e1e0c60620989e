/*
 * Checks the wardrobe's rules through the record it leaves behind: buying, gifting, wearing,
 * toggling pieces, paying unlock runs, and choosing stages and autoplay purchases. Most tests open
 * a SaveTestFolder, seed coins with GiveCoins or save a QX_Wardrobe_WardrobeSaveData directly, act
 * through WardrobeStore or WearWornOutfit, then read the record back. The folder comes before any
 * store or coin call because both are reached through static members and take no folder as an
 * argument. Several tests also look at the files or the log, since what is written matters as much
 * as what is returned.
 */
using System.Formats.Nrbf;
using Core;
using Core.Events;
using PoseParty.Engine;
using PoseParty.Game.Development;
using PoseParty.Game.Play;
using PoseParty.Game.Tests.Character;
using PoseParty.Game.Tests.Saving;
using PoseParty.Game.Wardrobe;
using Stylora.CharacterNamespace.Shared;
using Stylora.CharacterNamespace.Shared.Enums;
using WardrobeStore = PoseParty.Game.Wardrobe.Wardrobe;

namespace PoseParty.Game.Tests.Wardrobe;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests share static save and
/// coin state, so running beside another class that uses the same collection could mix their
/// balances and files.
/// </summary>
[Collection(SaveTestFolder.Collection)]
public sealed class WardrobeTests
{
    /// <summary>
    /// The file is named after the full type name of the saved class, the same name the decoder
    /// test finds inside it. Renaming that class or its namespace moves the record, and this
    /// constant and the fixture of the same name must follow.
    /// </summary>
    private const string RecordFile = "Core.QX_Wardrobe_WardrobeSaveData.save";

    /// <summary>
    /// The card sets no group, and buying it fills the outfit list (owned), not ownedPieces. Its
    /// price of 50 is behind the sums below: 200 leaves 150, and 500 leaves 450.
    /// </summary>
    private static readonly WardrobeCard Card = new() { itemId = "Character9", title = "Red Fox", price = 50 };

    /// <summary>
    /// Reads the coin record through the data controller instead of asking the store, so a test can
    /// tell a balance that was saved from one that only changed in the running manager.
    /// </summary>
    private static int SavedCoins() => QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>().coinAmount;

    private static void GiveCoins(int amount)
    {
        // The discarded read brings the coin manager into being before the event is sent; an event
        // reaches only those subscribed at that moment, so without it the coins could be lost.
        _ = QX_Coinsystem_CoinManager.Instance;
        // The second argument is the save flag; it is true so that SavedCoins finds the amount
        // too.
        QX_Events_Coin_AddCoinEvent.Send(amount, true);
    }

    [Fact]
    public void Buying_with_more_coins_than_the_price_spends_them_and_owns_the_outfit()
    {
        using var folder = new SaveTestFolder();
        using var log = new LogCapture();
        GiveCoins(200);

        Assert.Equal(WardrobePurchase.Bought, WardrobeStore.Buy(Card));
        Assert.Equal(1, log.Count("Bought Character9"));

        Assert.Equal(150, WardrobeStore.Balance());
        // The live balance and the saved one must agree, so a purchase has to write the coins as
        // well as the wardrobe.
        Assert.Equal(150, SavedCoins());
        Assert.Equal(["Character9"], WardrobeStore.Read().owned);
        // The remaining 150 would pay the price of 50 again, so this refusal comes from ownership
        // alone, and the unchanged balance shows that nothing is spent on a duplicate.
        Assert.Equal(WardrobePurchase.AlreadyOwned, WardrobeStore.Buy(Card));
        Assert.Equal(150, WardrobeStore.Balance());
        Assert.True(WardrobeStore.Wear("Character9"));
        Assert.Equal("Character9", WardrobeStore.Read().worn);
    }

    [Theory]
    [InlineData(50)] // an equal balance is refused, as the coin manager refuses it
    [InlineData(49)]
    [InlineData(0)]
    public void A_balance_at_or_below_the_price_is_refused_and_changes_nothing(int balance)
    {
        using var folder = new SaveTestFolder();
        GiveCoins(balance);

        // The comparison is strict: 50 against a price of 50 fails, and 51 would be the smallest
        // balance that pays.
        Assert.False(WardrobeStore.CanAfford(balance, Card.price));
        Assert.Equal(WardrobePurchase.NotEnoughCoins, WardrobeStore.Buy(Card));

        Assert.Equal(balance, WardrobeStore.Balance());
        Assert.Empty(WardrobeStore.Read().owned);
        // A refusal must not create even an empty record, and neither must the Read just above.
        Assert.False(File.Exists(folder.FileOf(RecordFile)));
        // Wear answers false for an outfit that is not owned.
        Assert.False(WardrobeStore.Wear("Character9"));
    }

    [Fact]
    public void The_record_survives_a_restart()
    {
        using (var first = new SaveTestFolder())
        {
            GiveCoins(500);
            WardrobeStore.Buy(Card);
            WardrobeStore.Wear(Card.itemId);
            // A plain gift joins the same owned list as purchases, costs nothing and leaves the
            // worn outfit alone, which is why Character9 is still worn after the restart.
            WardrobeStore.Gift("Env_Sunset");
            // Both files are copied into memory before the first runtime is disposed; the second
            // folder then receives these bytes before anything reads from it, so the values
            // checked can only come from the files.
            var bytes = File.ReadAllBytes(first.FileOf(RecordFile));
            var coins = File.ReadAllBytes(first.FileOf("Core.QX_Coinsystem_CoinSaveData.save"));
            first.Runtime.Dispose();

            // A new run on the same files.
            using var second = new SaveTestFolder();
            File.WriteAllBytes(second.FileOf(RecordFile), bytes);
            File.WriteAllBytes(second.FileOf("Core.QX_Coinsystem_CoinSaveData.save"), coins);
            var read = WardrobeStore.Read();
            Assert.Equal(["Character9", "Env_Sunset"], read.owned);
            Assert.Equal("Character9", read.worn);
            Assert.Equal(450, QX_Coinsystem_CoinManager.Instance.TotalCoins);
        }
    }

    [Fact]
    public void A_damaged_record_is_moved_aside_and_the_coins_stay()
    {
        using var folder = new SaveTestFolder();
        GiveCoins(300);
        // Damage is put in place before the first Read, so that call is the one that meets it.
        File.WriteAllBytes(folder.FileOf(RecordFile), [0, 1, 2, 3, 0xFF, 0x10]);

        // Read must recover instead of throwing: it returns an empty record and renames the bad
        // file with a ".corrupt-" suffix and a time stamp, which the test folder fixes so the name
        // can be predicted.
        var read = WardrobeStore.Read();

        Assert.Empty(read.owned);
        Assert.Equal(string.Empty, read.worn);
        Assert.Contains(RecordFile + ".corrupt-" + SaveTestFolder.FixedStamp, folder.FileNames());
        Assert.False(File.Exists(folder.FileOf(RecordFile)));
        // Coins live in a file of their own, so a damaged wardrobe record cannot take them along.
        Assert.Equal(300, SavedCoins());
        Assert.Equal(300, WardrobeStore.Balance());
        // And a purchase after it writes a good record again.
        Assert.Equal(WardrobePurchase.Bought, WardrobeStore.Buy(Card));
        Assert.Equal(["Character9"], WardrobeStore.Read().owned);
    }

    [Fact]
    public void The_platforms_standard_decoder_reads_the_record()
    {
        using var folder = new SaveTestFolder();
        // The accented entry tests string lengths: the format prefixes a string with its UTF-8
        // byte count, so "çé" is 4 bytes for 2 characters. A writer that counted characters would
        // put every later field out of place.
        QX_DataControl_UserDataController.SaveData(new QX_Wardrobe_WardrobeSaveData { owned = ["Character3", "Env_Garden", "çé"], worn = "Character3" });

        using var stream = File.OpenRead(folder.FileOf(RecordFile));
        // NrbfDecoder is independent of the game's own reader, so a mistake made alike in the
        // game's writing and reading would still show here.
        var record = NrbfDecoder.DecodeClassRecord(stream);

        Assert.Equal("Core.QX_Wardrobe_WardrobeSaveData", record.TypeName.FullName);
        var owned = Assert.IsAssignableFrom<SZArrayRecord<string>>(record.GetArrayRecord("owned"));
        Assert.Equal(new string?[] { "Character3", "Env_Garden", "çé" }, owned.GetArray());
        Assert.Equal("Character3", record.GetString("worn"));
    }

    [Fact]
    public void The_worn_outfit_dresses_the_player_and_not_the_figures()
    {
        using var world = new DancerWorld();
        // The record is saved before either character is created, so it is already there when
        // their components look for it.
        QX_DataControl_UserDataController.SaveData(new QX_Wardrobe_WardrobeSaveData { owned = ["Character9"], worn = "Character9" });

        var player = Templates.Instantiate("Characters/Dancer");
        player.AddComponent<DressOnLoad>();
        // This component is the only difference between the two characters, so the figure's
        // Character1 shows that the saved choice reaches the player through it and not through
        // DressOnLoad.
        player.AddComponent<WearWornOutfit>();
        var figure = Templates.Instantiate("Characters/Dancer");
        figure.AddComponent<DressOnLoad>();

        var playerLook = player.GetComponent<CharacterCustomizer>()!;
        var figureLook = figure.GetComponent<CharacterCustomizer>()!;
        Assert.Equal(CharacterOutfitType.Character9, playerLook.SelectedData!.outfitType);
        // Compares the shirt active on the model with the selected data, so a selection that was
        // stored but not applied would fail.
        Assert.Equal(playerLook.SelectedData.shirtId, playerLook.GetActiveItemInCustomization(CustomizationType.Shirt));
        Assert.Equal(CharacterOutfitType.Character1, figureLook.SelectedData!.outfitType);
        Assert.Equal("Shirt_01", figureLook.GetActiveItemInCustomization(CustomizationType.Shirt));
    }

    [Fact]
    public void Unlocks_are_gifts_and_the_newest_gift_is_worn()
    {
        using var folder = new SaveTestFolder();
        var rewards = new UnlockRewards { levelsPerRun = 4 };
        rewards.rewards.Add(new UnlockReward { outfitType = CharacterOutfitType.Character3 });
        rewards.rewards.Add(new UnlockReward { outfitType = CharacterOutfitType.Character6 });

        // Runs are counted whole: 3 levels at 4 per run make 0 runs, so nothing is given.
        WearWornOutfit.GiftEarnedUnlocks(rewards, 3);
        Assert.Empty(WardrobeStore.Read().owned);

        // 8 levels make 2 runs, and one call catches up on both, in list order; the last one given
        // ends up worn.
        WearWornOutfit.GiftEarnedUnlocks(rewards, 8);
        Assert.Equal(["Character3", "Character6"], WardrobeStore.Read().owned);
        Assert.Equal("Character6", WardrobeStore.Read().worn);

        // A choice made later stays: gifts already given are not given (or worn) again.
        WardrobeStore.Wear("Character3");
        // 9 levels are still 2 runs, both already paid, so the choice made just before must stand.
        WearWornOutfit.GiftEarnedUnlocks(rewards, 9);
        Assert.Equal("Character3", WardrobeStore.Read().worn);
    }

    [Fact]
    public void The_log_says_what_each_unlock_gave_each_purchase_bought_and_each_choice_wore()
    {
        using var folder = new SaveTestFolder();
        using var log = new LogCapture();
        var rewards = new UnlockRewards { levelsPerRun = 4 };
        rewards.rewards.Add(new UnlockReward { outfitType = CharacterOutfitType.Character3 });

        WearWornOutfit.GiftEarnedUnlocks(rewards, 4);
        // 5 levels still make 1 run, so the second call must add no log line and both counts stay
        // at 1.
        WearWornOutfit.GiftEarnedUnlocks(rewards, 5);

        Assert.Equal(1, log.Count("Unlocked Character3"));
        Assert.Equal(1, log.Count("Wearing Character3"));
        Assert.False(WardrobeStore.Wear("Character9"));
        Assert.Equal(0, log.Count("Wearing Character9"));
    }

    [Fact]
    public void An_unlock_skips_what_is_owned_and_with_everything_owned_the_run_pays_coins_and_says_so()
    {
        using var folder = new SaveTestFolder();
        using var log = new LogCapture();
        var rewards = new UnlockRewards { levelsPerRun = 4 };
        rewards.rewards.Add(new UnlockReward { outfitType = CharacterOutfitType.Character3 });
        rewards.rewards.Add(new UnlockReward { outfitType = CharacterOutfitType.Character6 });
        // Pays nothing, yet the later payment depends on it: it starts the record of paid runs at
        // zero. Without such a record, the same owned outfit makes the first run count as already
        // paid, as A_save_from_before_the_unlock_record_is_not_paid_twice shows.
        Assert.Null(WearWornOutfit.PayEarnedUnlocks(rewards, 0));

        // Bought before its run ended: the run gives the next outfit instead, and wears nothing by itself.
        QX_DataControl_UserDataController.SaveData(new QX_Wardrobe_WardrobeSaveData { owned = ["Character3"], worn = "Character3" });
        Assert.Equal(CharacterOutfitType.Character6, WearWornOutfit.NextUnlock(rewards)!.outfitType);
        var gift = WearWornOutfit.PayEarnedUnlocks(rewards, 4);
        Assert.Equal("Character6", gift!.OutfitId);
        Assert.Equal(["Character3", "Character6"], WardrobeStore.Read().owned);
        Assert.Equal("Character3", WardrobeStore.Read().worn);
        Assert.Equal(1, log.Count("Unlocked Character6"));

        // A second visit pays nothing more; the next run, with all owned, pays coins once (not an error).
        Assert.Null(WearWornOutfit.PayEarnedUnlocks(rewards, 7));
        // Null means that no outfit of the list is left to give, which is what turns the next run
        // into coins.
        Assert.Null(WearWornOutfit.NextUnlock(rewards));
        var paid = new List<int>();
        // Collecting the amounts checks both the sum and the number of payments: the second call
        // for 8 levels must add no entry.
        Action<int, bool> onAdd = (amount, save) => paid.Add(amount);
        Core.Events.QX_Events_Coin_AddCoinEvent.Subscribe(onAdd);
        var coins = WearWornOutfit.PayEarnedUnlocks(rewards, 8);
        WearWornOutfit.PayEarnedUnlocks(rewards, 8);
        // The event is static, so a handler left subscribed would outlive this test.
        Core.Events.QX_Events_Coin_AddCoinEvent.Unsubscribe(onAdd);
        Assert.Equal([WearWornOutfit.CoinGift], paid);
        Assert.False(coins!.IsOutfit);
        Assert.Equal(WearWornOutfit.CoinGift, coins.CoinsPaid);
        Assert.Equal(1, log.Count("every unlock outfit is owned"));
        Assert.Empty(log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_save_from_before_the_unlock_record_is_not_paid_twice()
    {
        using var folder = new SaveTestFolder();
        var rewards = new UnlockRewards { levelsPerRun = 4 };
        rewards.rewards.Add(new UnlockReward { outfitType = CharacterOutfitType.Character3 });
        rewards.rewards.Add(new UnlockReward { outfitType = CharacterOutfitType.Character6 });
        QX_DataControl_UserDataController.SaveData(new QX_Wardrobe_WardrobeSaveData { owned = ["Character3"], worn = "Character3" });

        // 5 levels make 1 complete run, but no record of paid runs exists while an outfit is
        // already owned. The run is taken as paid: nothing is given, and runsPaid is written as 1
        // so that later calls count from there.
        Assert.Null(WearWornOutfit.PayEarnedUnlocks(rewards, 5));
        Assert.Equal(["Character3"], WardrobeStore.Read().owned);
        Assert.Equal(1, QX_DataControl_UserDataController.ReadData<QX_Unlocks_UnlockSaveData>().runsPaid);
    }

    [Fact]
    public void Stages_join_the_rotation_only_once_owned()
    {
        var stages = new WardrobeCardList();
        stages.cards.Add(new WardrobeCard { itemId = "Env_Sunset", price = 400 });
        // Only Env_Sunset has a card, so only it needs owning; the two stages without a card stay
        // in either way, and the order of this list is kept.
        List<QX_SceneManagement_SceneSerializationData> all = [new("Env_Studio"), new("Env_Sunset"), new("Env_Beach")];

        var without = WardrobeStages.InRotation(all, stages, new QX_Wardrobe_WardrobeSaveData());
        var with = WardrobeStages.InRotation(all, stages, new QX_Wardrobe_WardrobeSaveData { owned = ["Env_Sunset"] });

        Assert.Equal(["Env_Studio", "Env_Beach"], without.Select(s => s.Name));
        Assert.Equal(["Env_Studio", "Env_Sunset", "Env_Beach"], with.Select(s => s.Name));
    }

    [Fact]
    public void The_save_reset_deletes_the_wardrobe_record()
    {
        using var folder = new SaveTestFolder();
        WardrobeStore.Gift("Character4");
        Assert.True(File.Exists(folder.FileOf(RecordFile)));

        QX_GameManagement_MainUserDataSaver.DeleteSaveFiles();

        Assert.False(File.Exists(folder.FileOf(RecordFile)));
        // Reading after the deletion also shows that no copy held in memory brings the gift back.
        Assert.Empty(WardrobeStore.Read().owned);
    }

    [Theory]
    [InlineData(51, "Character1")] // 50 is the cheapest and the balance is above it
    [InlineData(50, "")]           // an equal balance cannot pay it, and nothing else is cheaper
    [InlineData(200, "Character1")]
    public void The_autoplay_picks_the_cheapest_card_the_balance_exceeds(int balance, string expected)
    {
        // The cards are not sorted by price, and the cheapest, at 10, is already owned. A balance
        // of 200 could pay 120 too, but the pick must be the one at 50.
        var list = new WardrobeCardList();
        list.cards.Add(new WardrobeCard { itemId = "Character2", price = 120 });
        list.cards.Add(new WardrobeCard { itemId = "Character1", price = 50 });
        list.cards.Add(new WardrobeCard { itemId = "Character3", price = 10 });

        var pick = AutoPlayer.CheapestAffordable(list, new QX_Wardrobe_WardrobeSaveData { owned = ["Character3"] }, balance);

        // No pick is null, turned into an empty string to match the expected value of the 50 case.
        Assert.Equal(expected, pick?.Card.itemId ?? string.Empty);
    }

    /// <summary>A record written by the build before pieces (its autoplay bought and was given outfits).</summary>
    [Fact]
    public void A_record_of_the_build_before_pieces_reads_as_it_was_and_owns_no_pieces()
    {
        using var folder = new SaveTestFolder();
        File.Copy(SaveTestFolder.FixturePath(RecordFile), folder.FileOf(RecordFile));
        GiveCoins(700);

        var read = WardrobeStore.Read();

        Assert.Equal(["Character3", "Character1", "Character6", "Character2"], read.owned);
        Assert.Equal("Character2", read.worn);
        // Fields missing from the old record must come back as empty lists; Assert.Empty fails on
        // null as well.
        Assert.Empty(read.ownedPieces);
        Assert.Empty(read.wornPieces);
        // An older layout is not damage: nothing is logged and the file is not moved aside.
        Assert.Empty(folder.LogLines());
        Assert.DoesNotContain(folder.FileNames(), n => n.Contains(".corrupt-", StringComparison.Ordinal));

        // Buying a piece keeps everything of the old record and writes the new fields after the old ones.
        Assert.Equal(WardrobePurchase.Bought, WardrobeStore.Buy(new WardrobeCard { itemId = "Hair_02", group = CustomizationType.Hair, price = 100 }));
        var again = WardrobeStore.Read();
        Assert.Equal(read.owned, again.owned);
        Assert.Equal("Character2", again.worn);
        Assert.Equal(["Hair_02"], again.ownedPieces);
        using var stream = File.OpenRead(folder.FileOf(RecordFile));
        var record = NrbfDecoder.DecodeClassRecord(stream);
        Assert.Equal(["owned", "worn", "ownedPieces", "wornPieces"], record.MemberNames);
    }

    [Fact]
    public void Pieces_are_owned_apart_from_outfits_and_only_owned_ones_are_worn_one_per_group()
    {
        using var folder = new SaveTestFolder();
        // The groups of worn pieces come from the shop's piece cards.
        Directory.CreateDirectory(Path.Combine(folder.Path, "Resources", "Wardrobe"));
        // The record holds worn pieces as bare ids, so finding which one shares a group needs
        // these cards. They must be in place before the first piece is toggled.
        File.WriteAllText(Path.Combine(folder.Path, "Resources", "Wardrobe", "PieceCards.json"), """
            { "type": "WardrobeCardList", "cards": [
              { "itemId": "Hair_02", "group": "Hair" }, { "itemId": "Hair_03", "group": "Hair" }, { "itemId": "Shirt_02", "group": "Shirt" } ] }
            """);
        GiveCoins(1000);
        var bangs = new WardrobeCard { itemId = "Hair_02", group = CustomizationType.Hair, price = 100 };
        var pony = new WardrobeCard { itemId = "Hair_03", group = CustomizationType.Hair, price = 100 };

        // Toggling a piece that is not owned is refused with false, though the coins for it are
        // there.
        Assert.False(WardrobeStore.TogglePiece(bangs));
        Assert.Equal(WardrobePurchase.Bought, WardrobeStore.Buy(bangs));
        Assert.Equal(WardrobePurchase.Bought, WardrobeStore.Buy(pony));
        // Owns also finds pieces, while the outfit list stays empty.
        Assert.True(WardrobeStore.Owns("Hair_02"));
        Assert.Empty(WardrobeStore.Read().owned);

        Assert.True(WardrobeStore.TogglePiece(bangs));
        Assert.True(WardrobeStore.TogglePiece(pony)); // the same group: the pony replaces the bangs
        Assert.Equal(["Hair_03"], WardrobeStore.Read().wornPieces);
        Assert.True(WardrobeStore.TogglePiece(pony)); // and comes off again
        Assert.Empty(WardrobeStore.Read().wornPieces);

        // Wearing an outfit wears it whole.
        WardrobeStore.TogglePiece(bangs);
        // The gift is needed because Wear refuses what is not owned.
        WardrobeStore.Gift("Character5");
        Assert.True(WardrobeStore.Wear("Character5"));
        Assert.Empty(WardrobeStore.Read().wornPieces);
        // Wearing the outfit clears only the worn pieces; what was bought stays owned and can be
        // put on again.
        Assert.Equal(["Hair_02", "Hair_03"], WardrobeStore.Read().ownedPieces);
    }
}
