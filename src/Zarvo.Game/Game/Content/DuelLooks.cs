using Zarvo.Platform.Rendering;

namespace Zarvo.Game.Content;

/// <summary>What a fighter wears on its head, over the band line.</summary>
public enum Headwear
{
    None,
    Band,
    Hat,
}

/// <summary>A fighter's look: cloth and trim colours, a face and what it wears on its head.</summary>
public sealed record FighterSkin(string Id, Color Body, Color Accent, string Face, Headwear Headwear, Color HeadwearColor)
{
    public static FighterSkin Default { get; } =
        new("skin_default", DuelPalette.PlayerCloth, DuelPalette.Trousers, "calm", Headwear.Band, DuelPalette.PlayerCloth);
}

/// <summary>The material the player's stones and block are made of.</summary>
public sealed record StoneLook(string Id, Color Base, Color Vein, float Roughness)
{
    public static StoneLook Default { get; } = new("stone_default", DuelPalette.Rock, DuelPalette.Slab, 0.9f);
}

/// <summary>An arena theme: the ring's floor and edge and the banners around it.</summary>
public sealed record ArenaTheme(string Id, Color Floor, Color Ring, Color Banner)
{
    public static ArenaTheme Default { get; } = new("arena_default", DuelPalette.Sand, DuelPalette.Boundary, DuelPalette.PlayerCloth);
}

/// <summary>The looks a fight is drawn with: the player's equipped skin, stones and arena.</summary>
public sealed record DuelLooks(FighterSkin PlayerSkin, StoneLook PlayerStones, ArenaTheme Arena)
{
    public static DuelLooks Default { get; } = new(FighterSkin.Default, StoneLook.Default, ArenaTheme.Default);
}

/// <summary>Where a fight takes the player's looks from (the equipped items, or the defaults without a shop).</summary>
public interface IDuelLooks
{
    DuelLooks Current { get; }
}
