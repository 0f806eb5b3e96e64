using System.Numerics;
using Zarvo.Platform.Rendering;

namespace Zarvo.Platform.UI;

/// <summary>
/// One thing for a painter to draw, in screen pixels with the origin at the top-left (as windows draw).
/// <see cref="Position"/> is the element's top-left corner and the element turns by <see cref="Rotation"/> degrees
/// clockwise around that corner. Colours carry the canvas groups' alpha already.
/// </summary>
public readonly record struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    public Vector2 Position { get; init; }

    public Vector2 Size { get; init; }

    public float Rotation { get; init; }

    public Color Color { get; init; }

    /// <summary>Image asset path; null draws a plain rectangle.</summary>
    public string? Sprite { get; init; }

    /// <summary>The part of the sprite to show, as shares of it, top-left origin.</summary>
    public UiRect Uv { get; init; }

    /// <summary>Set for a radial fill, which the painter sweeps itself; straight fills come already cut.</summary>
    public bool IsRadial { get; init; }

    public float FillAmount { get; init; }

    public int FillOrigin { get; init; }

    public bool FillClockwise { get; init; }

    /// <summary>Screen pixels a plain rectangle's corners are rounded by; 0 for square corners.</summary>
    public float CornerRadius { get; init; }

    public string? Text { get; init; }

    /// <summary>Pixels.</summary>
    public float FontSize { get; init; }

    public TextAnchor Alignment { get; init; }

    /// <summary>Font asset path; null for the default font.</summary>
    public string? Font { get; init; }

    /// <summary>Pixels outside this rectangle are not drawn; null when nothing clips.</summary>
    public UiRect? Clip { get; init; }

    public int SortingOrder { get; init; }
}
