/*
 * Compares the three shop card lists with the outfit, scene and dancer data and adds each mismatch
 * to the caller's problem list. Run loads the id sets, then passes each list through Check, which
 * shares one dictionary of ids already seen and one list of accepted prices across the calls.
 * CheckCurve must come last, since it ranks the prices that Check collected. A card list or curve
 * file that does not exist is passed over without a problem.
 */
using System.Globalization;
using System.Text.Json;

namespace PoseParty.Desktop;

/// <summary>
/// Checks the shop's card lists: every price is at least 1 coin, every outfit card names an outfit of the outfit
/// data, every piece card a variant of the dancer in the card's group, every stage card a scene of the build list, no
/// item has two cards (in one list or across them), and the prices follow the price curve, which itself rises.
/// Problems name the file and the JSON path.
/// </summary>
public sealed class WardrobeShopCheck : IContentCheck
{
    private const string OutfitsFile = "Resources/Wardrobe/OutfitCards.json";
    private const string PiecesFile = "Resources/Wardrobe/PieceCards.json";
    private const string StagesFile = "Resources/Wardrobe/StageCards.json";
    private const string CurveFile = "Resources/Wardrobe/PriceCurve.json";
    private const string OutfitData = "Resources/Makeover/CharactersData.json";
    private const string BuildList = "Scenes/BuildList.json";
    private const string Dancer = "Templates/Characters/Dancer.json";

    /// <summary>
    /// The groups a piece card may name, and the only customization types DancerPieces collects.
    /// Both match case-sensitively, so "hair" is rejected.
    /// </summary>
    private static readonly string[] PieceGroups = ["Hair", "Shirt", "Pants", "Shoe", "Glasses"];

    public string Name => "wardrobe shop cards";

    /// <summary>
    /// A card whose price passed Check. File and Index keep its place in the JSON, so CheckCurve
    /// can still name it after sorting by price.
    /// </summary>
    private sealed record Priced(string File, int Index, int Price);

    public void Run(string assetsDir, List<string> problems, TextWriter output)
    {
        var outfits = Names(assetsDir, OutfitData, "characterData", "outfitType", problems);
        var scenes = Names(assetsDir, BuildList, "scenes", null, problems);
        var pieces = DancerPieces(assetsDir, problems);
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        var priced = new List<Priced>();
        // The operands run left to right, so when an outfit and a stage share an id, the stage
        // card is the one reported. The sum also counts cards that have problems.
        var cards = Check(assetsDir, OutfitsFile, _ => outfits, $"an outfit of {OutfitData}", seen, priced, problems)
            + Check(assetsDir, PiecesFile, group => group is null ? null : pieces?.GetValueOrDefault(group) ?? [],
                $"a piece of the dancer ({Dancer}) in the card's group", seen, priced, problems)
            + Check(assetsDir, StagesFile, _ => scenes, $"a scene of {BuildList}", seen, priced, problems);
        CheckCurve(assetsDir, priced, problems);
        output.WriteLine($"  {cards} shop cards checked");
    }

    /// <summary>The lists' items must be listed once in all the lists together; known(group) gives the ids a card may name.</summary>
    private static int Check(string assetsDir, string relative, Func<string?, HashSet<string>?> known, string what,
        Dictionary<string, string> seen, List<Priced> priced, List<string> problems)
    {
        var file = Path.Combine(assetsDir, relative);
        if (!File.Exists(file))
        {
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

        var isPieces = relative == PiecesFile;
        for (var i = 0; i < cards.GetArrayLength(); i++)
        {
            var card = cards[i];
            var id = card.TryGetProperty("itemId", out var idValue) && idValue.ValueKind == JsonValueKind.String ? idValue.GetString()! : string.Empty;
            var at = $"{relative} $.cards[{i}]";
            // Only the first card of an id is stored, so a third one is also reported against the
            // first. The key leaves out the list and the group, so one id cannot serve in two
            // lists.
            if (seen.TryGetValue(id, out var first))
            {
                problems.Add($"{file}: $.cards[{i}].itemId: \"{id}\" already has a card at {first}; one card per item.");
            }
            else
            {
                seen[id] = at;
            }

            string? group = null;
            if (isPieces)
            {
                group = card.TryGetProperty("group", out var g) && g.ValueKind == JsonValueKind.String ? g.GetString() : null;
                if (group is null || Array.IndexOf(PieceGroups, group) < 0)
                {
                    problems.Add($"{file}: $.cards[{i}].group: {(group is null ? "missing" : $"\"{group}\"")}; a piece is one of {string.Join(", ", PieceGroups)}.");
                    // Without a group the lookup below gets a null set and is skipped, so a wrong
                    // group gives one problem and not a second about the id.
                    group = null;
                }
            }

            // A null set means there is nothing to compare with, as when the outfit or scene data
            // did not load.
            if (known(group) is { } ids && !ids.Contains(id))
            {
                problems.Add(isPieces
                    ? $"{file}: $.cards[{i}].itemId: \"{id}\" is not a {group} piece; expected {what}: {string.Join(", ", ids.Order(StringComparer.Ordinal))}."
                    : $"{file}: $.cards[{i}].itemId: \"{id}\" does not exist; expected {what}.");
            }

            // A missing price is the class default of 1.
            var coins = 1;
            // TryGetInt32 overwrites coins, so the default survives only when the property is
            // absent. A price of 0, -5 or 2.5 is reported.
            if (card.TryGetProperty("price", out var price) && (!price.TryGetInt32(out coins) || coins < 1))
            {
                problems.Add($"{file}: $.cards[{i}].price: {price.GetRawText()}; a price is a whole number of at least 1 coin.");
                // A rejected price stays out of priced, yet the card still counts in the returned
                // total. CheckCurve then sees one card fewer than the list holds, so its count
                // check can fail as well.
                continue;
            }

            priced.Add(new Priced(file, i, coins));
        }

        return cards.GetArrayLength();
    }

    /// <summary>The curve rises, has one price per card, and the k-th cheapest card costs its k-th price within the tolerance.</summary>
    private static void CheckCurve(string assetsDir, List<Priced> priced, List<string> problems)
    {
        var file = Path.Combine(assetsDir, CurveFile);
        if (!File.Exists(file) || priced.Count == 0)
        {
            return;
        }

        using var doc = Parse(file, problems);
        if (doc is null || !doc.RootElement.TryGetProperty("prices", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            problems.Add($"{file}: $.prices: expected the list of prices from cheapest to dearest.");
            return;
        }

        var tolerance = doc.RootElement.TryGetProperty("tolerance", out var t) && t.TryGetDouble(out var tv) ? tv : 0.1;
        var curve = new List<int>();
        for (var k = 0; k < list.GetArrayLength(); k++)
        {
            if (!list[k].TryGetInt32(out var p) || p < 1)
            {
                problems.Add($"{file}: $.prices[{k}]: {list[k].GetRawText()}; a price is a whole number of at least 1 coin.");
                return;
            }

            // Each earlier pass either added its price or returned, so curve[k - 1] exists. Equal
            // neighbours are reported too, and the loop goes on to find later breaks.
            if (k > 0 && p <= curve[k - 1])
            {
                problems.Add($"{file}: $.prices[{k}]: {p} does not rise above $.prices[{k - 1}] ({curve[k - 1]}); the curve rises all the way.");
            }

            curve.Add(p);
        }

        if (curve.Count != priced.Count)
        {
            problems.Add($"{file}: $.prices: {curve.Count} prices for {priced.Count} cards; the curve has one price per item sold.");
            return;
        }

        // Cards are matched by rank, not by name, so one wrong price can shift the others. With a
        // curve of 10, 20, 30 and cards at 10, 20 and 5, the sorted 5, 10, 20 is off at all three
        // ranks.
        var sorted = priced.OrderBy(c => c.Price).ToList();
        for (var k = 0; k < sorted.Count; k++)
        {
            var card = sorted[k];
            // The tolerance is a fraction of the curve price. At 0.1 and a curve price of 50 the
            // margin is 5: a card at 54 passes, one at 56 is reported.
            if (Math.Abs(card.Price - curve[k]) > tolerance * curve[k])
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{card.File}: $.cards[{card.Index}].price: {card.Price} is off the price curve: item {k + 1} from the cheapest should cost {curve[k]} (within {tolerance:P0}, {CurveFile} $.prices[{k}])."));
            }
        }
    }

    /// <summary>The dancer's variant ids by group, from its customizable items.</summary>
    private static Dictionary<string, HashSet<string>>? DancerPieces(string assetsDir, List<string> problems)
    {
        var file = Path.Combine(assetsDir, Dancer);
        if (!File.Exists(file))
        {
            return null;
        }

        using var doc = Parse(file, problems);
        if (doc is null)
        {
            return null;
        }

        var groups = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        // Each group gets its set up front, so the walk can use the keys as its filter, and a
        // group without variants ends as an empty set.
        foreach (var group in PieceGroups)
        {
            groups[group] = new HashSet<string>(StringComparer.Ordinal);
        }

        // Walks the object tree with an explicit stack, so deep nesting does not use up the call
        // stack. Visiting order has no effect, as the ids end up in sets.
        var stack = new Stack<JsonElement>();
        stack.Push(doc.RootElement);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            if (node.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            {
                foreach (var c in components.EnumerateArray())
                {
                    if (c.TryGetProperty("customizationType", out var type) && type.ValueKind == JsonValueKind.String
                        && groups.TryGetValue(type.GetString()!, out var ids) && c.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String)
                    {
                        ids.Add(id.GetString()!);
                    }
                }
            }

            if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            {
                foreach (var child in children.EnumerateArray())
                {
                    stack.Push(child);
                }
            }
        }

        return groups;
    }

    /// <summary>
    /// Gathers the strings of a JSON array: the items themselves when field is null, otherwise that
    /// property of each item. Null says the file or list could not be had, which is different from
    /// an empty set, against which each id would fail.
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
            // An item without the field gives a default element, whose kind is Undefined, so the
            // string test below drops it.
            var value = field is null ? item : item.TryGetProperty(field, out var v) ? v : default;
            if (value.ValueKind == JsonValueKind.String)
            {
                names.Add(value.GetString()!);
            }
        }

        return names;
    }

    /// <summary>
    /// Returns null for both kinds of failure, but only a read error is added to problems. The
    /// caller owns the document and must dispose it.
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
