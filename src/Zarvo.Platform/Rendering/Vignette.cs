namespace Zarvo.Platform.Rendering;

/// <summary>A darkening (or tint) toward the screen edges, drawn over the 3D view.</summary>
public sealed class Vignette
{
    public bool Enabled { get; set; }

    /// <summary>Edge colour; its alpha is the strength at the very edge.</summary>
    public Color Color { get; set; } = new(0.8f, 0f, 0f, 0f);

    /// <summary>Fraction of the half-diagonal that stays clear in the middle.</summary>
    public float Radius { get; set; } = 0.55f;

    /// <summary>How soft the fade from clear to <see cref="Color"/> is.</summary>
    public float Smoothness { get; set; } = 0.45f;
}
