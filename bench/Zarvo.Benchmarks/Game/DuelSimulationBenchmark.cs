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
        m_bareStone = Ratios.BareDuelWorld.AddDuelBodies(m_bare);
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
