/*
 * Parses remote text into a boxed int and reports unusable text by returning false.
 */
using System.Globalization;

namespace Zarvo.Analytics.RemoteConfig;

/// <summary>A 32-bit integer, written the same on every device (invariant culture).</summary>
public sealed class RemoteIntField : RemoteField
{
    public RemoteIntField(string name)
        : base(name)
    {
    }

    public override bool TryParse(string? text, out object? value)
    {
        // Length is checked before trimming; " 42 " gives 42, while "1.5" and "3000000000" are
        // refused.
        if (text is { Length: <= 32 } && int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
        {
            value = parsed;
            return true;
        }

        value = 0;
        return false;
    }
}
