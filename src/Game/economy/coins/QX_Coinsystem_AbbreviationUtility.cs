using System.Globalization;
using System.Text;

namespace Core;

/// <summary>Writes large numbers with the suffixes "k", "M" and "B" ("1M 234.56k").</summary>
public static class QX_Coinsystem_AbbreviationUtility
{
    public static readonly SortedDictionary<int, string> Abbreviations = new()
    {
        [1000] = "k",
        [1000000] = "M",
        [1000000000] = "B",
    };

    // The map never changes, so it is walked from a copy taken once.
    private static readonly KeyValuePair<int, string>[] Table = [.. Abbreviations];

    public static string AbbreviateNumber(float number)
    {
        if (number < 1000f || !float.IsFinite(number))
        {
            // Negative values, small values and the non-finite ones come back as they are.
            return number.ToString(CultureInfo.InvariantCulture);
        }

        var result = new StringBuilder();
        for (var i = Table.Length - 1; i >= 1; i--)
        {
            var threshold = Table[i].Key;
            if (MathF.Abs(number) >= threshold)
            {
                var n = Math.Floor((double)(number / threshold));
                result.Append(n.ToString("0", CultureInfo.InvariantCulture)).Append(Table[i].Value).Append(' ');
                number -= (float)(n * threshold);
            }
        }

        if (number < 1f)
        {
            return result.ToString();
        }

        var q = number / Table[0].Key;
        result.Append(MathF.Floor(q).ToString("0", CultureInfo.InvariantCulture));
        // The decimal conversion keeps 7 significant digits; hundredths are cut off, not rounded.
        var d = (decimal)q;
        var h = (int)((d - decimal.Truncate(d)) * 100m);
        if (h > 1)
        {
            result.Append('.').Append(string.Format(CultureInfo.InvariantCulture, "{0:00}", h));
        }

        return result.Append(Table[0].Value).ToString();
    }
}
