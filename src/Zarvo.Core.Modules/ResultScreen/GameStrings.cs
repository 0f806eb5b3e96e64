/*
 * Divides an amount by the largest power of 1000 it reaches, cuts the number to about three digits
 * and adds a shortened suffix.
 */
using System.Globalization;

namespace Zarvo.ResultScreen;

/// <summary>Short texts for coin amounts: 1500 reads "1.50 k", 2147483647 reads "2.15 bil".</summary>
public static class GameStrings
{
    public static readonly string[] NUMBERS_NAMES =
    {
        "k", "m", "billion", "trillion", "quadrillion", "quintillion", "sextillion", "septillion", "octillion", "nonillion",
        "decillion", "undecillion", "duodecillion", "tredecillion", "quattuordecillion", "quindecillion", "sexdecillion",
        "septendecillion", "octodecillion", "novemdecillion", "vigintillion", "centillion",
    };

    public static string GetMoneyShortVariant(int d, string defaultFormat) => GetMoneyShortVariant(d, defaultFormat, CultureInfo.CurrentCulture);

    public static string GetMoneyShortVariant(int d, string defaultFormat, IFormatProvider culture)
    {
        // Zero leaves before the logarithm, which would be negative infinity.
        if (d == 0)
        {
            return d.ToString(defaultFormat, culture);
        }

        // The power of 1000: 1500 has a logarithm of about 1.06, so n is 1; 999 gives 0 and stays
        // plain.
        var n = (int)MathF.Floor(MathF.Log(d, 1000f));

        // Negative amounts have no logarithm (NaN): they keep the plain form like every amount below 1000.
        if (d < 0 || n < 1)
        {
            return d.ToString(defaultFormat, culture);
        }

        var v = d / MathF.Pow(1000f, n);
        var text = v.ToString("0.00", culture);
        if (text.Contains('.', StringComparison.Ordinal) || text.Contains(',', StringComparison.Ordinal))
        {
            // 123456 becomes "123.46", is cut to "123." and loses the dangling separator in the
            // trim below, giving "123 k".
            if (text.Length > 4)
            {
                text = text[..4];
            }
        }
        else if (text.Length >= 4)
        {
            text = text[..3];
        }

        text = text.TrimEnd('.', ',');
        // Entry 0 stands for thousands, so n = 3 reads entry 2, "billion", cut to "bil".
        var suffix = NUMBERS_NAMES[Math.Min(n, NUMBERS_NAMES.Length) - 1];
        if (suffix.Length >= 4)
        {
            suffix = suffix[..3];
        }

        return text + " " + suffix;
    }
}
