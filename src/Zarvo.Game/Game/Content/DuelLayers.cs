using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Content;

/// <summary>Physics and render layers of the duel, in the shared layer table after the framework's (8-12).</summary>
internal static class DuelLayers
{
    public static readonly int Ground = LayerRegistry.NameToLayer(LayerRegistry.Default);
    public static readonly int Fighter = LayerRegistry.Define("Fighter", 13);
    public static readonly int Stone = LayerRegistry.Define("Stone", 14);
    public static readonly int Block = LayerRegistry.Define("Block", 15);
    public static readonly int Effects = LayerRegistry.Define("Effects", 16);
}
