using System.Globalization;

namespace Zarvo.Analytics.RemoteConfig;

/// <summary>A 32-bit float with a dot separator whatever the device's language; NaN and infinities are refused.</summary>
public sealed class RemoteFloatField : RemoteField
{
    public RemoteFloatField(string name)
        : base(name)
    {
    }

    public override bool TryParse(string? text, out object? value)
    {
        if (text is { Length: <= 64 }
            && float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)
            && float.IsFinite(parsed))
        {
            value = parsed;
            return true;
        }

        value = 0f;
        return false;
    }
}
