/*
 * Stores vertices, triangle indices and optional per-vertex data, and keeps them consistent for
 * renderers. SetGeometry checks everything, stores the arrays, drops texture coordinates that no
 * longer fit, fills in missing normals and recomputes the bounds. SetColors and SetUvs check
 * against the current vertex count, so geometry has to be set first. Arrays are kept by reference,
 * not copied: writing into one afterwards changes the mesh without raising Version or updating
 * Bounds.
 */
using System.Numerics;

namespace Zarvo.Platform.Rendering;

/// <summary>
/// Triangle geometry in object space. Front faces wind so that cross(b − a, c − a) points out of the
/// surface (clockwise as seen from outside in our left-handed world). Change the arrays through the
/// setters so renderers see the new <see cref="Version"/> and upload again.
/// </summary>
public sealed class Mesh
{
    /// <summary>Renderers index with 16 bits.</summary>
    public const int MaxVertices = 65535;

    private const int UvChannels = 4;
    /// <summary>
    /// One slot per channel; null means the channel has no coordinates. A filled slot has one entry
    /// per vertex.
    /// </summary>
    private readonly Vector4[]?[] m_uvs = new Vector4[]?[UvChannels];
    private Vector3[] m_vertices = Array.Empty<Vector3>();
    private Vector3[] m_normals = Array.Empty<Vector3>();
    private Color[]? m_colors;
    private int[] m_indices = Array.Empty<int>();

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Grows on every change; renderers compare it with what they uploaded.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<Vector3> Vertices => m_vertices;

    public IReadOnlyList<Vector3> Normals => m_normals;

    public IReadOnlyList<Color>? Colors => m_colors;

    /// <summary>Three per triangle.</summary>
    public IReadOnlyList<int> Indices => m_indices;

    public int VertexCount => m_vertices.Length;

    public int TriangleCount => m_indices.Length / 3;

    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    /// <summary>Replaces the geometry at once; normals are computed when none are given.</summary>
    public void SetGeometry(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Color[]? colors = null)
    {
        // All checks run before the first field is assigned, so a rejected call leaves the
        // previous geometry intact.
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        }

        if (vertices.Length > MaxVertices)
        {
            throw new ArgumentException($"Mesh '{Name}': {vertices.Length} vertices exceeds {MaxVertices}.", nameof(vertices));
        }

        // Every index must name an existing vertex, since the normal calculation and renderers
        // look vertices up by it.
        foreach (var i in indices)
        {
            if (i < 0 || i >= vertices.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': index {i} is outside the {vertices.Length} vertices.", nameof(indices));
            }
        }

        CheckLength(normals, vertices.Length, nameof(normals));
        CheckLength(colors, vertices.Length, nameof(colors));
        m_vertices = vertices;
        m_indices = indices;
        m_colors = colors;
        for (var c = 0; c < UvChannels; c++)
        {
            // Coordinates survive a geometry change when the vertex count stays the same, as when
            // a shape is only deformed. Going from 24 to 30 vertices drops them.
            if (m_uvs[c] != null && m_uvs[c]!.Length != vertices.Length)
            {
                m_uvs[c] = null;
            }
        }

        if (normals == null)
        {
            m_normals = new Vector3[vertices.Length];
            // Reads the vertex and index fields, so it has to come after their assignment. It
            // raises Version itself, so this path adds two; compare versions for difference rather
            // than counting changes.
            RecalculateNormals();
        }
        else
        {
            m_normals = normals;
        }

        RecalculateBounds();
        Version++;
    }

    public void SetColors(Color[]? colors)
    {
        // Null passes the check and removes the colours.
        CheckLength(colors, m_vertices.Length, nameof(colors));
        m_colors = colors;
        Version++;
    }

    /// <summary>Four-component texture coordinates of a channel (0 to 3); renderers read x and y of channel 0.</summary>
    public Vector4[]? GetUvs(int channel) => m_uvs[CheckChannel(channel)];

    public void SetUvs(int channel, Vector4[]? uvs)
    {
        CheckLength(uvs, m_vertices.Length, nameof(uvs));
        m_uvs[CheckChannel(channel)] = uvs;
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[m_vertices.Length];
        for (var t = 0; t < m_indices.Length; t += 3)
        {
            var a = m_vertices[m_indices[t]];
            // The cross product is left unnormalised because its length is twice the triangle's
            // area, which does the weighting: legs of 2 and 3 at a right angle give length 6. Only
            // triangles sharing an index are averaged, so vertices duplicated at one position keep
            // a hard edge.
            var face = Vector3.Cross(m_vertices[m_indices[t + 1]] - a, m_vertices[m_indices[t + 2]] - a);
            normals[m_indices[t]] += face;
            normals[m_indices[t + 1]] += face;
            normals[m_indices[t + 2]] += face;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            // A vertex used by no triangle, or whose faces cancel out, has a sum near zero.
            // Normalising that would give NaN, so it gets +Y instead. The limit applies to the
            // squared length.
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        m_normals = normals;
        Version++;
    }

    public Mesh Clone()
    {
        var copy = new Mesh(Name);
        // Each array is cloned because SetGeometry keeps what it is given. Passing the normals
        // preserves custom ones instead of computing them again.
        copy.SetGeometry((Vector3[])m_vertices.Clone(), (int[])m_indices.Clone(), (Vector3[])m_normals.Clone(), (Color[]?)m_colors?.Clone());
        for (var c = 0; c < UvChannels; c++)
        {
            // Written straight into the slots, as the lengths already match the copied vertices.
            // The copy's Version counts on its own and does not continue this mesh's.
            copy.m_uvs[c] = (Vector4[]?)m_uvs[c]?.Clone();
        }

        return copy;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    private static int CheckChannel(int channel) => channel is >= 0 and < UvChannels ? channel : throw new ArgumentOutOfRangeException(nameof(channel), "Texture-coordinate channels are 0 to 3.");

    private void CheckLength<T>(T[]? array, int count, string name)
    {
        if (array != null && array.Length != count)
        {
            throw new ArgumentException($"Mesh '{Name}': {array.Length} {name} for {count} vertices.", name);
        }
    }

    private void RecalculateBounds()
    {
        // Without this exit an empty mesh would keep the inverted start values below as its
        // bounds.
        if (m_vertices.Length == 0)
        {
            Bounds = (Vector3.Zero, Vector3.Zero);
            return;
        }

        // Starts inverted so that the first vertex replaces both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in m_vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = (min, max);
    }
}
