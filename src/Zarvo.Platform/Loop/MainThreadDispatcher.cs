using System.Collections.Concurrent;
using Zarvo.Platform.Logging;

namespace Zarvo.Platform.Loop;

/// <summary>
/// Gets work onto the main thread at a known point of the frame.
/// <see cref="Post"/> may be called from any thread; it and <see cref="NextFrame"/> run at the start of
/// the next frame, before any component update. <see cref="EndOfFrame"/> runs at the end of the current frame.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> m_posted = new();
    private readonly ILog m_log;
    // Room for a busy frame's callbacks from the start, so the first ones asked in play grow nothing.
    private const int FrameListRoom = 16;
    private List<Action> m_nextFrame = new(FrameListRoom);
    private List<Action> m_nextFrameRunning = new(FrameListRoom);
    private List<Action> m_endOfFrame = new(FrameListRoom);
    private List<Action> m_endOfFrameRunning = new(FrameListRoom);
    private int m_mainThreadId;

    internal MainThreadDispatcher(ILog log)
    {
        m_log = log;
        m_mainThreadId = Environment.CurrentManagedThreadId;
        Context = new MainThreadSynchronizationContext(this);
    }

    /// <summary>A synchronization context whose continuations resume on the main thread next frame.</summary>
    public SynchronizationContext Context { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == m_mainThreadId;

    public int PendingCount => m_posted.Count + m_nextFrame.Count;

    /// <summary>Thread-safe: completes outside work on the main thread at the start of the next frame.</summary>
    public void Post(Action action) => m_posted.Enqueue(action);

    public void NextFrame(Action action)
    {
        if (!IsMainThread)
        {
            Post(action);
            return;
        }

        m_nextFrame.Add(action);
    }

    public void EndOfFrame(Action action)
    {
        if (!IsMainThread)
        {
            PostEndOfFrame(action);
            return;
        }

        m_endOfFrame.Add(action);
    }

    // Apart, so that only a call from another thread makes the closure (a lambda in EndOfFrame would make one per call).
    private void PostEndOfFrame(Action action) => Post(() => EndOfFrame(action));

    /// <summary>The thread that ticks the engine owns it; hosts call this once they know it.</summary>
    internal void BindToCurrentThread() => m_mainThreadId = Environment.CurrentManagedThreadId;

    internal void RunStartOfFrame()
    {
        (m_nextFrame, m_nextFrameRunning) = (m_nextFrameRunning, m_nextFrame);
        foreach (var action in m_nextFrameRunning)
        {
            Run(action);
        }

        m_nextFrameRunning.Clear();

        // Only what was posted before this point: work posted by these actions waits a frame.
        var n = m_posted.Count;
        while (n-- > 0 && m_posted.TryDequeue(out var action))
        {
            Run(action);
        }
    }

    internal void RunEndOfFrame()
    {
        // End-of-frame work scheduled by end-of-frame work still runs this frame.
        while (m_endOfFrame.Count > 0)
        {
            (m_endOfFrame, m_endOfFrameRunning) = (m_endOfFrameRunning, m_endOfFrame);
            foreach (var action in m_endOfFrameRunning)
            {
                Run(action);
            }

            m_endOfFrameRunning.Clear();
        }
    }

    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            m_log.Error($"Main-thread callback failed: {e}");
        }
    }

    private sealed class MainThreadSynchronizationContext : SynchronizationContext
    {
        private readonly MainThreadDispatcher m_dispatcher;

        public MainThreadSynchronizationContext(MainThreadDispatcher dispatcher)
        {
            m_dispatcher = dispatcher;
        }

        public override void Post(SendOrPostCallback d, object? state) => m_dispatcher.Post(() => d(state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (m_dispatcher.IsMainThread)
            {
                d(state);
                return;
            }

            throw new InvalidOperationException("Blocking sends to the main thread would deadlock the frame loop.");
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
