/*
 * Runs the procedural mesh builders through shared geometric checks, then tests planes, rocks and
 * raw Mesh geometry on their own. Builders is the table of shapes; the Where method filters it
 * into closed and sized subsets, and the theories call Build on a row to get a fresh mesh. Corners
 * turns a triangle number into three positions, and most checks rest on the sign of the cross
 * product of its edges, which gives the winding. A new builder is covered by adding a row with
 * correct Closed and HalfExtent values.
 */
using System.Numerics;
using Zarvo.Platform.Rendering;

namespace Zarvo.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// HalfExtent is the distance from the centre to the bounds on each axis, so Cube(2) expects 1.
    /// A capsule's height includes its caps: radius 0.5 and height 3 give 1.5 on Y, and radius 1
    /// with height 2 leaves no straight part, hence a sphere.
    /// </summary>
    public static TheoryData<Shape> Builders => new()
    {
        new Shape("cube", () => MeshBuilder.Cube(2f), true, new Vector3(1f)),
        new Shape("box", () => MeshBuilder.Box(new Vector3(1, 2, 3)), true, new Vector3(0.5f, 1f, 1.5f)),
        new Shape("plane", () => MeshBuilder.Plane(4f, 6f, 3, 2), false, new Vector3(2f, 0f, 3f)),
        new Shape("sphere", () => MeshBuilder.Sphere(1.5f, 12, 8), true, new Vector3(1.5f)),
        new Shape("coarse sphere", () => MeshBuilder.Sphere(1f, 3, 2), true, null),
        new Shape("cylinder", () => MeshBuilder.Cylinder(0.5f, 3f, 16), true, new Vector3(0.5f, 1.5f, 0.5f)),
        new Shape("capsule", () => MeshBuilder.Capsule(0.5f, 3f, 16, 4), true, new Vector3(0.5f, 1.5f, 0.5f)),
        new Shape("capsule that is a sphere", () => MeshBuilder.Capsule(1f, 2f, 12, 3), true, new Vector3(1f)),
        new Shape("rock", () => MeshBuilder.Rock(1f, seed: 7), true, null),
        new Shape("smooth rock", () => MeshBuilder.Rock(0.6f, seed: 3, lumpiness: 0f, subdivisions: 1), true, null),
    };

    // Only the rows each test can judge: open shapes have no inside, and lumpy or coarse ones no exact size.
    public static TheoryData<Shape> ClosedBuilders => Where(s => s.Closed);

    public static TheoryData<Shape> SizedBuilders => Where(s => s.HalfExtent != null);

    [Theory]
    [MemberData(nameof(Builders))]
    public void Triangles_are_whole_in_range_and_not_degenerate(Shape shape)
    {
        var (name, mesh) = (shape.Name, shape.Build());
        Assert.True(mesh.TriangleCount > 0, name);
        Assert.Equal(0, mesh.Indices.Count % 3);
        // Indices are checked before the loop below, since Corners would throw on one out of range
        // and hide the shape's name.
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            // The cross product's length is twice the triangle's area, so a collapsed triangle,
            // such as one with two equal corners, gives zero.
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-7f, $"{name}: triangle {t} has no area");
        }
    }

    [Theory]
    [MemberData(nameof(Builders))]
    public void Normals_are_unit_and_agree_with_the_winding(Shape shape)
    {
        var (name, mesh) = (shape.Name, shape.Build());
        Assert.Equal(mesh.VertexCount, mesh.Normals.Count);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            var face = Vector3.Cross(b - a, c - a);
            var i = mesh.Indices[t * 3];
            // The three vertex normals are summed because on a smooth shape a single one can lean
            // away from the face. Only the sign of the dot product matters, so neither side is
            // normalised.
            var vertexNormals = mesh.Normals[i] + mesh.Normals[mesh.Indices[(t * 3) + 1]] + mesh.Normals[mesh.Indices[(t * 3) + 2]];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0, $"{name}: triangle {t} winds against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedBuilders))]
    public void Closed_shapes_face_outward_and_have_no_holes(Shape shape)
    {
        var (name, mesh) = (shape.Name, shape.Build());

        // Every shape here is star-shaped about its centre, so each face must point away from it.
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            // The mean of the corners is the triangle's centroid, and as the shapes are centred on
            // the origin it also serves as the outward direction.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f) > 0, $"{name}: triangle {t} faces inward");
        }

        // Welded by position, each directed edge must meet its reverse exactly once: no holes, no flipped neighbours.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            // Two neighbours wound the same way cross their shared edge in opposite directions, so
            // a->b in one is b->a in the other. A flipped neighbour would add a->b again and bring
            // the count to 2; a hole leaves b->a missing.
            foreach (var e in new[] { (Weld(a), Weld(b)), (Weld(b), Weld(c)), (Weld(c), Weld(a)) })
            {
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }

        // This needs the complete edge table, since the reverse of an edge may come from a later
        // triangle.
        foreach (var ((from, to), count) in edges)
        {
            Assert.True(count == 1, $"{name}: edge {from}->{to} is used {count} times");
            Assert.True(edges.ContainsKey((to, from)), $"{name}: edge {from}->{to} has no neighbour");
        }
    }

    [Theory]
    [MemberData(nameof(SizedBuilders))]
    public void Bounds_match_the_requested_size(Shape shape)
    {
        var halfExtent = shape.HalfExtent!.Value;
        var (min, max) = shape.Build().Bounds;
        AssertNear(halfExtent, max, shape.Name);
        AssertNear(-halfExtent, min, shape.Name);
    }

    [Fact]
    public void Plane_faces_up()
    {
        var mesh = MeshBuilder.Plane();
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // The normals alone would not show a plane wound the wrong way, so the first triangle's
        // winding is checked as well.
        var (a, b, c) = Corners(mesh, 0);
        Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
    }

    [Fact]
    public void Rocks_are_repeatable_per_seed_and_differ_between_seeds()
    {
        var first = MeshBuilder.Rock(1f, seed: 11);
        var again = MeshBuilder.Rock(1f, seed: 11);
        var other = MeshBuilder.Rock(1f, seed: 12);
        Assert.Equal(first.Vertices, again.Vertices);
        Assert.NotEqual(first.Vertices, other.Vertices);

        // Lumpy: the distance from the centre varies noticeably.
        var radii = first.Vertices.Select(v => v.Length()).ToList();
        Assert.True(radii.Max() - radii.Min() > 0.1f);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(0.9f)]
    public void A_rock_too_lumpy_to_hold_together_is_refused(float lumpiness)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Rock(1f, 1, lumpiness));
    }

    [Fact]
    public void Geometry_with_an_index_past_the_vertices_is_refused_and_changes_bump_the_version()
    {
        var mesh = new Mesh("tri");
        var vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        // With three vertices the valid indices are 0 to 2, so 3 is refused. The next call is
        // refused because two indices do not make a triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetGeometry(vertices, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => mesh.SetGeometry(vertices, new[] { 0, 1 }));
        // Read after the refused calls, so only the accepted SetGeometry can account for the
        // increase.
        var before = mesh.Version;
        mesh.SetGeometry(vertices, new[] { 0, 2, 1 });
        Assert.True(mesh.Version > before);

        // Computed normals follow the winding: cross(UnitY, UnitX) is -Z.
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    private static (Vector3 A, Vector3 B, Vector3 C) Corners(Mesh mesh, int t) =>
        (mesh.Vertices[mesh.Indices[t * 3]], mesh.Vertices[mesh.Indices[(t * 3) + 1]], mesh.Vertices[mesh.Indices[(t * 3) + 2]]);

    /// <summary>
    /// Rounds to four decimals so that vertices repeated along a seam match despite float error:
    /// 0.50001 and 0.49999 both become 0.5. Adding 0f turns -0 into +0, giving zero one form in the
    /// edge keys.
    /// </summary>
    private static Vector3 Weld(Vector3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);

    private static void AssertNear(Vector3 expected, Vector3 actual, string name)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{name}: expected {expected}, got {actual}");
    }

    public sealed record Shape(string Name, Func<Mesh> Build, bool Closed, Vector3? HalfExtent)
    {
        /// <summary>
        /// Replaces the record's generated text, so a row is shown as its name and not as a list of
        /// properties with a delegate.
        /// </summary>
        public override string ToString() => Name;
    }

    private static TheoryData<Shape> Where(Func<Shape, bool> keep)
    {
        var rows = new TheoryData<Shape>();
        foreach (var row in Builders)
        {
            var shape = row;
            if (keep(shape))
            {
                rows.Add(shape);
            }
        }

        return rows;
    }
}
