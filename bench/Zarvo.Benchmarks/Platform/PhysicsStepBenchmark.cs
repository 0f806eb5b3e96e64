using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Benchmarks.Platform;

/// <summary>
/// One physics step of N boxes resting on a static ground (sleeping off, so every body is simulated every step):
/// our world with transform sync and contact reports to a listener on every box, against a bare library world
/// holding the same bodies and shapes.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Step = 1f / 50f;

    private HeadlessHost m_host = null!;
    private PhysicsWorld m_ours = null!;
    private World m_bare = null!;

    [Params(100, 500)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(new Log(), Step);
        m_ours = m_host.Engine.Services.Get<PhysicsWorld>();
        m_ours.AllowSleeping = false;
        var ground = m_host.Engine.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

        m_bare = new World { AllowDeactivation = false };
        var bareGround = m_bare.CreateRigidBody();
        bareGround.AddShape(new BoxShape(200, 1, 200));
        bareGround.Position = new JVector(0, -0.5f, 0);
        bareGround.MotionType = MotionType.Static;

        for (var i = 0; i < Bodies; i++)
        {
            var position = GridPosition(i);
            var o = m_host.Engine.CreateObject("box" + i);
            o.Transform.Position = position;
            o.AddComponent<BoxCollider>();
            o.AddComponent<Rigidbody>().Drag = 0;
            o.AddComponent<ContactCounter>();

            var body = m_bare.CreateRigidBody();
            body.AddShape(new BoxShape(1));
            body.Position = new JVector(position.X, position.Y, position.Z);
            body.Damping = (0f, 0.05f * Step);
            body.SetMassInertia(1f);
        }

        // Let everything land and settle into resting contacts.
        for (var i = 0; i < 150; i++)
        {
            m_ours.Step(Step);
            m_bare.Step(Step, multiThread: false);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host.Dispose();
        m_bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareLibraryWorld() => m_bare.Step(Step, multiThread: false);

    [Benchmark]
    public void OurWorld() => m_ours.Step(Step);

    private static Vector3 GridPosition(int i) => new((i % 25) * 2f, 0.6f, (i / 25) * 2f);

    private sealed class ContactCounter : Component, ICollisionListener
    {
        private int m_contacts;

        public void OnCollisionEnter(Collision collision) => m_contacts++;

        public void OnCollisionStay(Collision collision) => m_contacts += collision.ContactCount;
    }
}
