using System.Globalization;
using PoseParty.Engine;
using PoseParty.Game.Wardrobe;

namespace PoseParty.Game.Development;

/// <summary>
/// Development check that a card's picture and the item it sells agree: for every card the preview is dressed from
/// the card and drawn, and each main colour of the card's picture must show in the preview too. The same test against
/// the preview of the card before tells how many neighbours it tells apart. One log line per card and a summary
/// ("Wardrobe card check: N cards, M disagree; A of P told apart from the card before").
/// </summary>
public static class WardrobeCardCheck
{
    /// <summary>A main colour covers at least this share of the picture (background left out), counting its near colours.</summary>
    public const float MainShare = 0.06f;

    /// <summary>A main colour shows in the preview when its near colours cover at least this share of it.</summary>
    public const float PresentShare = 0.002f;

    /// <summary>Colours closer than this (RGB distance, 0-255 a channel) count as the same colour.</summary>
    public const int Near = 40;

    private const int MaxMainColours = 4;
    private const int Bits = 4;
    private const int Levels = 1 << Bits;
    private const int Step = 256 / Levels;

    public static int Run(WardrobeShop shop)
    {
        if (shop.previewCamera is not { } camera || !WardrobeCardPictures.Current.Drawn)
        {
            Log.Warning("Wardrobe card check: open the wardrobe first.");
            return -1;
        }

        var shot = new RenderTexture(Screen.width, Screen.height, 24) { name = "Wardrobe check" };
        int bad = 0, count = 0, toldApart = 0, pairs = 0;
        foreach (var shelf in new[] { WardrobeShelf.Outfits, WardrobeShelf.Pieces, WardrobeShelf.Stages })
        {
            var list = shop.ListOf(shelf);
            int[]? previous = null;
            for (var i = 0; list is not null && i < list.cards.Count; i++)
            {
                var card = list.cards[i];
                if (WardrobeCardPictures.Current.TextureOf(card.itemId) is not { } picture)
                {
                    continue;
                }

                shop.Show(shelf, i);
                camera.targetTexture = shot;
                Graphics.Render(camera);
                camera.targetTexture = null;
                var main = MainColours(Histogram(picture, camera.backgroundColor));
                var preview = Histogram(shot, camera.backgroundColor);
                var missing = main.Where(c => !Shows(preview, c)).ToList();
                if (previous is not null)
                {
                    pairs++;
                    toldApart += main.Any(c => !Shows(previous, c)) ? 1 : 0;
                }

                previous = preview;
                count++;
                var ok = main.Count > 0 && missing.Count == 0;
                bad += ok ? 0 : 1;
                Log.Info($"Wardrobe card check: {shelf} {card.itemId}: main colours {string.Join(' ', main.Select(Name))}: "
                    + (ok ? "in the preview" : main.Count == 0 ? "MISSING a main colour" : "MISSING " + string.Join(' ', missing.Select(Name))));
            }
        }

        shot.Release();
        Log.Info($"Wardrobe card check: {count} cards, {bad} disagree; {toldApart} of {pairs} told apart from the card before");
        return bad;
    }

    /// <summary>Pixels per colour bin (4 bits a channel); the last entry holds the count. The background is left out.</summary>
    private static int[] Histogram(RenderTexture texture, Color clear)
    {
        var bytes = new byte[texture.width * texture.height * 4];
        Graphics.ReadPixels(texture, 0, 0, texture.width, texture.height, bytes);
        Color32 c = clear;
        var bins = new int[(Levels * Levels * Levels) + 1];
        for (var p = 0; p < bytes.Length; p += 4)
        {
            if (Distance(bytes[p], bytes[p + 1], bytes[p + 2], c.r, c.g, c.b) > 12)
            {
                bins[Bin(bytes[p], bytes[p + 1], bytes[p + 2])]++;
                bins[^1]++;
            }
        }

        return bins;
    }

    /// <summary>The peaks of the picture's colours: the biggest bin, then the biggest not near one already taken.</summary>
    private static List<int> MainColours(int[] bins)
    {
        var total = bins[^1];
        var main = new List<int>();
        var order = Enumerable.Range(0, bins.Length - 1).OrderByDescending(b => bins[b]);
        foreach (var bin in order)
        {
            if (main.Count == MaxMainColours || total == 0 || bins[bin] == 0)
            {
                break;
            }

            if (!main.Any(m => BinDistance(m, bin) <= Near) && Around(bins, bin) >= MainShare * total)
            {
                main.Add(bin);
            }
        }

        return main;
    }

    private static bool Shows(int[] bins, int colour) => bins[^1] > 0 && Around(bins, colour) >= PresentShare * bins[^1];

    private static int Around(int[] bins, int colour)
    {
        var sum = 0;
        for (var b = 0; b < bins.Length - 1; b++)
        {
            if (bins[b] > 0 && BinDistance(b, colour) <= Near)
            {
                sum += bins[b];
            }
        }

        return sum;
    }

    private static int Bin(int r, int g, int b) => ((r >> (8 - Bits)) * Levels * Levels) + ((g >> (8 - Bits)) * Levels) + (b >> (8 - Bits));

    private static (int R, int G, int B) Centre(int bin) =>
        ((bin / (Levels * Levels) * Step) + (Step / 2), (bin / Levels % Levels * Step) + (Step / 2), (bin % Levels * Step) + (Step / 2));

    private static double BinDistance(int a, int b)
    {
        var (ar, ag, ab) = Centre(a);
        var (br, bg, bb) = Centre(b);
        return Distance(ar, ag, ab, br, bg, bb);
    }

    private static double Distance(int r1, int g1, int b1, int r2, int g2, int b2) =>
        Math.Sqrt(((r1 - r2) * (r1 - r2)) + ((g1 - g2) * (g1 - g2)) + ((b1 - b2) * (b1 - b2)));

    private static string Name(int bin)
    {
        var (r, g, b) = Centre(bin);
        return string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}");
    }
}
