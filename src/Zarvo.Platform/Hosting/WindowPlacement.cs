using System.Globalization;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;

namespace Zarvo.Platform.Hosting;

/// <summary>
/// Where the desktop window stood and how big it was, remembered in the preferences store between runs as
/// "x,y,width,height". A value that is unreadable or out of range is logged and forgotten; the window opens at its default.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string PreferencesKey = "Desktop.WindowPlacement";

    public const int MinWidth = 180;

    public const int MinHeight = 320;

    // Larger than any monitor: a bigger value is a damaged entry, not a window.
    public const int MaxSide = 16384;

    /// <summary>The remembered placement, or null when none is stored or the stored one is unusable (logged).</summary>
    public static WindowPlacement? Read(IPreferences preferences, ILog log)
    {
        if (!preferences.HasKey(PreferencesKey))
        {
            return null;
        }

        var text = preferences.GetString(PreferencesKey);
        if (TryParse(text, out var placement))
        {
            return placement;
        }

        log.Warning($"The remembered window placement '{text}' ({PreferencesKey}) is unusable; the window opens at its default size.");
        return null;
    }

    public static bool TryParse(string? text, out WindowPlacement placement)
    {
        placement = default;
        var parts = (text ?? string.Empty).Split(',');
        if (parts.Length != 4)
        {
            return false;
        }

        var values = new int[4];
        for (var i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]))
            {
                return false;
            }
        }

        var candidate = new WindowPlacement(values[0], values[1], values[2], values[3]);
        if (!candidate.IsUsable)
        {
            return false;
        }

        placement = candidate;
        return true;
    }

    /// <summary>A size the window can take and a corner not absurdly far off any screen.</summary>
    public bool IsUsable =>
        Width is >= MinWidth and <= MaxSide && Height is >= MinHeight and <= MaxSide
        && Math.Abs((long)X) <= MaxSide && Math.Abs((long)Y) <= MaxSide;

    public void Write(IPreferences preferences) => preferences.SetString(PreferencesKey, ToString());

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height}");
}
