/*
 * Times a whole headless frame over a population split evenly between two kinds of component.
 * Spinner works in Update and FixedUpdate and writes its transform, while Ticker works in
 * LateUpdate and in an endless routine begun in Start. Setup creates them and runs 120 frames, so
 * the measured frames hold steady work and no first-time starts.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;

namespace Zarvo.Benchmarks.Platform;

/// <summary>One headless frame with 1,000 active components (updates, late updates, physics-step callbacks, routines).</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private HeadlessHost m_host = null!;

    [Params(1000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(new Log(), 1f / 60f);
        // The fixed step is made equal to the frame step, so fixed updates come at the same rate
        // as frames.
        m_host.Engine.Time.FixedDeltaTime = 1f / 60f;
        for (var i = 0; i < Components; i++)
        {
            var o = m_host.Engine.CreateObject("c" + i);
            // Alternating kinds gives 500 of each for 1,000 components, interleaved in order of
            // creation.
            if (i % 2 == 0)
            {
                o.AddComponent<Spinner>();
            }
            else
            {
                o.AddComponent<Ticker>();
            }
        }

        // Warm up: starts, first routine steps, list growth.
        m_host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void Frame() => m_host.RunFrame();

    private sealed class Spinner : Component
    {
        private float m_angle;

        protected override void Update()
        {
            m_angle += Engine.Time.DeltaTime;
            Transform.LocalPosition = new System.Numerics.Vector3(m_angle, 0, 0);
        }

        protected override void FixedUpdate() => m_angle -= 0.001f;
    }

    private sealed class Ticker : Component
    {
        private int m_ticks;

        protected override void Start() => StartRoutine(Tick());

        protected override void LateUpdate() => m_ticks++;

        /// <summary>
        /// One enumerator serves for the component's life: the endless loop resumes after each
        /// yield, so later frames need no new iterator.
        /// </summary>
        private IEnumerator Tick()
        {
            while (true)
            {
                m_ticks++;
                yield return null;
            }
        }
    }
}
