/*
 * Holds the shop's three shelves as read from JSON and turns their texts into looks the fight can
 * use. Validate sends each shelf through Keep, which asks Check about every entry and replaces the
 * array with those that passed. Check also fills in an entry's kind, currency and look, so
 * Validate has to run before the entries are sold or worn; ShopInstaller.Read calls it right after
 * loading. Shelf and Find then serve ShopService.
 */
using System.Globalization;
using Newtonsoft.Json;
using Zarvo.Game.Content;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Rendering;

namespace Zarvo.Game.Shop;

/// <summary>
/// The shop's authored entries (Content/Shop/ShopItems.json) on three shelves. <see cref="Validate"/> checks every
/// entry once at start: one that cannot be sold or worn is logged naming the file and the field and left out.
/// </summary>
public sealed class ShopCatalogue
{
    public const string Key = "Shop/ShopItems";

    [JsonProperty("skins")]
    public ShopEntry[] Skins { get; set; } = Array.Empty<ShopEntry>();

    [JsonProperty("stones")]
    public ShopEntry[] Stones { get; set; } = Array.Empty<ShopEntry>();

    [JsonProperty("arenas")]
    public ShopEntry[] Arenas { get; set; } = Array.Empty<ShopEntry>();

    /// <summary>
    /// Reads the property on each call. Validate puts new arrays in place, so a shelf taken before
    /// it still holds the entries that were left out.
    /// </summary>
    public IReadOnlyList<ShopEntry> Shelf(ShopKind kind) => kind switch
    {
        ShopKind.Skin => Skins,
        ShopKind.Stone => Stones,
        _ => Arenas,
    };

    /// <summary>The entry with this id on any shelf, or null.</summary>
    public ShopEntry? Find(string? id)
    {
        // Ids are compared by exact case, and a null id matches nothing after Validate, since
        // Check refuses blank ids.
        foreach (var kind in Kinds)
        {
            var shelf = Shelf(kind);
            for (var i = 0; i < shelf.Count; i++)
            {
                if (string.Equals(shelf[i].Id, id, StringComparison.Ordinal))
                {
                    return shelf[i];
                }
            }
        }

        return null;
    }

    /// <summary>
    /// ShopService sizes its try-on array by this count and indexes it by the enum's number, so a
    /// new ShopKind must be listed here too.
    /// </summary>
    public static IReadOnlyList<ShopKind> Kinds { get; } = [ShopKind.Skin, ShopKind.Stone, ShopKind.Arena];

    /// <summary>Checks and completes every entry; returns how many were left out.</summary>
    public int Validate(string file, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        // One set for all shelves makes ids unique across the whole shop. Skins are checked first,
        // so an id used by both a skin and an arena stays with the skin.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var problems = 0;
        Skins = Keep(Skins, "skins", ShopKind.Skin, file, log, ids, ref problems);
        Stones = Keep(Stones, "stones", ShopKind.Stone, file, log, ids, ref problems);
        Arenas = Keep(Arenas, "arenas", ShopKind.Arena, file, log, ids, ref problems);
        return problems;
    }

    private static ShopEntry[] Keep(ShopEntry[]? entries, string shelf, ShopKind kind, string file, ILog log, HashSet<string> ids, ref int problems)
    {
        var kept = new List<ShopEntry>();
        // A shelf absent from the file keeps its empty default, but an explicit null in the JSON
        // overwrites it.
        entries ??= Array.Empty<ShopEntry>();
        for (var i = 0; i < entries.Length; i++)
        {
            var problem = Check(entries[i], kind, ids);
            if (problem != null)
            {
                problems++;
                // The index is the place in the authored array, not among the kept entries: if
                // entries 1 and 3 are bad, the log says [1] and [3].
                log.Error($"Shop {file}: {shelf}[{i}]: {problem}; the entry is left out.");
                continue;
            }

            kept.Add(entries[i]);
        }

        return kept.ToArray();
    }

    /// <summary>
    /// Returns the first problem found, or null once the entry is complete. The look is built only
    /// after every check has passed.
    /// </summary>
    private static string? Check(ShopEntry? entry, ShopKind kind, HashSet<string> ids)
    {
        if (entry == null)
        {
            return "the entry is empty";
        }

        if (string.IsNullOrWhiteSpace(entry.Id))
        {
            return "\"id\" is empty";
        }

        // The currencies hold these ids: items merge by id, so a rewarded currency would be added to the entry (and a
        // second item under the coins' id makes the user's record unreadable).
        if (entry.Id is Modules.Core.Modules.Scripts.Model.Item.Currency.CoinsCurrency.CoinsId or Core.Modules.Meta.Rewards.CrystalsRewardConfig.CrystalsId)
        {
            return $"\"id\" '{entry.Id}' is a currency's";
        }

        // Add both tests and claims the id, so an entry refused further down, say for its price,
        // still blocks a later one with the same id.
        if (!ids.Add(entry.Id))
        {
            return $"\"id\" '{entry.Id}' is already used by another entry";
        }

        if (string.IsNullOrWhiteSpace(entry.Name))
        {
            return "\"name\" is empty";
        }

        // Zero is allowed and makes the entry free, which counts as owned without buying.
        if (entry.Price < 0)
        {
            return $"\"price\" {entry.Price} is below 0";
        }

        // TryParse also accepts numbers, so "7" would parse; IsDefined turns away values that name
        // no currency.
        if (!Enum.TryParse<ShopCurrency>(entry.Currency, ignoreCase: false, out var currency) || !Enum.IsDefined(currency))
        {
            return $"\"currency\" '{entry.Currency}' is neither {nameof(ShopCurrency.Coins)} nor {nameof(ShopCurrency.Crystals)}";
        }

        entry.Kind = kind;
        entry.PaidIn = currency;
        Color a = default, b = default, c = default;
        // Each check gives null when its field is good, so the chain goes on until the first
        // problem: a good body with a missing accent reports the accent and looks no further. What
        // a, b and c hold depends on the shelf.
        var problem = kind switch
        {
            ShopKind.Skin => Colour(entry.Body, "body", ref a) ?? Colour(entry.Accent, "accent", ref b)
                ?? Colour(entry.HeadwearColor, "headwearColor", ref c) ?? Face(entry.Face),
            ShopKind.Stone => Colour(entry.Base, "base", ref a) ?? Colour(entry.Vein, "vein", ref b)
                ?? (entry.Roughness is >= 0f and <= 1f ? null : $"\"roughness\" {entry.Roughness.ToString(CultureInfo.InvariantCulture)} is outside 0 to 1"),
            _ => Colour(entry.Floor, "floor", ref a) ?? Colour(entry.Ring, "ring", ref b) ?? Colour(entry.Banner, "banner", ref c),
        };
        var headwear = Content.Headwear.None;
        if (problem == null && kind == ShopKind.Skin)
        {
            problem = Headwear(entry.Headwear, out headwear);
        }

        if (problem != null)
        {
            return problem;
        }

        switch (kind)
        {
            case ShopKind.Skin:
                // Face has already refused a null, so the face is set here.
                entry.Skin = new FighterSkin(entry.Id, a, b, entry.Face!, headwear, c);
                break;
            case ShopKind.Stone:
                entry.Stones = new StoneLook(entry.Id, a, b, entry.Roughness);
                break;
            default:
                entry.Arena = new ArenaTheme(entry.Id, a, b, c);
                break;
        }

        return null;
    }

    /// <summary>
    /// Null means success, with the colour written to the ref argument. Only a FormatException
    /// becomes a message; another exception would leave Validate.
    /// </summary>
    private static string? Colour(string? text, string field, ref Color color)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return $"\"{field}\" is missing";
        }

        try
        {
            color = Color.FromHex(text);
            return null;
        }
        catch (FormatException)
        {
            return $"\"{field}\" '{text}' is not a colour (#RRGGBB)";
        }
    }

    // A skin may only wear a face the game draws.
    private static string? Face(string? face) =>
        face != null && Content.FighterFaces.Ids.Contains(face)
            ? null
            : $"\"face\" '{face}' is none of {string.Join(", ", Content.FighterFaces.Ids)}";

    private static string? Headwear(string? text, out Headwear headwear)
    {
        headwear = Content.Headwear.None;
        // A missing headwear is fine and means None, while an empty text is refused because it
        // does not parse.
        if (text == null || (Enum.TryParse(text, ignoreCase: false, out headwear) && Enum.IsDefined(headwear)))
        {
            return null;
        }

        return $"\"headwear\" '{text}' is none of {string.Join(", ", Enum.GetNames<Headwear>())}";
    }
}
