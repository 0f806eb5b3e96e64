using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zarvo.Game.Content;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Input;
using Zarvo.Platform.Logging;

namespace Zarvo.Benchmarks.Game;

/// <summary>
/// Ten seconds of game time of a whole headless duel (the opponent's cycle, a scripted player's swipes, stones and
/// blocks through the real physics, animators, particles and labels) against a bare library world stepping the same
/// bodies for the same ten seconds: the ground, two upright capsule fighters, a flying stone and a standing slab.
/// The "x real time" column is the simulated time over the measured time.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RealTimeMultipleConfig))]
public class DuelSimulationBenchmark
{
    public const double SimulatedSeconds = 10;

    private const float FrameTime = 1f / 60f;
    private const float Step = DuelPhysics.FixedStep;

    private HeadlessHost? m_host;
    private World? m_bare;
    private RigidBody? m_bareStone;

    [IterationSetup(Target = nameof(Duel))]
    public void SetupDuel()
    {
        m_host?.Dispose();
        m_host = new HeadlessHost(new Log(), FrameTime);
        m_host.Engine.Screen.Width = 540;
        m_host.Engine.Screen.Height = 960;
        ArenaBuilder.Build(m_host.Engine.Scenes.ActiveScene);
        var level = DuelLevel.Build(m_host.Engine.Scenes.ActiveScene);
        m_host.UseInput(SwipeScript());
        level.SetControllersEnabled(true);
        m_host.RunFrames(2);
    }

    [IterationSetup(Target = nameof(BareLibraryWorld))]
    public void SetupBare()
    {
        m_bare?.Dispose();
        m_bare = new World();
        var ground = m_bare.CreateRigidBody();
        ground.AddShape(new BoxShape(60, 1, 60));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;

        foreach (var z in new[] { -6f, 6f })
        {
            var fighter = m_bare.CreateRigidBody();
            fighter.AddShape(new CapsuleShape(FighterTemplate.BodyRadius, FighterTemplate.BodyHeight - (2 * FighterTemplate.BodyRadius)));
            fighter.Position = new JVector(0, FighterTemplate.BodyHeight / 2f, z);

            // Upright like the game's fighters: no turning under contacts.
            fighter.SetMassInertia(FighterTemplate.Mass);
            fighter.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearY | MotionAxes.LinearZ;
            fighter.Friction = 0.6f;
        }

        var slab = m_bare.CreateRigidBody();
        slab.AddShape(new BoxShape(StoneTemplates.BlockSize.X, StoneTemplates.BlockSize.Y, StoneTemplates.BlockSize.Z));
        slab.Position = new JVector(0, StoneTemplates.BlockSize.Y / 2f, -3.9f);
        slab.MotionType = MotionType.Static;

        m_bareStone = m_bare.CreateRigidBody();
        m_bareStone.AddShape(new SphereShape(StoneTemplates.StoneRadius * StoneTemplates.StoneStartScale * 2f));
        m_bareStone.SetMassInertia(StoneTemplates.StoneMass);
        m_bareStone.AffectedByGravity = false;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        m_host?.Dispose();
        m_host = null;
        m_bare?.Dispose();
        m_bare = null;
    }

    [Benchmark]
    public long Duel()
    {
        m_host!.RunSeconds(SimulatedSeconds);
        return m_host.Engine.Time.FrameCount;
    }

    [Benchmark(Baseline = true)]
    public long BareLibraryWorld()
    {
        var steps = (int)Math.Round(SimulatedSeconds / Step);
        for (var i = 0; i < steps; i++)
        {
            // A fresh throw every second and a half, as in the duel.
            if (i % 75 == 0)
            {
                m_bareStone!.Position = new JVector(0, 1.2f, 4.6f);
                m_bareStone.Velocity = new JVector(0, 0, -14f);
                m_bareStone.AffectedByGravity = false;
            }

            m_bare!.Step(Step, multiThread: false);
        }

        return steps;
    }

    /// <summary>A swipe down every second and a half, with every third one a swipe up for a block.</summary>
    private static ScriptedInput SwipeScript()
    {
        var input = new ScriptedInput();
        var middle = new Vector2(270, 480);
        for (var i = 0; i * 90 < (SimulatedSeconds + 1) / FrameTime; i++)
        {
            var up = i % 3 == 2;
            input.Drag(middle, middle + new Vector2(0, up ? -190 : 190), 6, 10 + (i * 90));
        }

        return input;
    }
}
