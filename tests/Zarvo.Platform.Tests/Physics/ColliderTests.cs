/*
 * Checks that collider shapes follow the scale, offset, body and transform of their objects.
 * Shapes are not compared directly: the tests read the height at which a body comes to rest, what
 * a ray hits and how far away, or how many contacts were reported. After moving or scaling an
 * object they run at least one frame before asking the world about it, so the change has reached
 * the simulation. Expected numbers assume the default sizes: a unit box, a sphere of radius 0.5
 * and a capsule 2 tall with radius 0.5.
 */
using System.Numerics;
using Zarvo.Platform.Physics;

namespace Zarvo.Platform.Tests.Physics;

public sealed class ColliderTests
{
    /// <summary>
    /// Rest height is the scaled half height minus the scaled centre offset: "box-centre" at Y
    /// scale 2 gives 1 - 2 = -1. A sphere takes its largest scale, so (2, 1, 1) makes the radius 1.
    /// A capsule lying along X or Z rests on its radius, which grows with the scale across its
    /// axis: 0.5 * 3 = 1.5 for "capsule-z".
    /// </summary>
    public static TheoryData<string, Vector3, float> RestingShapes => new()
    {
        // shape, object scale, height of the object's origin once it rests on the ground (top at y = 0)
        { "box", Vector3.One, 0.5f },
        { "box", new Vector3(1, 3, 1), 1.5f },
        { "box-size", Vector3.One, 1.0f },
        { "box-centre", Vector3.One, -0.5f },
        { "box-centre", new Vector3(1, 2, 1), -1.0f },
        { "sphere", Vector3.One, 0.5f },
        { "sphere", new Vector3(2, 1, 1), 1.0f },
        { "capsule-y", Vector3.One, 1.0f },
        { "capsule-y", new Vector3(1, 2, 1), 2.0f },
        { "capsule-x", Vector3.One, 0.5f },
        { "capsule-z", new Vector3(1, 3, 1), 1.5f },
    };

    [Theory]
    [MemberData(nameof(RestingShapes))]
    public void Shapes_rest_on_the_ground_at_their_scaled_size(string shape, Vector3 scale, float restHeight)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var o = f.Engine.CreateObject(shape);
        o.Transform.Position = new Vector3(0, 4, 0);
        o.Transform.LocalScale = scale;
        switch (shape)
        {
            case "box":
                o.AddComponent<BoxCollider>();
                break;
            case "box-size":
                o.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
                break;
            case "box-centre":
                o.AddComponent<BoxCollider>().Center = new Vector3(0, 1, 0);
                break;
            case "sphere":
                o.AddComponent<SphereCollider>();
                break;
            default:
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Direction = shape == "capsule-x" ? CapsuleAxis.X : shape == "capsule-z" ? CapsuleAxis.Z : CapsuleAxis.Y;
                break;
        }

        var rb = o.AddComponent<Rigidbody>();
        // Without this an upright capsule could tip over and rest on its side, at a different
        // height.
        rb.FreezeRotation = true;
        f.Frames(150);

        // The range reaches further down than up because a resting body may sink slightly into the
        // ground.
        Assert.InRange(o.Transform.Position.Y, restHeight - 0.03f, restHeight + 0.01f);
    }

    [Fact]
    public void A_collider_added_before_its_body_moves_with_the_body()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var o = f.Engine.CreateObject("late");
        o.Transform.Position = new Vector3(0, 3, 0);
        var box = o.AddComponent<BoxCollider>();
        // With no body on the object yet the collider stands alone; adding the Rigidbody below has
        // to claim it.
        Assert.Null(box.AttachedRigidbody);

        var rb = o.AddComponent<Rigidbody>();
        f.Frames(100);

        Assert.Same(rb, box.AttachedRigidbody);
        Assert.InRange(o.Transform.Position.Y, 0.47f, 0.51f);
        Assert.True(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void A_switched_off_body_takes_its_colliders_out_until_it_is_back()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = f.Box(new Vector3(0, 2, 0));
        var ray = () => f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var h) ? h.Collider.Name : "none";
        // Asked before any frame has run, so a new body must already be visible to rays.
        Assert.Equal("box", ray());

        rb.Enabled = false;
        f.Frames(10);
        Assert.Equal("ground", ray());
        // Compared exactly: a body that is switched off must not fall at all during the ten
        // frames.
        Assert.Equal(2f, rb.Transform.Position.Y);

        rb.Enabled = true;
        f.Frames(60);
        Assert.Equal("box", ray());
        Assert.InRange(rb.Transform.Position.Y, 0.47f, 0.51f);
    }

    /// <summary>
    /// The target's box has its centre at (0, 2, 1.5), so its top is at 2.5 and a ray from 10 meets
    /// it after 7.5. The direction (0, -5, 0) gives the same distance, so its length must not scale
    /// the result. Masking out layer 6, or shooting at z = 0 past the box, which spans z 1 to 2,
    /// reaches the ground at 10. From the side the near face is at x = -0.5, hence 9.5.
    /// </summary>
    public static TheoryData<Vector3, Vector3, int, string, float> Rays => new()
    {
        // origin, direction, layer mask, expected hit ("none" for a miss), expected distance
        { new Vector3(0, 10, 1.5f), -Vector3.UnitY, -1, "target", 7.5f },
        { new Vector3(0, 10, 1.5f), new Vector3(0, -5, 0), -1, "target", 7.5f },
        { new Vector3(0, 10, 1.5f), -Vector3.UnitY, ~(1 << 6), "ground", 10f },
        { new Vector3(0, 10, 0), -Vector3.UnitY, -1, "ground", 10f },
        { new Vector3(0, 10, 1.5f), -Vector3.UnitY, 0, "none", 0f },
        { new Vector3(0, 10, 1.5f), Vector3.UnitY, -1, "none", 0f },
        { new Vector3(-10, 2, 1.5f), Vector3.UnitX, -1, "target", 9.5f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Rays_hit_the_nearest_collider_of_the_mask_including_offset_shapes_of_turned_objects(Vector3 origin, Vector3 direction, int mask, string expected, float distance)
    {
        using var f = new PhysicsFixture();
        f.Ground();

        // A unit box whose centre is offset along the object's local X, which a quarter turn about Y turns to world +Z.
        var target = f.Engine.CreateObject("target");
        target.Layer = 6;
        target.Transform.Position = new Vector3(0, 2, 0);
        target.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var box = target.AddComponent<BoxCollider>();
        box.Center = new Vector3(-1.5f, 0, 0);
        f.Frames(1);

        var hitSomething = f.World.Raycast(origin, direction, out var hit, 50f, mask);

        if (expected == "none")
        {
            Assert.False(hitSomething);
            return;
        }

        Assert.True(hitSomething);
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(origin + (Vector3.Normalize(direction) * distance), hit.Point);
    }

    [Fact]
    public void Growing_a_collider_while_it_rests_rebuilds_the_shape_without_a_new_contact()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var stone = f.Engine.CreateObject("stone");
        stone.Transform.Position = new Vector3(0, 0.5f, 0);
        var rb = stone.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        // The collider sits on a child, so its contacts have to reach the recorder on the body's
        // object.
        var view = stone.CreateChild("view");
        view.AddComponent<BoxCollider>();
        var log = stone.AddComponent<ContactRecorder>();
        f.Frames(20);

        for (var i = 1; i <= 20; i++)
        {
            // Grows the box from 1.05 to 2 in small steps while it touches the ground. A rebuild
            // that dropped the contact would show up as an extra "enter" or an "exit".
            view.Transform.LocalScale = new Vector3(1 + (i * 0.05f));
            f.Frames(1);
        }

        f.Frames(60);
        Assert.Equal(1, log.Count("enter", "ground"));
        Assert.Equal(0, log.Count("exit"));

        // The grown box is twice as tall, so its centre rests a metre up.
        Assert.InRange(stone.Transform.Position.Y, 0.97f, 1.01f);
    }

    [Theory]
    [InlineData("sphere", false)]
    [InlineData("sphere", true)]
    [InlineData("box", false)]
    [InlineData("box", true)]
    [InlineData("capsule", false)]
    public void A_collider_growing_on_a_held_body_keeps_its_shape_object_and_reaches_its_new_size(string kind, bool offset)
    {
        using var f = new PhysicsFixture();
        var stone = f.Engine.CreateObject("stone");
        stone.Transform.Position = new Vector3(0, 5, 0);
        var rb = stone.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var view = stone.CreateChild("view");
        if (offset)
        {
            // Puts the shape off the body's origin, so growing must also keep its offset right.
            view.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        }

        Collider collider = kind switch
        {
            "sphere" => view.AddComponent<SphereCollider>(),
            "box" => view.AddComponent<BoxCollider>(),
            _ => view.AddComponent<CapsuleCollider>(),
        };
        view.Transform.LocalScale = new Vector3(0.4f);
        f.Frames(2);
        // Kept to prove that the growth below resizes this object instead of replacing it.
        var built = collider.Shape;
        Assert.NotNull(built);

        for (var i = 1; i <= 30; i++)
        {
            view.Transform.LocalScale = new Vector3(0.4f + (i * 0.02f));
            // The body moves while its shape grows, so a resize must not lose the new position.
            // After 30 rounds the scale is 0.4 + 0.6 = 1.
            stone.Transform.Position = new Vector3(0, 5, i * 0.01f);
            f.Frames(1);
        }

        Assert.Same(built, collider.Shape);

        // A ray down the middle meets the top of the grown shape: scale 1 makes it 0.5 above the view's centre
        // (the capsule is 2 tall).
        var top = kind == "capsule" ? 1f : 0.5f;
        var centre = view.Transform.Position;
        Assert.True(f.World.Raycast(centre + new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(10f - top, hit.Distance, 2);
    }

    [Fact]
    public void A_static_collider_follows_its_transform()
    {
        using var f = new PhysicsFixture();
        var wall = f.Engine.CreateObject("wall");
        wall.AddComponent<BoxCollider>();
        f.Frames(1);
        Assert.True(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));

        wall.Transform.Position = new Vector3(10, 0, 0);
        f.Frames(1);
        // The old place must be empty too, not only the new one filled.
        Assert.False(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        Assert.True(f.World.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var hit));
        // The ray starts at 5 and the top of the unit box is at 0.5.
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void Destroying_the_body_component_leaves_its_colliders_static()
    {
        using var f = new PhysicsFixture();
        var rb = f.Box(new Vector3(0, 10, 0));
        f.Frames(5);
        // Fetched while the body still exists, as the test reaches the collider's object through
        // it.
        var box = rb.SceneObject.GetComponent<BoxCollider>()!;

        f.Engine.DestroyImmediate(rb);
        f.Frames(1);
        // Taken after the destruction. There is no ground here, so a box that was still simulated
        // would fall on from this height.
        var y = box.Transform.Position.Y;
        f.Frames(20);

        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(y, box.Transform.Position.Y);
        Assert.True(f.World.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
    }
}
