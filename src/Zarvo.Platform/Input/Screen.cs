using System.Numerics;

namespace Zarvo.Platform.Input;

/// <summary>The drawing surface's size in pixels and the part of it free of notches and rounded corners.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>Safe area as x, y, width, height in bottom-left-origin pixels; the whole screen on desktop.</summary>
    public (float X, float Y, float Width, float Height) SafeArea => SafeAreaOverride ?? (0, 0, Width, Height);

    public (float X, float Y, float Width, float Height)? SafeAreaOverride { get; set; }

    public float Aspect => Height == 0 ? 1f : Width / (float)Height;

    public Vector2 Size => new(Width, Height);
}
