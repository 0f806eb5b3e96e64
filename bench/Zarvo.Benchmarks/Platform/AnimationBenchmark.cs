/*
 * Builds one headless engine holding 100 animated figures, 800 float tweens and 200 transform
 * tweens, then times three slices of its work: evaluating the figures directly, stepping the tween
 * runner alone, and running a whole frame. Setup has to come first because it makes the host,
 * runner and figures that the benchmarks share. State carries over between invocations, so each
 * measured call advances the same poses and tweens instead of starting afresh.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zarvo.Platform.Animation;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Tweens;

namespace Zarvo.Benchmarks.Platform;

/// <summary>
/// Steady-state cost of one pass of the animation systems: 100 posed figures whose graph is hit every half
/// second, and 1,000 endless tweens (values and transforms). Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmark
{
    private HeadlessHost m_host = null!;
    private TweenRunner m_tweens = null!;
    private Animator[] m_figures = Array.Empty<Animator>();
    /// <summary>
    /// Carries on across invocations and iterations, so the rhythm of hits does not depend on how
    /// the calls are grouped.
    /// </summary>
    private int m_frame;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(new Log(), 1f / 60f);
        var engine = m_host.Engine;
        var hit = new AnimationClip("hit", 0.4f)
            .Keys("Body", ClipProperty.LocalEulerAngles, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.2f, new Vector3(-30, 0, 0)), (0.4f, Vector3.Zero));
        var idle = new AnimationClip("idle", 1f, loop: true)
            .Keys("Body", ClipProperty.LocalPosition, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.5f, new Vector3(0, 0.05f, 0)), (1f, Vector3.Zero));
        var graph = new AnimatorGraphBuilder().Trigger("Hit").Bool("Block")
            .Layer("Base", l => l
                .State("Idle", s => s.Clip(idle))
                .State("Hit", s => s.Clip(hit).Transition("Idle", c => c.AfterExitTime().Fade(0.1f)))
                .AnyState("Hit", c => c.When("Hit").Fade(0.05f)))
            .Build();
        m_figures = new Animator[100];
        for (var i = 0; i < m_figures.Length; i++)
        {
            var root = engine.CreateObject("fighter" + i);
            root.CreateChild("Body");
            m_figures[i] = root.AddComponent<Animator>();
            m_figures[i].Graph = graph;
        }

        m_tweens = engine.Services.Get<TweenRunner>();
        var values = new float[800];
        for (var i = 0; i < values.Length; i++)
        {
            // A for loop has one variable for all its passes, so lambdas capturing i itself would
            // index with 800 after the loop and throw. The copy gives each pair of lambdas its own
            // slot.
            var slot = i;
            m_tweens.To(() => values[slot], v => values[slot] = v, 1f, 1f + (i % 7)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }

        for (var i = 0; i < 200; i++)
        {
            engine.CreateObject("coin" + i).Transform.DoLocalMove(new Vector3(i, 1, 0), 2f).SetLoops(-1, LoopType.Yoyo);
        }

        // Warm up: first evaluations bind the poses; list growth settles.
        m_host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void Animators()
    {
        // At 1/60 s per call, 30 calls make the half second between hits. That leaves room for the
        // 0.4 s hit clip and the 0.1 s fade back to Idle.
        if (++m_frame % 30 == 0)
        {
            foreach (var f in m_figures)
            {
                f.SetTrigger("Hit");
            }
        }

        foreach (var f in m_figures)
        {
            f.Evaluate(1f / 60f);
        }
    }

    [Benchmark]
    public void Tweens() => m_tweens.Step();

    [Benchmark]
    public void WholeFrame() => m_host.RunFrame();
}
