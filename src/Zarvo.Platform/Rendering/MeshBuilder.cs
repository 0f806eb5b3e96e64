/*
 * Generates primitive shapes along two paths. Box, Plane, Cylinder and Rock feed separate faces to
 * a Builder, which turns each one to match its normal. Sphere and Capsule describe a half outline
 * from top to bottom, and Revolve sweeps it round the Y axis into rings of shared vertices. Both
 * paths finish in Mesh.SetGeometry with ready-made normals, which also rejects shapes with too
 * many vertices. No texture coordinates or colours are set.
 */
using System.Numerics;
using Zarvo.Platform.Randomness;

namespace Zarvo.Platform.Rendering;

/// <summary>Primitive meshes centred on the origin, with outward normals and front-facing winding.</summary>
public static class MeshBuilder
{
    /// <summary>A box with hard edges (four vertices a face).</summary>
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    public static Mesh Box(Vector3 size)
    {
        var h = size / 2f;
        var b = new Builder();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Two axes across the face; the quad helper fixes the winding from the normal.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // For n = +X, u is +Y and v is +Z; the four corners below then run round the rim of
            // the face.
            var v = Vector3.Cross(n, u);
            // Multiplying by component picks the half size along the normal: size (2, 4, 6) puts
            // the +X face centre at (1, 0, 0).
            var c = n * h;
            var hu = u * h;
            var hv = v * h;
            b.Quad(c - hu - hv, c - hu + hv, c + hu + hv, c + hu - hv, n);
        }

        return b.Build("Cube");
    }

    /// <summary>A flat square in the XZ plane facing +Y, split into cells.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cellsX = 1, int cellsZ = 1)
    {
        RequireAtLeast(cellsX, 1, nameof(cellsX));
        RequireAtLeast(cellsZ, 1, nameof(cellsZ));
        var b = new Builder();
        var dx = width / cellsX;
        var dz = depth / cellsZ;
        for (var i = 0; i < cellsX; i++)
        {
            for (var j = 0; j < cellsZ; j++)
            {
                // Width 10 in two cells gives dx = 5 and left edges at -5 and 0. Cells do not
                // share vertices, so each costs four: 128 by 128 cells need 65536, one more than a
                // mesh accepts.
                var x0 = (-width / 2f) + (i * dx);
                var z0 = (-depth / 2f) + (j * dz);
                b.Quad(new Vector3(x0, 0, z0), new Vector3(x0, 0, z0 + dz), new Vector3(x0 + dx, 0, z0 + dz), new Vector3(x0 + dx, 0, z0), Vector3.UnitY);
            }
        }

        return b.Build("Plane");
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        RequireAtLeast(segments, 3, nameof(segments));
        // Two rings are the least that work: pole, equator, pole.
        RequireAtLeast(rings, 2, nameof(rings));
        var profile = new List<(float Y, float R, Vector2 N)>();
        for (var i = 0; i <= rings; i++)
        {
            // Runs from 0 at the top pole to pi at the bottom, giving rings + 1 outline points in
            // the descending order Revolve needs. The normal's X points away from the axis and its
            // Y up.
            var theta = MathF.PI * i / rings;
            var n = new Vector2(MathF.Sin(theta), MathF.Cos(theta));
            profile.Add((radius * n.Y, radius * n.X, n));
        }

        return Revolve("Sphere", profile, segments);
    }

    /// <summary>An upright cylinder with flat caps; height along Y.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        RequireAtLeast(segments, 3, nameof(segments));
        var b = new Builder();
        var top = height / 2f;
        for (var j = 0; j < segments; j++)
        {
            // Each segment is a wedge with ten vertices of its own: four for the wall and three
            // for each cap.
            var a0 = 2f * MathF.PI * j / segments;
            var a1 = 2f * MathF.PI * (j + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var up = Vector3.UnitY * top;
            var p00 = (d0 * radius) + up;
            var p01 = (d0 * radius) - up;
            var p10 = (d1 * radius) + up;
            var p11 = (d1 * radius) - up;
            // Wall normals point straight out from the axis, so neighbouring wedges agree at their
            // common edge and the wall shades round. The caps use separate vertices with vertical
            // normals, which keeps the rim sharp.
            b.SmoothQuad(p00, p10, p11, p01, d0, d1, d1, d0);
            b.Triangle(up, p10, p00, Vector3.UnitY);
            b.Triangle(-up, p01, p11, -Vector3.UnitY);
        }

        return b.Build("Cylinder");
    }

    /// <summary>A cylinder with half-sphere ends; <paramref name="height"/> is the whole length along Y.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int ringsPerCap = 8)
    {
        RequireAtLeast(segments, 3, nameof(segments));
        RequireAtLeast(ringsPerCap, 1, nameof(ringsPerCap));
        // Half the straight part: height 2 and radius 0.5 leave 0.5. A height below twice the
        // radius is treated as zero, so the result is a sphere of the full radius, taller than
        // asked for.
        var half = Math.Max(0f, (height / 2f) - radius);
        var profile = new List<(float Y, float R, Vector2 N)>();
        for (var i = 0; i <= ringsPerCap; i++)
        {
            var theta = MathF.PI / 2f * i / ringsPerCap;
            var n = new Vector2(MathF.Sin(theta), MathF.Cos(theta));
            profile.Add((half + (radius * n.Y), radius * n.X, n));
        }

        // Starts again at the equator, so that ring appears twice, at +half and -half. The band
        // between the two is the straight wall.
        for (var i = 0; i <= ringsPerCap; i++)
        {
            var theta = (MathF.PI / 2f) + (MathF.PI / 2f * i / ringsPerCap);
            var n = new Vector2(MathF.Sin(theta), MathF.Cos(theta));
            profile.Add((-half + (radius * n.Y), radius * n.X, n));
        }

        return Revolve("Capsule", profile, segments);
    }

    /// <summary>
    /// A faceted, lumpy stone: a subdivided icosahedron pushed in and out by smooth bumps, flat shaded.
    /// The same seed gives the same stone.
    /// </summary>
    public static Mesh Rock(float radius = 0.5f, int seed = 1, float lumpiness = 0.25f, int subdivisions = 2)
    {
        // With the clamped bump below, 0.5 limits the radius factor to between 0.5 and 1.5, so no
        // point reaches the centre.
        if (lumpiness is < 0f or > 0.5f)
        {
            throw new ArgumentOutOfRangeException(nameof(lumpiness), "Lumpiness from 0 to 0.5 keeps the stone in one piece.");
        }

        RequireAtLeast(subdivisions, 0, nameof(subdivisions));
        var (dirs, tris) = Icosphere(subdivisions);
        // Numbers are drawn in a fixed order: four for each bump, then three for the squash.
        // Adding, removing or reordering draws changes the stone that a seed gives.
        var random = new GlobalRandom(seed);
        var bumps = new (Vector3 Dir, float Weight)[7];
        for (var k = 0; k < bumps.Length; k++)
        {
            var d = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            // A vector this close to zero has no usable direction, so up stands in for it.
            bumps[k] = (d.LengthSquared() < 1e-6f ? Vector3.UnitY : Vector3.Normalize(d), random.Range(-1f, 1f));
        }

        // A squashed stone reads better than a ball.
        var squash = new Vector3(random.Range(0.9f, 1.15f), random.Range(0.7f, 0.9f), random.Range(0.9f, 1.15f));
        var positions = new Vector3[dirs.Count];
        for (var i = 0; i < dirs.Count; i++)
        {
            var bump = 0f;
            foreach (var (dir, weight) in bumps)
            {
                var d = Vector3.Dot(dirs[i], dir);
                // The cube keeps the sign and narrows the bump: a dot product of 0.9 counts 0.729,
                // but 0.3 only 0.027. A positive weight pushes the near side out and the opposite
                // side in.
                bump += weight * d * d * d;
            }

            var r = radius * (1f + (lumpiness * Math.Clamp(bump, -1f, 1f)));
            // Moves the shared points before they are split into faces, so neighbouring facets
            // still meet without gaps.
            positions[i] = dirs[i] * r * squash;
        }

        var b = new Builder();
        for (var t = 0; t < tris.Count; t += 3)
        {
            var a = positions[tris[t]];
            var c1 = positions[tris[t + 1]];
            var c2 = positions[tris[t + 2]];
            // Icosphere winds its faces outward, so this normal points out as well. Each facet
            // gets three vertices of its own for flat shading; two subdivisions make 320 facets
            // and 960 vertices.
            var n = Vector3.Cross(c1 - a, c2 - a);
            b.Triangle(a, c1, c2, Vector3.Normalize(n));
        }

        return b.Build("Rock");
    }

    /// <summary>
    /// Sweeps an outline round the Y axis. The profile must run from top to bottom, because the
    /// winding is fixed by that order and is not checked against the normals as Builder does.
    /// </summary>
    private static Mesh Revolve(string name, List<(float Y, float R, Vector2 N)> profile, int segments)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        // The last column repeats the position of the first, so a quad can use the next column
        // without wrapping round.
        var columns = segments + 1;
        foreach (var (y, r, n) in profile)
        {
            for (var j = 0; j <= segments; j++)
            {
                var phi = 2f * MathF.PI * j / segments;
                var c = MathF.Cos(phi);
                var s = MathF.Sin(phi);
                vertices.Add(new Vector3(r * c, y, r * s));
                normals.Add(Vector3.Normalize(new Vector3(n.X * c, n.Y, n.X * s)));
            }
        }

        for (var k = 0; k + 1 < profile.Count; k++)
        {
            // On a ring of zero radius all vertices coincide, so one triangle of each quad would
            // have no area. The tests below leave that one out.
            var upperIsPoint = profile[k].R < 1e-6f;
            var lowerIsPoint = profile[k + 1].R < 1e-6f;
            // Two equal rings in a row span nothing, as in a capsule without a straight part, so
            // the band is skipped.
            if (MathF.Abs(profile[k].Y - profile[k + 1].Y) < 1e-7f && MathF.Abs(profile[k].R - profile[k + 1].R) < 1e-7f)
            {
                continue;
            }

            for (var j = 0; j < segments; j++)
            {
                // With 24 segments a ring has 25 vertices, so k = 1 and j = 2 give a = 27, b = 28,
                // c = 52 and d = 53.
                var a = (k * columns) + j;
                var b = a + 1;
                var c = a + columns;
                var d = c + 1;

                // Upper ring above lower ring: (a, d, c) and (a, b, d) face outward.
                if (!lowerIsPoint)
                {
                    indices.AddRange(new[] { a, d, c });
                }

                if (!upperIsPoint)
                {
                    indices.AddRange(new[] { a, b, d });
                }
            }
        }

        var mesh = new Mesh(name);
        mesh.SetGeometry(vertices.ToArray(), indices.ToArray(), normals.ToArray());
        return mesh;
    }

    /// <summary>
    /// Returns unit directions shared between triangles, and three indices per triangle. Each
    /// subdivision turns one triangle into four: 20 faces become 80, then 320 with 162 directions.
    /// </summary>
    private static (List<Vector3> Dirs, List<int> Tris) Icosphere(int subdivisions)
    {
        // The golden ratio makes all edges of the twelve-cornered solid equally long.
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var dirs = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < dirs.Count; i++)
        {
            dirs[i] = Vector3.Normalize(dirs[i]);
        }

        var tris = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        for (var s = 0; s < subdivisions; s++)
        {
            var midpoints = new Dictionary<(int, int), int>();
            var next = new List<int>(tris.Count * 4);
            // Returns the index of an edge's midpoint, creating it on first use. Sorting the pair
            // lets both triangles at an edge find the same point, whichever way they walk it;
            // separate points would let the surface split.
            int Mid(int i, int j)
            {
                var key = i < j ? (i, j) : (j, i);
                if (!midpoints.TryGetValue(key, out var m))
                {
                    m = dirs.Count;
                    // Normalising lifts the midpoint from the flat edge onto the unit sphere.
                    dirs.Add(Vector3.Normalize(dirs[i] + dirs[j]));
                    midpoints[key] = m;
                }

                return m;
            }

            for (var k = 0; k < tris.Count; k += 3)
            {
                int a = tris[k], b = tris[k + 1], c = tris[k + 2];
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                // Three corner triangles and the middle one, all winding like their parent.
                next.AddRange(new[] { a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca });
            }

            tris = next;
        }

        // The classic face list winds the other way round; make every face point outward.
        for (var k = 0; k < tris.Count; k += 3)
        {
            var a = dirs[tris[k]];
            var n = Vector3.Cross(dirs[tris[k + 1]] - a, dirs[tris[k + 2]] - a);
            // The solid surrounds the origin, so the sum of a face's corners points outward. A
            // negative product means the face looks inward, and swapping two corners turns it.
            if (Vector3.Dot(n, a + dirs[tris[k + 1]] + dirs[tris[k + 2]]) < 0)
            {
                (tris[k + 1], tris[k + 2]) = (tris[k + 2], tris[k + 1]);
            }
        }

        return (dirs, tris);
    }

    private static void RequireAtLeast(int value, int min, string name)
    {
        if (value < min)
        {
            throw new ArgumentOutOfRangeException(name, $"{name} must be at least {min}.");
        }
    }

    /// <summary>
    /// Collects faces for one mesh. No call reuses earlier vertices, so shading is smooth across
    /// faces only where the caller passes equal normals.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> m_vertices = new();
        private readonly List<Vector3> m_normals = new();
        private readonly List<int> m_indices = new();

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
        {
            var i = m_vertices.Count;
            m_vertices.AddRange(new[] { a, b, c });
            m_normals.AddRange(new[] { normal, normal, normal });
            // The corners must already be in the list, because AddOriented reads their positions
            // by index.
            AddOriented(i, i + 1, i + 2, normal);
        }

        /// <summary>A flat four-cornered face; corners in order round the rim, either way.</summary>
        public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal) => SmoothQuad(p0, p1, p2, p3, normal, normal, normal, normal);

        public void SmoothQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n0, Vector3 n1, Vector3 n2, Vector3 n3)
        {
            var i = m_vertices.Count;
            m_vertices.AddRange(new[] { p0, p1, p2, p3 });
            m_normals.AddRange(new[] { n0, n1, n2, n3 });
            // Only the side this sum points to matters, so it is not normalised. Both halves,
            // split along the diagonal from p0 to p2, are turned by the same vector.
            var n = n0 + n1 + n2 + n3;
            AddOriented(i, i + 1, i + 2, n);
            AddOriented(i, i + 2, i + 3, n);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetGeometry(m_vertices.ToArray(), m_indices.ToArray(), m_normals.ToArray());
            return mesh;
        }

        private void AddOriented(int a, int b, int c, Vector3 outward)
        {
            // Corners (0,0,0), (1,0,0), (0,0,1) give a cross product of -Y. With outward +Y the
            // dot product is -1, so the last two indices are swapped. A triangle without area
            // gives zero and keeps its order.
            var n = Vector3.Cross(m_vertices[b] - m_vertices[a], m_vertices[c] - m_vertices[a]);
            if (Vector3.Dot(n, outward) >= 0)
            {
                m_indices.AddRange(new[] { a, b, c });
            }
            else
            {
                m_indices.AddRange(new[] { a, c, b });
            }
        }
    }
}
