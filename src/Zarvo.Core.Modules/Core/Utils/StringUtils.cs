using System.Globalization;
using System.Text.RegularExpressions;

namespace Zarvo.Core.Utils;

public static partial class StringUtils
{
    public const float C_THOUSAND = 1000.0f;
    public const float C_MILLION = 1000000.0f;

    public static string ToFormatedValue(this int value) => ToFormatedValue((long)value);

    /// <summary>A double is truncated towards zero first.</summary>
    public static string ToFormatedValue(this double value) => ToFormatedValue((long)value);

    /// <summary>
    /// 1.50K, 2.50M or the plain integer. The arithmetic is in float on purpose: 999999 becomes
    /// "1000.00K", not "1.00M". Invariant culture keeps the decimal point the same on every device.
    /// </summary>
    public static string ToFormatedValue(this long value)
    {
        var x = (float)value;
        if (x / C_MILLION >= 1)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:0.00}M", x / C_MILLION);
        }

        if (x / C_THOUSAND >= 1)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:0.00}K", x / C_THOUSAND);
        }

        return value.ToString(CultureInfo.InvariantCulture);
    }

    public static string RemoveSuffix(this string str, string suffix, StringComparison comparisonType) =>
        str.EndsWith(suffix, comparisonType) ? str[..^suffix.Length] : str;

    public static string RemovePrefix(this string str, string prefix, StringComparison comparisonType) =>
        str.StartsWith(prefix, comparisonType) ? str[prefix.Length..] : str;

    /// <summary>LevelCompleteState becomes level-complete-state; runs of capitals stay together (UI3DObject: ui3d-object).</summary>
    public static string? PascalToKebabCase(this string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            return str;
        }

        return WordStart().Replace(str, "-$1").Trim().ToLowerInvariant();
    }

    [GeneratedRegex("(?<!^)([A-Z][a-z]|(?<=[a-z])[A-Z])", RegexOptions.CultureInvariant)]
    private static partial Regex WordStart();
}
