using System.Numerics;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Tests.Physics;

/// <summary>How many library bodies the world holds for the bodies and static colliders a scene has.</summary>
public sealed class LibraryBodyTests
{
    public static TheoryData<string> Builds => new() { "collider first", "body first", "child collider", "static switched off, body added, back on", "collider switched off and on", "body switched off and on" };

    /// <summary>
    /// Every way of putting a body together ends with one library body for it (its colliders ride on it) besides the
    /// ground's own: none left over for the colliders, whichever came first, nor kept for a later enable.
    /// </summary>
    [Theory]
    [MemberData(nameof(Builds))]
    public void Each_body_holds_one_library_body_whatever_order_it_is_built_in(string build)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var before = LibraryBodies(f);
        const int Count = 20;
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < Count; i++)
        {
            bodies.Add(Build(f, build, new Vector3((i % 5) * 2f, 0.6f, (i / 5) * 2f)));
        }

        f.Frames(20);

        Assert.Equal(before + Count, LibraryBodies(f) - f.World.KeptLibraryBodies);

        // Built collider first, each object gives its collider's static body back to the pool as its body comes in,
        // and the next one takes it again: one kept, not one per object.
        Assert.InRange(f.World.KeptLibraryBodies, 0, 1);
        Assert.All(bodies, b => Assert.True(b.Transform.Position.Y is > 0.3f and < 0.7f, $"{b.SceneObject.Name} is not resting on the ground: {b.Transform.Position}"));
    }

    [Fact]
    public void A_static_collider_given_a_body_later_leaves_no_static_body_behind()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var before = LibraryBodies(f);
        var o = f.Engine.CreateObject("crate");
        o.Transform.Position = new Vector3(0, 3, 0);
        o.AddComponent<BoxCollider>();
        f.Frames(2);
        Assert.Equal(before + 1, LibraryBodies(f));

        var body = o.AddComponent<Rigidbody>();
        f.Frames(60);

        Assert.Equal(before + 1, LibraryBodies(f) - f.World.KeptLibraryBodies);
        Assert.InRange(body.Transform.Position.Y, 0.4f, 0.6f);

        // The static body it gave up is the one the next static collider takes.
        var all = LibraryBodies(f);
        var wall = f.Engine.CreateObject("wall");
        wall.Transform.Position = new Vector3(5, 1, 0);
        wall.AddComponent<BoxCollider>();
        f.Frames(2);
        Assert.Equal(all, LibraryBodies(f));
        Assert.Equal(0, f.World.KeptLibraryBodies);
    }

    private static Rigidbody Build(PhysicsFixture f, string build, Vector3 at)
    {
        var o = f.Engine.CreateObject(build);
        o.Transform.Position = at;
        switch (build)
        {
            case "collider first":
                o.AddComponent<BoxCollider>();
                return o.AddComponent<Rigidbody>();
            case "body first":
            {
                var body = o.AddComponent<Rigidbody>();
                o.AddComponent<BoxCollider>();
                return body;
            }

            case "child collider":
            {
                var child = o.CreateChild("shape");
                child.AddComponent<BoxCollider>();
                return o.AddComponent<Rigidbody>();
            }

            case "static switched off, body added, back on":
            {
                var collider = o.AddComponent<BoxCollider>();
                f.Frames(1);
                collider.Enabled = false;
                var body = o.AddComponent<Rigidbody>();
                f.Frames(1);
                collider.Enabled = true;
                return body;
            }

            case "collider switched off and on":
            {
                var collider = o.AddComponent<BoxCollider>();
                var body = o.AddComponent<Rigidbody>();
                f.Frames(1);
                collider.Enabled = false;
                f.Frames(1);
                collider.Enabled = true;
                return body;
            }

            case "body switched off and on":
            {
                o.AddComponent<BoxCollider>();
                var body = o.AddComponent<Rigidbody>();
                f.Frames(1);
                body.Enabled = false;
                f.Frames(1);
                body.Enabled = true;
                return body;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(build), build, null);
        }
    }

    /// <summary>Library bodies in the world, in play or kept for reuse, the library's own fixed body left out.</summary>
    private static int LibraryBodies(PhysicsFixture f) => f.World.Jitter.RigidBodies.Count - 1;
}
