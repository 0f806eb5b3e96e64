/*
 * Checks that static batching merges renderers sharing a material without moving or turning any
 * surface. Two tests build a small hierarchy with the Piece helper, call Combine on its root and
 * compare the merged renderer with the pieces; the third calls Merge directly with a mirroring
 * matrix. Combine switches off the renderers it merged, adds a child holding the new mesh, and
 * returns how many renderers were saved.
 */
using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Rendering;

public sealed class StaticBatchingTests
{
    [Fact]
    public void Pieces_sharing_a_material_become_one_renderer_whose_mesh_sits_where_they_stood()
    {
        using var t = new TestHost();
        var root = t.Engine.CreateObject("Arena");
        // The root stands away from the origin, so vertices left in world space under it would
        // come out 5 units off.
        root.Transform.Position = new Vector3(5, 0, 0);
        var white = Material.Lit(Color.White, "White");
        var red = Material.Lit(Color.Red, "Red");
        var box = MeshBuilder.Box(Vector3.One);
        var a = Piece(root, "a", box, white, new Vector3(0, 1, 0), Vector3.One);
        var b = Piece(root, "b", box, white, new Vector3(3, 0, 0), new Vector3(2, 1, 1));
        Piece(root, "c", box, red, Vector3.Zero, Vector3.One);
        // Vertices are compared index by index further down, so this list must follow the order of
        // merging: all of a, then all of b.
        var expected = box.Vertices.Select(v => Vector3.Transform(v, a.Transform.LocalToWorldMatrix))
            .Concat(box.Vertices.Select(v => Vector3.Transform(v, b.Transform.LocalToWorldMatrix))).ToArray();
        t.Frames(1);

        var saved = StaticBatching.Combine(root);
        t.Frames(1);

        // Three renderers become two: the white pair merges and saves one, while the single red
        // piece has nothing to join.
        Assert.Equal(1, saved);
        var shown = t.Engine.Services.Get<RenderWorld>().Renderers;
        Assert.Equal(2, shown.Count);
        var merged = Assert.Single(shown, r => r.SharedMaterial == white);
        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
        var world = merged.Mesh!.Vertices.Select(v => Vector3.Transform(v, merged.Transform.LocalToWorldMatrix)).ToArray();
        Assert.Equal(expected.Length, world.Length);
        for (var i = 0; i < world.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], world[i]) < 1e-4f, $"vertex {i}: {world[i]} vs {expected[i]}");
        }

        Assert.Equal(box.TriangleCount * 2, merged.Mesh.TriangleCount);
        // Piece b is stretched to twice its width, so its normals keep length 1 only if they are
        // normalised again after the transform.
        Assert.All(merged.Mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
    }

    [Fact]
    public void A_mirrored_piece_keeps_its_faces_turned_outward()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // A scale of -1 on one axis reverses the winding of a triangle, so Merge has to reverse
        // the corner order to keep the face outward.
        var merged = StaticBatching.Merge("m", new[] { (box, Matrix4x4.CreateScale(-1, 1, 1)) });

        for (var t = 0; t < merged.TriangleCount; t++)
        {
            var p0 = merged.Vertices[merged.Indices[t * 3]];
            var p1 = merged.Vertices[merged.Indices[(t * 3) + 1]];
            var p2 = merged.Vertices[merged.Indices[(t * 3) + 2]];
            var o0 = box.Vertices[box.Indices[t * 3]];
            var o1 = box.Vertices[box.Indices[(t * 3) + 1]];
            var o2 = box.Vertices[box.Indices[(t * 3) + 2]];

            // The face normal from the winding points away from the centre, as the original's does.
            var original = Vector3.Cross(o1 - o0, o2 - o0);
            var mirrored = Vector3.Cross(p1 - p0, p2 - p0);
            // The sum of the corners points from the centre to the face, so the sign tells outward
            // from inward. This pairs triangle t of both meshes, but the order of corners within
            // it may differ.
            Assert.Equal(MathF.Sign(Vector3.Dot(original, o0 + o1 + o2)), MathF.Sign(Vector3.Dot(mirrored, p0 + p1 + p2)));
        }
    }

    [Fact]
    public void Direct_children_only_leaves_pieces_on_moving_sub_parts_alone_and_skips_hidden_ones()
    {
        using var t = new TestHost();
        var figure = t.Engine.CreateObject("Figure");
        var skin = Material.Lit(Color.White, "Skin");
        var box = MeshBuilder.Box(Vector3.One);
        Piece(figure, "legL", box, skin, new Vector3(-1, 0, 0), Vector3.One);
        Piece(figure, "legR", box, skin, new Vector3(1, 0, 0), Vector3.One);
        var hidden = Piece(figure, "hidden", box, skin, Vector3.Zero, Vector3.One);
        hidden.SceneObject.SetActive(false);
        var arm = figure.CreateChild("Arm");
        var hand = Piece(arm, "hand", box, skin, Vector3.Zero, Vector3.One);

        // Only the two legs merge, saving one. The hand is a grandchild, and the hidden piece is
        // inactive; both keep Enabled true because Combine turns off just what it merged.
        Assert.Equal(1, StaticBatching.Combine(figure, directChildrenOnly: true));
        Assert.True(hand.Enabled);
        Assert.True(hidden.Enabled);
        // The merged child is named after the material, "Combined " plus "Skin". Two boxes' worth
        // of vertices confirms that the hidden piece was left out.
        Assert.Equal(box.VertexCount * 2, figure.Transform.Find("Combined Skin")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.VertexCount);
    }

    private static MeshRenderer Piece(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        // The turn combines with the scale and offset, so a merge that applied only some of them,
        // or in the wrong order, would misplace vertices.
        o.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }
}
