/*
 * Runs WardrobeShopCheck over asset folders and reads back the exit code and the error text. Two
 * tests write a small asset tree with deliberate mistakes into a temporary folder, and the third
 * takes the game's real assets. The shared Validate helper is the one way in, so the tests see
 * what a caller of the validator would see. Expected errors name the card file and a JSON path
 * with zero-based card indexes, so reordering the cards in a fixture means changing the assertions
 * below it.
 */
namespace PoseParty.Desktop.Tests;

public sealed class WardrobeShopCheckTests
{
    private static (int Code, string Errors) Validate(string assetsDir) => CliHarness.ValidateWith(new WardrobeShopCheck(), assetsDir);


    /// <summary>
    /// Covers the outfit and stage lists without a price curve or piece cards, so the price errors
    /// here come from the minimum of 1 coin alone.
    /// </summary>
    [Fact]
    public void Bad_prices_unknown_outfits_and_second_cards_are_reported_with_file_and_path()
    {
        using var tmp = new TempDir();
        tmp.File("Resources/Makeover/CharactersData.json", """
            { "type": "CharactersDataHolder", "characterData": [ { "outfitType": "Character1" }, { "outfitType": "Character2" } ] }
            """);
        // Stage cards are matched against these scene names: Env_Sunset is listed and passes,
        // Env_Moon is not and must be reported.
        tmp.File("Scenes/BuildList.json", """{ "scenes": ["Env_Studio", "Env_Sunset"] }""");
        // Card 0 is the good one. Card 1 is free, card 2 names an outfit that CharactersData.json
        // lacks, and card 3 repeats card 0's item at another price.
        tmp.File("Resources/Wardrobe/OutfitCards.json", """
            { "type": "WardrobeCardList", "cards": [
              { "itemId": "Character1", "price": 50 },
              { "itemId": "Character2", "price": 0 },
              { "itemId": "Character7", "price": 10 },
              { "itemId": "Character1", "price": 60 } ] }
            """);
        tmp.File("Resources/Wardrobe/StageCards.json", """
            { "type": "WardrobeCardList", "cards": [ { "itemId": "Env_Sunset", "price": -3 }, { "itemId": "Env_Moon", "price": 5 } ] }
            """);

        var (code, errors) = Validate(tmp.Path);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("OutfitCards.json: $.cards[1].price: 0; a price is a whole number of at least 1 coin", errors, StringComparison.Ordinal);
        Assert.Contains("OutfitCards.json: $.cards[2].itemId: \"Character7\" does not exist", errors, StringComparison.Ordinal);
        Assert.Contains("OutfitCards.json: $.cards[3].itemId: \"Character1\" already has a card at Resources/Wardrobe/OutfitCards.json $.cards[0]", errors, StringComparison.Ordinal);
        Assert.Contains("StageCards.json: $.cards[0].price: -3", errors, StringComparison.Ordinal);
        Assert.Contains("StageCards.json: $.cards[1].itemId: \"Env_Moon\" does not exist", errors, StringComparison.Ordinal);
        // The first card in both lists has a known, unrepeated item, so its id must stay
        // unreported. The Character1 duplicate is blamed on the later card, with the earlier one
        // named as the place it clashes with.
        Assert.DoesNotContain("$.cards[0].itemId", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Pieces_outside_their_group_items_sold_twice_and_prices_off_the_curve_are_reported_with_file_and_path()
    {
        using var tmp = new TempDir();
        tmp.File("Resources/Makeover/CharactersData.json", """
            { "type": "CharactersDataHolder", "characterData": [ { "outfitType": "Character1" } ] }
            """);
        // Gives the dancer one Hair piece and one Shirt piece, the shirt a level deeper under
        // Body. Piece cards are judged against these ids and their customizationType.
        tmp.File("Templates/Characters/Dancer.json", """
            { "name": "Dancer", "children": [
              { "name": "Hair_01", "components": [ { "type": "Hair", "customizationType": "Hair", "id": "Hair_01" } ] },
              { "name": "Body", "children": [
                { "name": "Shirt_01", "components": [ { "type": "Shirt", "customizationType": "Shirt", "id": "Shirt_01" } ] } ] } ] }
            """);
        tmp.File("Resources/Wardrobe/OutfitCards.json", """
            { "type": "WardrobeCardList", "cards": [ { "itemId": "Character1", "price": 100 } ] }
            """);
        tmp.File("Resources/Wardrobe/PieceCards.json", """
            { "type": "WardrobeCardList", "cards": [
              { "itemId": "Hair_01", "group": "Hair", "price": 200 },
              { "itemId": "Hair_01", "group": "Shirt", "price": 300 },
              { "itemId": "Shirt_01", "price": 400 },
              { "itemId": "Character1", "group": "Hair", "price": 900 } ] }
            """);
        // The fourth price repeats the third, which breaks the rising order. The other steps rise,
        // so the error must point at index 3.
        tmp.File("Resources/Wardrobe/PriceCurve.json", """
            { "type": "WardrobePriceCurve", "tolerance": 0.1, "prices": [100, 200, 300, 300, 500] }
            """);

        var (code, errors) = Validate(tmp.Path);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("PieceCards.json: $.cards[1].itemId: \"Hair_01\" already has a card at Resources/Wardrobe/PieceCards.json $.cards[0]", errors, StringComparison.Ordinal);
        Assert.Contains("PieceCards.json: $.cards[1].itemId: \"Hair_01\" is not a Shirt piece", errors, StringComparison.Ordinal);
        Assert.Contains("PieceCards.json: $.cards[2].group: missing", errors, StringComparison.Ordinal);
        // An outfit sold again as a piece: a second card across the lists, and not a hair of the dancer.
        Assert.Contains("PieceCards.json: $.cards[3].itemId: \"Character1\" already has a card at Resources/Wardrobe/OutfitCards.json $.cards[0]", errors, StringComparison.Ordinal);
        Assert.Contains("PieceCards.json: $.cards[3].itemId: \"Character1\" is not a Hair piece; expected a piece of the dancer", errors, StringComparison.Ordinal);
        // The curve itself is checked as well as the cards measured against it.
        Assert.Contains("PriceCurve.json: $.prices[3]: 300 does not rise above $.prices[2] (300)", errors, StringComparison.Ordinal);
        // The ranking runs across the card files. Sorted, the prices are 100 (the outfit), 200,
        // 300, 400 and 900, so 900 is item 5 and is compared with the fifth curve price, 500.
        Assert.Contains("PieceCards.json: $.cards[3].price: 900 is off the price curve: item 5 from the cheapest should cost 500", errors, StringComparison.Ordinal);
        // Hair_01 at 200 is second cheapest and meets the curve's second price exactly, so it must
        // not be reported.
        Assert.DoesNotContain("PieceCards.json: $.cards[0].price", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("PieceCards.json: $.cards[0].itemId: \"Hair_01\" is not", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_s_own_cards_pass_and_sell_at_least_forty_items()
    {
        var (code, errors) = Validate(GameProcess.AssetsDir);

        // Passing the error text as the message makes a failing run show which cards the check
        // rejected.
        Assert.True(code == ExitCodes.Ok, errors);
        var cards = File.ReadAllText(Path.Combine(GameProcess.AssetsDir, "Resources", "Wardrobe", "OutfitCards.json"));
        Assert.True(System.Text.Json.JsonDocument.Parse(cards).RootElement.GetProperty("cards").GetArrayLength() >= 16);
        // Adds up the card counts of the three lists, so the floor of 40 holds for the whole shop
        // while the 16 above holds for outfits alone.
        var all = new[] { "OutfitCards", "PieceCards", "StageCards" }.Sum(f => System.Text.Json.JsonDocument.Parse(
            File.ReadAllText(Path.Combine(GameProcess.AssetsDir, "Resources", "Wardrobe", f + ".json"))).RootElement.GetProperty("cards").GetArrayLength());
        Assert.True(all >= 40, $"the wardrobe sells {all} items");
    }
}
