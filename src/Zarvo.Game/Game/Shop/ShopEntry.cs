using Newtonsoft.Json;
using Zarvo.Game.Content;

namespace Zarvo.Game.Shop;

/// <summary>
/// One authored shop entry (Content/Shop/ShopItems.json): its id, the term of its name, its price and the look
/// it gives. Colours are "#RRGGBB" texts; a skin reads body, accent, face, headwear and headwearColor, a stone
/// look base, vein and roughness, an arena floor, ring and banner.
/// </summary>
public sealed class ShopEntry
{
    [JsonProperty("id")]
    public string Id { get; set; } = string.Empty;

    /// <summary>The term of the name the shop shows.</summary>
    [JsonProperty("name")]
    public string Name { get; set; } = string.Empty;

    [JsonProperty("price")]
    public int Price { get; set; }

    [JsonProperty("currency")]
    public string Currency { get; set; } = nameof(ShopCurrency.Coins);

    [JsonProperty("body")]
    public string? Body { get; set; }

    [JsonProperty("accent")]
    public string? Accent { get; set; }

    [JsonProperty("face")]
    public string? Face { get; set; }

    [JsonProperty("headwear")]
    public string? Headwear { get; set; }

    [JsonProperty("headwearColor")]
    public string? HeadwearColor { get; set; }

    [JsonProperty("base")]
    public string? Base { get; set; }

    [JsonProperty("vein")]
    public string? Vein { get; set; }

    [JsonProperty("roughness")]
    public float Roughness { get; set; } = 0.9f;

    [JsonProperty("floor")]
    public string? Floor { get; set; }

    [JsonProperty("ring")]
    public string? Ring { get; set; }

    [JsonProperty("banner")]
    public string? Banner { get; set; }

    /// <summary>Set by the catalogue's check: the shelf the entry is on and what it is paid in.</summary>
    [JsonIgnore]
    public ShopKind Kind { get; internal set; }

    [JsonIgnore]
    public ShopCurrency PaidIn { get; internal set; }

    /// <summary>Set by the catalogue's check from the entry's fields, for the shelf it is on.</summary>
    [JsonIgnore]
    public FighterSkin? Skin { get; internal set; }

    [JsonIgnore]
    public StoneLook? Stones { get; internal set; }

    [JsonIgnore]
    public ArenaTheme? Arena { get; internal set; }

    /// <summary>The colour a shelf shows the entry by: a skin's body, a stone's base, an arena's floor.</summary>
    [JsonIgnore]
    public Platform.Rendering.Color Swatch => Skin?.Body ?? Stones?.Base ?? Arena?.Floor ?? Platform.Rendering.Color.White;

    /// <summary>Free entries are worn from the start without being bought.</summary>
    [JsonIgnore]
    public bool IsFree => Price == 0;
}
