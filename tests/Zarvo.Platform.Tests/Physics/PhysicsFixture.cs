using System.Numerics;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Physics;

/// <summary>A headless engine stepping physics once per frame (frame time = physics step), with small scene builders.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsFixture(float frameTime = Step)
    {
        Host = new TestHost(frameTime);
        Engine.Time.FixedDeltaTime = Step;
        World = Engine.Services.Get<PhysicsWorld>();

        // The first frame only starts the clock; from here on every frame is one physics step.
        Host.Frames(1);
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public PhysicsWorld World { get; }

    public void Frames(int n) => Host.Frames(n);

    public SceneObject Ground(int layer = 0, string name = "ground")
    {
        var ground = Engine.CreateObject(name);
        ground.Layer = layer;
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return ground;
    }

    public Rigidbody Box(Vector3 position, string name = "box", int layer = 0)
    {
        var o = Engine.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>();
        return o.AddComponent<Rigidbody>();
    }

    public void Dispose() => Host.Dispose();
}
