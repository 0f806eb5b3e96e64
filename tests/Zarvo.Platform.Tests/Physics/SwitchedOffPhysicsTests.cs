using System.Numerics;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Physics;

[Collection(AloneCollection.Name)]
public sealed class SwitchedOffPhysicsTests
{
    [Theory]
    [InlineData("object")]
    [InlineData("child object")]
    [InlineData("child collider")]
    [InlineData("static collider")]
    [InlineData("kinematic collider")]
    public void Switching_a_body_or_collider_off_and_on_again_allocates_nothing_once_it_has_been_done(string what)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var o = f.Engine.CreateObject("ball");
        o.Transform.Position = new Vector3(0, 3, 0);
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
        var child = what.StartsWith("child", StringComparison.Ordinal);
        var shapeObject = child ? o.CreateChild("view") : o;
        var shape = shapeObject.AddComponent<SphereCollider>();
        if (what != "static collider")
        {
            // As a held stone: moved by the game, its shape on a child that it scales.
            o.AddComponent<Rigidbody>().IsKinematic = what != "object";
        }

        var scale = 0.4f;

        void Cycle()
        {
            scale = scale > 1f ? 0.4f : scale + 0.1f;
            shapeObject.Transform.LocalScale = new Vector3(scale);
            if (what.EndsWith("object", StringComparison.Ordinal))
            {
                o.SetActive(false);
                f.World.Step(PhysicsFixture.Step);
                o.SetActive(true);
            }
            else
            {
                shape.Enabled = false;
                f.World.Step(PhysicsFixture.Step);
                shape.Enabled = true;
            }

            f.World.Step(PhysicsFixture.Step);
        }

        for (var i = 0; i < 4; i++)
        {
            Cycle();
        }

        // A cost of switching would show in every round; the runtime's own one-off work on a loaded machine (seen as
        // a single round of under 1 KB) shows in one at most.
        var rounds = new long[3];
        for (var r = 0; r < rounds.Length; r++)
        {
            var before = ThreadBytes.Mark();
            for (var i = 0; i < 20; i++)
            {
                Cycle();
            }

            rounds[r] = ThreadBytes.Since(before);
        }

        Assert.True(rounds.Count(b => b == 0) >= 2, $"bytes per round of 20 switches: {string.Join(", ", rounds)}");
    }
}
