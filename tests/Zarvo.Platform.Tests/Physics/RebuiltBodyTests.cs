using System.Numerics;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Physics;

/// <summary>
/// Objects destroyed and made anew, as a fight or level is built again: the world reuses the physics library's bodies,
/// so a rebuilt fight's first contacts make nothing, and a reused body keeps nothing of the object it served before.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class RebuiltBodyTests
{
    [Fact]
    public void The_bodies_of_a_rebuilt_scene_make_nothing_when_they_first_touch()
    {
        using var f = new PhysicsFixture();

        // As a fight's build does: records for more pairs than ever touch here at once.
        f.World.ReserveContacts(8);

        // Two free boxes on a floor, the first sliding into the second: a contact between two free bodies, the kind
        // the library tracks on both; everything is destroyed after each round and made again for the next.
        long Round()
        {
            var floor = f.Ground();
            var a = f.Box(new Vector3(-1.5f, 0.5f, 0), "a");
            var b = f.Box(new Vector3(0, 0.5f, 0), "b");
            a.Velocity = new Vector3(6, 0, 0);
            f.World.Step(PhysicsFixture.Step);

            var before = ThreadBytes.Mark();
            for (var i = 0; i < 30; i++)
            {
                f.World.Step(PhysicsFixture.Step);
            }

            var bytes = ThreadBytes.Since(before);
            Assert.True(b.Velocity.X > 0.5f, "the boxes never touched");
            foreach (var o in new SceneObject[] { floor, a.SceneObject, b.SceneObject })
            {
                f.Engine.DestroyImmediate(o);
            }

            return bytes;
        }

        for (var i = 0; i < 3; i++)
        {
            Round();
        }

        // A cost per rebuilt body would show in every round; the runtime's own one-off work in one at most.
        var rounds = new[] { Round(), Round(), Round() };
        Assert.True(rounds.Count(b => b == 0) >= 2, $"bytes in each rebuilt round's steps: {string.Join(", ", rounds)}");
    }

    [Theory]
    [InlineData("a free body")]
    [InlineData("a static collider")]
    public void A_body_made_after_others_were_destroyed_moves_as_one_in_a_new_world(string leftOver)
    {
        // A box thrown along a floor: how far it slides and how it bounces follow the defaults of floor and box alike.
        static (Vector3 Position, Vector3 Velocity) Throw(PhysicsFixture f)
        {
            f.Ground();
            var box = f.Box(new Vector3(0, 1.5f, 0));
            box.Velocity = new Vector3(4, 0, 0);
            for (var i = 0; i < 60; i++)
            {
                f.World.Step(PhysicsFixture.Step);
            }

            return (box.Transform.Position, box.Velocity);
        }

        using var fresh = new PhysicsFixture();
        var expected = Throw(fresh);

        using var reused = new PhysicsFixture();

        // Left over from earlier play: a slippery, bouncy, heavy body that ignores gravity and turns on one axis, or
        // a static collider; destroyed before the throw, so the throw's floor and box get their library bodies.
        var old = reused.Engine.CreateObject("old");
        old.Transform.Position = new Vector3(10, 3, 0);
        old.AddComponent<BoxCollider>();
        if (leftOver == "a free body")
        {
            var body = old.AddComponent<Rigidbody>();
            body.Friction = 0f;
            body.Restitution = 1f;
            body.Mass = 5f;
            body.Drag = 2f;
            body.UseGravity = false;
            body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        }

        reused.World.Step(PhysicsFixture.Step);
        reused.Engine.DestroyImmediate(old);
        reused.World.Step(PhysicsFixture.Step);
        var actual = Throw(reused);

        Assert.True(Vector3.Distance(expected.Position, actual.Position) < 1e-3f, $"at {actual.Position}, a box in a new world at {expected.Position}");
        Assert.True(Vector3.Distance(expected.Velocity, actual.Velocity) < 1e-3f, $"moving at {actual.Velocity}, a box in a new world at {expected.Velocity}");
    }
}
