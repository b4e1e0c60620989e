using System.Globalization;
using PoseParty.Engine;
using PoseParty.Game.Wardrobe;

namespace PoseParty.Game.Content;

/// <summary>
/// Development check that a card's picture and the item it sells agree: for every card the preview is dressed from
/// the card and drawn, and each main colour of the card's picture must show in the preview too. One log line per
/// card and a summary ("Wardrobe card check: N cards, M disagree").
/// </summary>
public static class WardrobeCardCheck
{
    /// <summary>A main colour is one that covers at least this share of the picture (background left out).</summary>
    public const float MainShare = 0.05f;

    /// <summary>A main colour shows in the preview when it covers at least this share of it.</summary>
    public const float PresentShare = 0.0005f;

    private const int Bits = 3;
    private const int Levels = 1 << Bits;

    public static int Run(WardrobeShop shop)
    {
        if (shop.previewCamera is not { } camera || !WardrobeCardPictures.Current.Drawn)
        {
            Log.Warning("Wardrobe card check: open the wardrobe first.");
            return -1;
        }

        var shot = new RenderTexture(Screen.width, Screen.height, 24) { name = "Wardrobe check" };
        var bad = 0;
        var count = 0;
        var toldApart = 0;
        var pairs = 0;
        foreach (var shelf in new[] { WardrobeShelf.Outfits, WardrobeShelf.Pieces, WardrobeShelf.Stages })
        {
            var list = shop.ListOf(shelf);
            int[]? previous = null;
            var previousTotal = 0;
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
                var cardColours = Histogram(picture, camera.backgroundColor, out var cardTotal);
                var previewColours = Histogram(shot, camera.backgroundColor, out var previewTotal);
                var missing = new List<string>();
                var missingBefore = 0;
                var main = new List<string>();
                for (var bin = 0; bin < cardColours.Length; bin++)
                {
                    if (cardTotal == 0 || cardColours[bin] < MainShare * cardTotal)
                    {
                        continue;
                    }

                    main.Add(Name(bin));
                    if (Near(previewColours, bin) < PresentShare * Math.Max(1, previewTotal))
                    {
                        missing.Add(Name(bin));
                    }

                    if (previous is not null && Near(previous, bin) < PresentShare * Math.Max(1, previousTotal))
                    {
                        missingBefore++;
                    }
                }

                // The same test against the card before's preview must tell most neighbours apart, or it proves nothing.
                if (previous is not null)
                {
                    pairs++;
                    toldApart += missingBefore > 0 ? 1 : 0;
                }

                previous = previewColours;
                previousTotal = previewTotal;

                count++;
                var ok = main.Count > 0 && missing.Count == 0;
                bad += ok ? 0 : 1;
                Log.Info($"Wardrobe card check: {shelf} {card.itemId}: main colours {string.Join(' ', main)}: {(ok ? "in the preview" : "MISSING " + string.Join(' ', missing))}");
            }
        }

        shot.Release();
        Log.Info($"Wardrobe card check: {count} cards, {bad} disagree; {toldApart} of {pairs} told apart from the card before");
        return bad;
    }

    /// <summary>Pixels per colour bin (3 bits a channel), without the background: the clear colour and the corner's.</summary>
    private static int[] Histogram(RenderTexture texture, Color clear, out int total)
    {
        var bytes = new byte[texture.width * texture.height * 4];
        Graphics.ReadPixels(texture, 0, 0, texture.width, texture.height, bytes);
        var corner = Bin(bytes, 0);
        Color32 c = clear;
        var background = Bin([c.r, c.g, c.b, 255], 0);
        var bins = new int[Levels * Levels * Levels];
        total = 0;
        for (var p = 0; p < bytes.Length; p += 4)
        {
            var bin = Bin(bytes, p);
            if (bin != background && bin != corner)
            {
                bins[bin]++;
                total++;
            }
        }

        return bins;
    }

    private static int Bin(byte[] rgba, int at) =>
        ((rgba[at] >> (8 - Bits)) * Levels * Levels) + ((rgba[at + 1] >> (8 - Bits)) * Levels) + (rgba[at + 2] >> (8 - Bits));

    // Light and fog shift a colour by a step now and then: the bin and its neighbours count.
    private static int Near(int[] bins, int bin)
    {
        int r = bin / (Levels * Levels), g = bin / Levels % Levels, b = bin % Levels, sum = 0;
        for (var dr = -1; dr <= 1; dr++)
        {
            for (var dg = -1; dg <= 1; dg++)
            {
                for (var db = -1; db <= 1; db++)
                {
                    int nr = r + dr, ng = g + dg, nb = b + db;
                    if (nr >= 0 && ng >= 0 && nb >= 0 && nr < Levels && ng < Levels && nb < Levels)
                    {
                        sum += bins[(nr * Levels * Levels) + (ng * Levels) + nb];
                    }
                }
            }
        }

        return sum;
    }

    private static string Name(int bin) => string.Create(CultureInfo.InvariantCulture,
        $"#{(bin / (Levels * Levels)) * 32 + 16:X2}{(bin / Levels % Levels) * 32 + 16:X2}{(bin % Levels) * 32 + 16:X2}");
}
