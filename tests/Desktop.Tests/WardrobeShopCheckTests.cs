/*
 * Runs WardrobeShopCheck through the validate command and looks at the exit code and error text.
 * One test writes a small asset tree with known mistakes and expects each to be named by file and
 * JSON path; the other runs the same check on the game's own cards.
 */
namespace PoseParty.Desktop.Tests;

public sealed class WardrobeShopCheckTests
{
    private static (int Code, string Errors) Validate(string assetsDir) => CliHarness.ValidateWith(new WardrobeShopCheck(), assetsDir);


    [Fact]
    public void Bad_prices_unknown_outfits_and_second_cards_are_reported_with_file_and_path()
    {
        using var tmp = new TempDir();
        // These two outfits and the two scenes in the build list below are the ids that cards may
        // refer to.
        tmp.File("Resources/Makeover/CharactersData.json", """
            { "type": "CharactersDataHolder", "characterData": [ { "outfitType": "Character1" }, { "outfitType": "Character2" } ] }
            """);
        tmp.File("Scenes/BuildList.json", """{ "scenes": ["Env_Studio", "Env_Sunset"] }""");
        // Card 0 is valid; the others each break one rule: a price of 0, an unknown outfit, and a
        // repeat of card 0's outfit. The errors use these positions, so reordering the cards
        // changes the expected paths.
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
        Assert.Contains("OutfitCards.json: $.cards[3].itemId: \"Character1\" already has a card at $.cards[0]", errors, StringComparison.Ordinal);
        Assert.Contains("StageCards.json: $.cards[0].price: -3", errors, StringComparison.Ordinal);
        Assert.Contains("StageCards.json: $.cards[1].itemId: \"Env_Moon\" does not exist", errors, StringComparison.Ordinal);
        // Holds for both files, as the first card in each names an existing item; the stage card
        // is wrong in its price only.
        Assert.DoesNotContain("$.cards[0].itemId", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_s_own_cards_pass_and_sell_at_least_sixteen_outfits()
    {
        var (code, errors) = Validate(GameProcess.AssetsDir);

        Assert.True(code == ExitCodes.Ok, errors);
        var cards = File.ReadAllText(Path.Combine(GameProcess.AssetsDir, "Resources", "Wardrobe", "OutfitCards.json"));
        // Counting cards is enough to count outfits, because the check that passed above rejects a
        // second card for the same outfit.
        Assert.True(System.Text.Json.JsonDocument.Parse(cards).RootElement.GetProperty("cards").GetArrayLength() >= 16);
    }
}
