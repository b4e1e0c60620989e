/*
 * Collects the outfit and scene names that cards may refer to, then walks each card file and
 * appends one message per broken rule to the caller's problems list. Run drives this: Names builds
 * a set for each reference file, and Check compares one card file with its set. A null set means
 * the reference list could not be used; it switches off the existence test while the duplicate and
 * price tests still run. Both helpers read files through Parse, which turns unreadable or
 * malformed files into null.
 */
using System.Text.Json;

namespace PoseParty.Desktop;

/// <summary>
/// Checks the shop's card lists: every price is at least 1 coin, every outfit card names an outfit of the outfit
/// data, every stage card a scene of the build list, and no item has two cards. Problems name the file and the JSON path.
/// </summary>
public sealed class WardrobeShopCheck : IContentCheck
{
    private const string OutfitsFile = "Resources/Wardrobe/OutfitCards.json";
    private const string StagesFile = "Resources/Wardrobe/StageCards.json";
    private const string OutfitData = "Resources/Makeover/CharactersData.json";
    private const string BuildList = "Scenes/BuildList.json";

    public string Name => "wardrobe shop cards";

    public void Run(string assetsDir, List<string> problems, TextWriter output)
    {
        var outfits = Names(assetsDir, OutfitData, "characterData", "outfitType", problems);
        var scenes = Names(assetsDir, BuildList, "scenes", null, problems);
        // The sum counts cards with problems too, since Check returns the length of the list.
        var cards = Check(assetsDir, OutfitsFile, outfits, $"an outfit of {OutfitData}", problems)
            + Check(assetsDir, StagesFile, scenes, $"a scene of {BuildList}", problems);
        output.WriteLine($"  {cards} shop cards checked");
    }

    private static int Check(string assetsDir, string relative, HashSet<string>? known, string what, List<string> problems)
    {
        var file = Path.Combine(assetsDir, relative);
        if (!File.Exists(file))
        {
            // A missing card file counts as zero cards and is not reported here.
            return 0;
        }

        using var doc = Parse(file, problems);
        if (doc is null)
        {
            return 0;
        }

        if (!doc.RootElement.TryGetProperty("cards", out var cards) || cards.ValueKind != JsonValueKind.Array)
        {
            problems.Add($"{file}: $.cards: expected a list of cards.");
            return 0;
        }

        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < cards.GetArrayLength(); i++)
        {
            var card = cards[i];
            // A missing or non-string itemId becomes the empty string and passes through the same
            // tests, so two such cards count as duplicates.
            var id = card.TryGetProperty("itemId", out var idValue) && idValue.ValueKind == JsonValueKind.String ? idValue.GetString()! : string.Empty;
            if (seen.TryGetValue(id, out var first))
            {
                problems.Add($"{file}: $.cards[{i}].itemId: \"{id}\" already has a card at $.cards[{first}]; one card per item.");
            }
            else
            {
                // Only the first index is stored: if cards 0, 2 and 5 share an id, the messages
                // for 2 and 5 both point to card 0.
                seen[id] = i;
            }

            if (known is not null && !known.Contains(id))
            {
                problems.Add($"{file}: $.cards[{i}].itemId: \"{id}\" does not exist; expected {what}.");
            }

            // A missing price is the class default of 1.
            if (card.TryGetProperty("price", out var price) && (!price.TryGetInt32(out var coins) || coins < 1))
            {
                // A price of 2.5 fails the whole-number read and 0 fails the range test; the raw
                // text shows the value as the file writes it.
                problems.Add($"{file}: $.cards[{i}].price: {price.GetRawText()}; a price is a whole number of at least 1 coin.");
            }
        }

        return cards.GetArrayLength();
    }

    /// <summary>
    /// With a null field the list items are the names themselves. An empty list gives an empty set,
    /// not null, so every card is then reported as unknown.
    /// </summary>
    private static HashSet<string>? Names(string assetsDir, string relative, string list, string? field, List<string> problems)
    {
        var file = Path.Combine(assetsDir, relative);
        if (!File.Exists(file))
        {
            return null;
        }

        using var doc = Parse(file, problems);
        if (doc is null || !doc.RootElement.TryGetProperty(list, out var items) || items.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in items.EnumerateArray())
        {
            // An item without the field yields a default element, whose kind is Undefined, so the
            // string test below skips it.
            var value = field is null ? item : item.TryGetProperty(field, out var v) ? v : default;
            if (value.ValueKind == JsonValueKind.String)
            {
                names.Add(value.GetString()!);
            }
        }

        return names;
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it.
    /// </summary>
    private static JsonDocument? Parse(string file, List<string> problems)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(file));
        }
        catch (JsonException)
        {
            // The load checks report files that do not parse.
            return null;
        }
        catch (IOException e)
        {
            problems.Add($"{file}: cannot be read ({e.Message}).");
            return null;
        }
    }
}
