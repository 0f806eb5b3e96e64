/*
 * Tests scene helpers: layer lookup and assignment, removal of children, the scale that fits an
 * object into a border, the root singleton base class, and the bounds of an object tree. Tests
 * that need a scene create their own TestHost and dispose it at the end. Frames are run
 * explicitly, which lets them tell what happens at once from what waits for the end of the frame.
 */
using System.Numerics;
using Zarvo.Core.Utils;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Core.Utils;

public sealed class SceneToolsTests
{
    [Fact]
    public void Named_layers_resolve_to_distinct_indices()
    {
        var indices = new[]
        {
            Layers.DEFAULT_INDEX, Layers.UI_INDEX, Layers.UI3D_INDEX, Layers.BOMB_INDEX,
            Layers.FLY_ITEM_INDEX, Layers.HOURGLASS_INDEX, Layers.HOURGLASS_BALL_INDEX,
        };

        // Valid indices run from 0 to 31. They must also differ, or objects meant for separate
        // layers would share one.
        Assert.All(indices, i => Assert.InRange(i, 0, 31));
        Assert.Equal(indices.Length, indices.Distinct().Count());
        Assert.Equal(Layers.UI3D_INDEX, Layers.NameToLayer("UI3D"));
        // An unknown or empty name gives -1 rather than an exception, so callers have to check
        // before using the index.
        Assert.Equal(-1, Layers.NameToLayer("NoSuchLayer"));
        Assert.Equal(-1, Layers.NameToLayer(string.Empty));
    }

    [Fact]
    public void SetLayerOnAll_reaches_inactive_descendants()
    {
        using var t = new TestHost();
        var root = t.Engine.CreateObject("root");
        var hidden = root.CreateChild("hidden");
        // Switched off before it gets a child, so a walk that visits active objects alone would
        // miss both hidden and deep.
        hidden.SetActive(false);
        var deep = hidden.CreateChild("deep");

        Layers.SetLayerOnAll(root, Layers.UI3D_INDEX);

        Assert.All(new[] { root, hidden, deep }, o => Assert.Equal(Layers.UI3D_INDEX, o.Layer));
    }

    [Fact]
    public void RemoveAllChildren_hides_children_now_and_destroys_them_at_the_end_of_the_frame()
    {
        using var t = new TestHost();
        var root = t.Engine.CreateObject("root");
        var children = Enumerable.Range(0, 3).Select(i => root.CreateChild("c" + i)).ToArray();

        TransformTools.RemoveAllChildren(root.Transform);

        // Hidden at once but still alive until the frame ends. Code running later in the same
        // frame still finds these children in the tree.
        Assert.All(children, c => Assert.False(c.ActiveSelf));
        Assert.All(children, c => Assert.False(c.IsDestroyed));
        t.Frames(1);
        Assert.All(children, c => Assert.True(c.IsDestroyed));
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.False(root.IsDestroyed);
    }

    [Fact]
    public void RemoveAllChildren_outside_play_destroys_at_once()
    {
        using var t = new TestHost();
        var root = t.Engine.CreateObject("root");
        var child = root.CreateChild("c");

        // Outside play no frame end can be relied on, so the child must be gone when the call
        // returns.
        TransformTools.RemoveAllChildren(root.Transform, playing: false);

        Assert.True(child.IsDestroyed);
        Assert.Equal(0, root.Transform.ChildCount);
    }

    /// <summary>
    /// The scale is the smallest of border / size over the three axes. Size (1, 4, 1) in a border
    /// of 2 gives 2, 0.5 and 2, so 0.5; size 1 in (3, 6, 9) grows by 3. A negative size counts by
    /// its magnitude: -2 in 1 gives 0.5.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> ScaleCases => new()
    {
        // object size, border size, fitting scale
        { new Vector3(2, 2, 2), new Vector3(1, 1, 1), 0.5f },
        { new Vector3(1, 4, 1), new Vector3(2, 2, 2), 0.5f },
        { new Vector3(1, 1, 1), new Vector3(3, 6, 9), 3f },
        { new Vector3(-2, 1, 1), new Vector3(1, 1, 1), 0.5f },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void Object_scale_fits_the_border_on_the_tightest_axis(Vector3 objectSize, Vector3 borderSize, float expected)
    {
        // The two centres differ on purpose: position must not influence the scale.
        var scale = TransformTools.Calculate3DObjectScale(new Bounds(Vector3.One, objectSize), new Bounds(Vector3.Zero, borderSize));

        Assert.Equal(expected, scale, 5);
    }

    private sealed class AudioHub : RootSingletonManager<AudioHub>
    {
        /// <summary>
        /// Makes the inherited Instance readable from the test.
        /// </summary>
        public static AudioHub? Current => Instance;
    }

    [Fact]
    public void Root_singleton_keeps_the_first_instance_and_removes_later_objects()
    {
        using var t = new TestHost();
        var parent = t.Engine.CreateObject("services");
        // Given a parent and an unrelated name, to show that the singleton detaches its object and
        // renames it after the type.
        var firstObject = parent.CreateChild("whatever");
        var first = firstObject.AddComponent<AudioHub>();
        var secondObject = t.Engine.CreateObject("another");

        secondObject.AddComponent<AudioHub>();

        Assert.Same(first, AudioHub.Current);
        Assert.Equal("AudioHub", firstObject.Name);
        Assert.Null(firstObject.Parent);
        Assert.Same(t.Engine.Scenes.Persistent, firstObject.Scene);
        // Checked before any frame runs: the later object is destroyed within AddComponent, so a
        // caller must not go on using it.
        Assert.True(secondObject.IsDestroyed);
        t.Frames(1);
        Assert.False(firstObject.IsDestroyed);
    }
}

/// <summary>
/// Builds scenes from short part names and checks the box that encloses them in world space.
/// </summary>
public sealed class SceneObjectBoundsTests
{
    /// <summary>
    /// Part names are joined by '+'. In "cube+moved-box" the cube covers x from -0.5 to 0.5 and the
    /// box, 2 wide at 2.5, from 1.5 to 3.5; together -0.5 to 3.5, so centre 1.5 and size 4.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> BoundsCases => new()
    {
        // scene under the root, expected centre, expected size
        { "none", Vector3.Zero, Vector3.Zero },
        { "cube", new Vector3(0, 0, 0), new Vector3(1, 1, 1) },
        { "cube+moved-box", new Vector3(1.5f, 0, 0), new Vector3(4, 1, 1) },
        { "scaled-cube", new Vector3(0, 2, 0), new Vector3(2, 2, 2) },
        { "cube+no-mesh+flat", new Vector3(0, 0, 0), new Vector3(1, 1, 1) },
        { "rotated-box", new Vector3(0, 0, 0), new Vector3(1, 2, 1) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_unite_the_world_boxes_of_renderers_with_a_mesh(string scene, Vector3 center, Vector3 size)
    {
        using var t = new TestHost();
        var root = t.Engine.CreateObject("root");
        foreach (var part in scene.Split('+'))
        {
            var child = root.CreateChild(part);
            // Added for each part, so "none" and "no-mesh" test a renderer without a mesh, not a
            // missing renderer.
            var renderer = child.AddComponent<Zarvo.Platform.Rendering.MeshRenderer>();
            switch (part)
            {
                case "cube":
                    renderer.Mesh = Zarvo.Platform.Rendering.MeshBuilder.Cube();
                    break;
                case "moved-box":
                    renderer.Mesh = Zarvo.Platform.Rendering.MeshBuilder.Box(new Vector3(2, 1, 1));
                    child.Transform.Position = new Vector3(2.5f, 0, 0);
                    break;
                case "scaled-cube":
                    renderer.Mesh = Zarvo.Platform.Rendering.MeshBuilder.Cube();
                    child.Transform.LocalScale = new Vector3(2, 2, 2);
                    child.Transform.Position = new Vector3(0, 2, 0);
                    break;
                case "flat":
                    renderer.Mesh = new Zarvo.Platform.Rendering.Mesh();
                    // One triangle with all corners at (5, 5, 5), so its box has no size. It must
                    // be left out, or the expected unit cube would stretch to that point.
                    renderer.Mesh.SetGeometry(new[] { new Vector3(5, 5, 5), new Vector3(5, 5, 5), new Vector3(5, 5, 5) }, new[] { 0, 1, 2 }, new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY });
                    break;
                case "rotated-box":
                    renderer.Mesh = Zarvo.Platform.Rendering.MeshBuilder.Box(new Vector3(2, 1, 1));
                    // A quarter turn about Z swaps width and height, so the 2 by 1 box must
                    // measure 1 by 2 in world space.
                    child.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                    break;
                // "none" and "no-mesh" end up here and keep a renderer without a mesh. A misspelt
                // part name would do the same silently.
                default:
                    break;
            }
        }

        var bounds = SceneObjectTools.GetSceneObjectBounds(root);

        // A small tolerance is needed because the rotation leaves rounding errors.
        Assert.True(Vector3.Distance(center, bounds.Center) < 1e-4f, $"centre {bounds.Center}");
        Assert.True(Vector3.Distance(size, bounds.Size) < 1e-4f, $"size {bounds.Size}");
    }
}
