using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Content;

/// <summary>The arena's materials a theme paints: the sand round the ring, the ring with its posts and poles, the banners.</summary>
internal sealed class ArenaView : Component
{
    public Material? Sand { get; private set; }

    public Material? Ring { get; private set; }

    public Material? Banner { get; private set; }

    /// <summary>The colours the arena was last painted in.</summary>
    public ArenaTheme Theme { get; private set; } = ArenaTheme.Default;

    internal void Configure(Material sand, Material ring, Material banner)
    {
        Sand = sand;
        Ring = ring;
        Banner = banner;
    }

    /// <summary>Paints the arena: its rim a shade darker than the floor inside the ring, so the edge reads.</summary>
    public void Dress(ArenaTheme theme, Color floor)
    {
        ArgumentNullException.ThrowIfNull(theme);
        Theme = theme;
        if (Sand != null)
        {
            Sand.Color = Color.Lerp(floor, Color.Black, 0.18f).WithAlpha(1f);
        }

        if (Ring != null)
        {
            Ring.Color = theme.Ring;
        }

        if (Banner != null)
        {
            Banner.Color = theme.Banner;

            // A flag catches the light through its cloth: a glow of its own keeps the side away from the sun in colour.
            Banner.SetColor("_EmissionColor", Color.Lerp(Color.Black, theme.Banner, 0.35f).WithAlpha(1f));
        }
    }
}
