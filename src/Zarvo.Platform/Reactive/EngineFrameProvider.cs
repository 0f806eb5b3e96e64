using R3;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Timing;

namespace Zarvo.Platform.Reactive;

/// <summary>
/// An R3 frame provider stepped once per frame at one stage of the engine's loop, so per-frame streams run on
/// the main thread headless and windowed alike. Work registered while it runs (or from another thread) starts
/// at its next step; a work item that throws is logged and dropped.
/// </summary>
public sealed class EngineFrameProvider : FrameProvider, IFrameSystem, IDisposable
{
    private readonly GameTime m_time;
    private readonly ILog m_log;
    private readonly object m_gate = new();
    private readonly List<IFrameRunnerWorkItem> m_pending = new();
    private List<IFrameRunnerWorkItem> m_items = new();
    private List<IFrameRunnerWorkItem> m_kept = new();
    private bool m_disposed;

    internal EngineFrameProvider(GameTime time, ILog log, FrameStage stage)
    {
        m_time = time;
        m_log = log;
        Stage = stage;
    }

    public FrameStage Stage { get; }

    /// <summary>Work items alive after the last step plus those waiting for the next.</summary>
    public int RegisteredCount
    {
        get
        {
            lock (m_gate)
            {
                return m_items.Count + m_pending.Count;
            }
        }
    }

    public override long GetFrameCount() => m_time.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (m_gate)
        {
            if (!m_disposed)
            {
                m_pending.Add(callback);
            }
        }
    }

    public void Run(FrameStage stage)
    {
        lock (m_gate)
        {
            m_items.AddRange(m_pending);
            m_pending.Clear();
        }

        var frame = GetFrameCount();
        foreach (var item in m_items)
        {
            bool keep;
            try
            {
                keep = item.MoveNext(frame);
            }
            catch (Exception e)
            {
                m_log.Error($"A reactive frame callback failed at {Stage}: {e}");
                keep = false;
            }

            if (keep)
            {
                m_kept.Add(item);
            }
        }

        (m_items, m_kept) = (m_kept, m_items);
        m_kept.Clear();
    }

    public void Dispose()
    {
        lock (m_gate)
        {
            m_disposed = true;
            m_pending.Clear();
        }

        m_items.Clear();
    }
}
