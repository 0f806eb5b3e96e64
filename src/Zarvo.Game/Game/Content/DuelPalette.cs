/*
 * Colours parsed once from hex and shared by the default looks, the fighter's materials and the
 * head meshes' vertex colours.
 */
using Zarvo.Platform.Rendering;

namespace Zarvo.Game.Content;

internal static class DuelPalette
{
    public static readonly Color PlayerCloth = Color.FromHex("#3E7CE0");
    public static readonly Color BotCloth = Color.FromHex("#D9483B");
    /// <summary>
    /// Colours both the hands' material and the head's vertices, so hands and face match.
    /// </summary>
    public static readonly Color Skin = Color.FromHex("#F0C8A0");
    public static readonly Color Trousers = Color.FromHex("#3A3A48");
    /// <summary>
    /// Baked into the head meshes' vertices, so dressing a fighter in another skin leaves it
    /// unchanged.
    /// </summary>
    public static readonly Color FaceInk = Color.FromHex("#2A1C18");
    public static readonly Color Hair = Color.FromHex("#4A3020");
    public static readonly Color Rock = Color.FromHex("#6A6E78");
    public static readonly Color Slab = Color.FromHex("#A39C90");
    public static readonly Color Sand = Color.FromHex("#D9C08C");
    public static readonly Color Grass = Color.FromHex("#5E8C4A");
    public static readonly Color Boundary = Color.FromHex("#F2EEE4");
    public static readonly Color Dust = Color.FromHex("#B59B74");
}
