/*
 * Derives opposite corners from centre and size, and rebuilds that pair from corners when two
 * boxes are merged.
 */
using System.Numerics;

namespace Zarvo.Core.Utils;

/// <summary>An axis-aligned box by centre and size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    /// <summary>
    /// Corners (0, 0, 0) and (4, 2, 2) give centre (2, 1, 1).
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}
