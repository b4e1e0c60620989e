/*
 * Measures whether the coins a player earns keep up with the wardrobe's prices over a given number
 * of levels. Play starts a Runtime with an empty main scene and a temporary save folder, then for
 * each level pays the coins, hands out the gift and buys the cheapest card within reach. The
 * helpers read the reward, the handle counts and the level order from the JSON under the assets
 * folder, so the outcome follows that data. The counters are turned into a Row at every tenth
 * level and into one Result at the end.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Core;
using Core.Events;
using PoseParty.Engine;
using PoseParty.Game.Development;
using PoseParty.Game.Play;
using PoseParty.Game.Wardrobe;
using WardrobeStore = PoseParty.Game.Wardrobe.Wardrobe;

namespace PoseParty.Game.Tests.Wardrobe;

/// <summary>
/// Plays the wardrobe's economy level after level with the game's own parts: the win panel's reward from the UI
/// scene, one coin per handle of each level in the order a player meets them, the coin manager, the unlock gifts and
/// the wardrobe's purchase rule. After each won level the player pays, gets any gift, and buys the cheapest item the
/// balance can pay (one a visit), as the autoplay's shop visit does.
/// </summary>
internal sealed class WardrobeEconomySimulation
{
    /// <summary>
    /// The longest run is the highest value since level 1, not since the previous row, so it can't
    /// fall from row to row.
    /// </summary>
    public sealed record Row(int Level, int Balance, int Owned, int LongestWithoutPurchase);

    /// <summary>
    /// LongestWithoutAffordable counts visits on which no card was within reach, while the rows
    /// count visits without a purchase. LeftAtSixty stays -1 if fewer than 60 levels are played.
    /// </summary>
    public sealed record Result(List<Row> Rows, int LongestWithoutAffordable, int LeftAtSixty, string Table);

    public static Result Play(string assets, int multiplier, int levels)
    {
        // A folder of its own gives each run an empty save and keeps parallel runs apart.
        var data = Path.Combine(Path.GetTempPath(), "poseparty-economy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // Declared inside the try block, so it is disposed before the finally block deletes
            // the folder it saves to.
            using var runtime = new Runtime(new RuntimeOptions
            {
                AssetsRoot = assets,
                PersistentDataPath = data,
                SceneSource = new InMemorySceneSource().Add("Main", _ => { }),
            });
            runtime.Start();
            // The value isn't needed; the manager is fetched so that it exists before the first
            // coin event is sent.
            _ = QX_Coinsystem_CoinManager.Instance;
            var reward = WinReward(assets);
            var order = PlayOrder(assets);
            var shelves = new[] { WardrobeCardList.LoadOutfits()!, WardrobeCardList.LoadPieces()!, WardrobeCardList.LoadStages()! };
            var unlocks = UnlockRewards.Load();
            var total = shelves.Sum(s => s.cards.Count);

            var rows = new List<Row>();
            int sincePurchase = 0, longestPurchase = 0, sinceAffordable = 0, longestAffordable = 0, leftAtSixty = -1;
            for (var level = 1; level <= levels; level++)
            {
                // The multiplier applies to the panel's reward and not to the handles: a reward of
                // 50, a multiplier of 3 and two handles give 152. Level 1 takes order[0], and the
                // order starts again when it runs out.
                QX_Events_Coin_AddCoinEvent.Send((reward * multiplier) + Handles(assets, order[(level - 1) % order.Count]), true);
                // Gifts come before the save is read, so the player doesn't spend coins on an item
                // just received.
                WearWornOutfit.GiftEarnedUnlocks(unlocks, level);
                var record = WardrobeStore.Read();
                var pick = Cheapest(shelves, record, WardrobeStore.Balance());
                var bought = pick is not null && WardrobeStore.Buy(pick) == WardrobePurchase.Bought;
                // Bought, nothing, nothing, bought gives 0, 1, 2, 0 here and a longest run of 2.
                sincePurchase = bought ? 0 : sincePurchase + 1;
                longestPurchase = Math.Max(longestPurchase, sincePurchase);
                sinceAffordable = pick is not null ? 0 : sinceAffordable + 1;
                longestAffordable = Math.Max(longestAffordable, sinceAffordable);
                // Reads the save again, because the record above is from before the purchase.
                var owned = Owned(shelves, WardrobeStore.Read());
                if (level == 60)
                {
                    leftAtSixty = total - owned;
                }

                if (level % 10 == 0)
                {
                    rows.Add(new Row(level, WardrobeStore.Balance(), owned, longestPurchase));
                }
            }

            var table = new StringBuilder();
            // The invariant culture keeps the table the same on every machine.
            table.AppendLine(CultureInfo.InvariantCulture, $"x{multiplier} player, {total} items, reward {reward} a level:");
            table.AppendLine("level  balance  owned  longest run without a purchase");
            foreach (var row in rows)
            {
                table.AppendLine(CultureInfo.InvariantCulture, $"{row.Level,5}  {row.Balance,7}  {row.Owned,5}  {row.LongestWithoutPurchase,5}");
            }

            return new Result(rows, longestAffordable, leftAtSixty, table.ToString());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static WardrobeCard? Cheapest(WardrobeCardList[] shelves, QX_Wardrobe_WardrobeSaveData record, int balance)
    {
        WardrobeCard? best = null;
        foreach (var shelf in shelves)
        {
            // Each shelf offers its own cheapest card. The strict comparison keeps the earlier
            // shelf on a tie: 300, 200, 200 gives the second shelf's card. With no offer at all
            // the result stays null.
            if (AutoPlayer.CheapestAffordable(shelf, record, balance) is { } pick && (best is null || pick.Card.price < best.price))
            {
                best = pick.Card;
            }
        }

        return best;
    }

    private static int Owned(WardrobeCardList[] shelves, QX_Wardrobe_WardrobeSaveData record) =>
        shelves.Sum(s => s.cards.Count(c => WardrobeStore.Owns(record, c.itemId)));

    /// <summary>The win panel's reward: the EndPanelFlow of the UI scene's "LevelEndWin" screen.</summary>
    private static int WinReward(string assets)
    {
        using var ui = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "Scenes", "UI_Main.scene.json")));
        // Walks the object tree with a stack instead of recursion. The order of the visit doesn't
        // matter, as the search ends at the first matching screen.
        var stack = new Stack<JsonElement>(ui.RootElement.GetProperty("objects").EnumerateArray());
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            // An object without components gets an empty list, so its children are still searched.
            var components = node.TryGetProperty("components", out var c) ? c.EnumerateArray().ToList() : [];
            if (components.Any(x => x.GetProperty("type").GetString() == "QX_UISystem_UIScreen" && x.GetProperty("screenCode").GetString() == "LevelEndWin"))
            {
                return components.Single(x => x.GetProperty("type").GetString() == "EndPanelFlow").GetProperty("reward").GetInt32();
            }

            if (node.TryGetProperty("children", out var children))
            {
                foreach (var child in children.EnumerateArray())
                {
                    stack.Push(child);
                }
            }
        }

        // Throws instead of returning 0, which would look like a very poor economy.
        throw new InvalidOperationException("the UI scene has no win screen with a reward");
    }

    /// <summary>
    /// Keeps each level's count so that its scene file is read once, though the play order returns
    /// to it many times. The key is the level name alone, so runs in one process must use the same
    /// assets.
    /// </summary>
    private static readonly Dictionary<string, int> HandleCounts = new(StringComparer.Ordinal);

    /// <summary>Snapped handles pay one coin each: the IKTarget components of the level's scene.</summary>
    private static int Handles(string assets, string level)
    {
        // The dictionary is shared by all callers and isn't made for concurrent writes, so the
        // lookup and the insertion happen under one lock.
        lock (HandleCounts)
        {
            if (!HandleCounts.TryGetValue(level, out var n))
            {
                var text = File.ReadAllText(Path.Combine(assets, "Scenes", level + ".scene.json"));
                // Splitting at n matches gives n + 1 parts, so two handles make three parts and a
                // count of 2. The match is on text, including the single space after the colon.
                n = text.Split("\"type\": \"IKTarget\"").Length - 1;
                HandleCounts[level] = n;
            }

            return n;
        }
    }

    /// <summary>The levels in the order a player meets them: main progression p plays core p mod n at its own count.</summary>
    private static List<string> PlayOrder(string assets)
    {
        using var main = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "Resources", "SceneManagementData", "MainScenesData.json")));
        var cores = main.RootElement.GetProperty("progressionDatas").EnumerateArray()
            .Select(e => e.GetProperty("core").GetProperty("sceneName").GetString()!).ToList();
        var levels = cores.Select(core =>
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "Resources", "SceneManagementData", "CoreDatas", core + ".json")));
            // The names are copied into a list here, before the document they are read from is
            // disposed.
            return doc.RootElement.GetProperty("coreProgressions").EnumerateArray()
                .Select(e => e.GetProperty("scene").GetProperty("sceneName").GetString()!).ToList();
        }).ToList();
        var order = new List<string>();
        for (var p = 0; p < 100; p++)
        {
            var core = levels[p % cores.Count];
            // Evaluated from left to right: with three cores, p = 7 takes core 1 on its third turn
            // (7 / 3 = 2). If that core has two levels, 2 % 2 brings it back to its first.
            order.Add(core[p / cores.Count % core.Count]);
        }

        return order;
    }
}
