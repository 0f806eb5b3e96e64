using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// One physics step with 10, 100 and 1,000 spheres resting on a static ground (sleeping off, so each is simulated
/// every step), the project's world (transforms synced both ways, touches tracked) against a bare Jitter2 world of the
/// same bodies and shapes, in alternating rounds: the wrapper's cost per body must not grow with the body count. At
/// 1,000 also with a contact listener on every sphere, which the bare world has no counterpart for (reading the
/// points and delivering a report per touch and step).
/// </summary>
internal static class PhysicsScalingMeasure
{
    private const float Step = 0.02f;

    public static void Run(List<RatioRow> rows, bool quick)
    {
        foreach (var (count, listeners) in new[] { (10, false), (100, false), (1000, false), (1000, true) })
        {
            using var host = new HeadlessHost(new Log(), Step);
            var ours = host.Engine.Services.Get<PhysicsWorld>();
            ours.AllowSleeping = false;
            var ground = host.Engine.CreateObject("ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

            using var bare = new World { AllowDeactivation = false };
            var bareGround = bare.CreateRigidBody();
            bareGround.AddShape(new BoxShape(200, 1, 200));
            bareGround.Position = new JVector(0, -0.5f, 0);
            bareGround.MotionType = MotionType.Static;

            for (var i = 0; i < count; i++)
            {
                var at = new Vector3((i % 32) * 1.5f, 0.5f, (i / 32) * 1.5f);
                var o = host.Engine.CreateObject("sphere");
                o.Transform.Position = at;
                o.AddComponent<SphereCollider>().Radius = 0.5f;
                o.AddComponent<Rigidbody>().Drag = 0;
                if (listeners)
                {
                    o.AddComponent<ContactCounter>();
                }

                var body = bare.CreateRigidBody();
                body.AddShape(new SphereShape(0.5f));
                body.Position = new JVector(at.X, at.Y, at.Z);
                body.Damping = (0f, 0.05f * Step);
                body.SetMassInertia(1f);
            }

            // Settled into resting contacts, and the hot code compiled at full optimisation on both sides.
            var warmUntil = Stats.Now() + Stats.Frequency;
            while (Stats.Now() < warmUntil)
            {
                for (var i = 0; i < 50; i++)
                {
                    ours.Step(Step);
                    bare.Step(Step, multiThread: false);
                }
            }

            var rounds = quick ? 15 : 41;

            // About 20 ms of work per round and side, whatever the count.
            var steps = Math.Max(10, 20_000 / count);
            var project = new List<double>();
            var baseline = new List<double>();
            for (var r = 0; r < rounds; r++)
            {
                var t0 = Stats.Now();
                for (var i = 0; i < steps; i++)
                {
                    ours.Step(Step);
                }

                project.Add(Stats.Ms(t0, Stats.Now()) * 1000 / steps);
                t0 = Stats.Now();
                for (var i = 0; i < steps; i++)
                {
                    bare.Step(Step, multiThread: false);
                }

                baseline.Add(Stats.Ms(t0, Stats.Now()) * 1000 / steps);
            }

            var p = Stats.Median(project);
            var b = Stats.Median(baseline);
            var name = string.Create(CultureInfo.InvariantCulture, $"Physics step, {count:N0} bodies{(listeners ? " each with a contact listener" : string.Empty)}: the wrapper vs bare Jitter2, median");
            rows.Add(new RatioRow(name, Us(p), Us(b), p / b, count >= 1000 && !listeners ? 1.1 : 1.2, false));
        }
    }

    private static string Us(double us) => us.ToString(us < 100 ? "0.0" : "0", CultureInfo.InvariantCulture) + " µs";

    private sealed class ContactCounter : Component, ICollisionListener
    {
        public int Contacts { get; private set; }

        public void OnCollisionEnter(Collision collision) => Contacts++;

        public void OnCollisionStay(Collision collision) => Contacts += collision.ContactCount;
    }
}
