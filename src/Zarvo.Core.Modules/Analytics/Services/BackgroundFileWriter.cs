using System.Text;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Timing;

namespace Zarvo.Analytics.Services;

/// <summary>
/// Appends to and replaces files on a thread of its own, in the order asked, so the main thread never waits on
/// the disk and, for lines given as a formatter, never formats them either. Append streams stay open; durable
/// appends are flushed through to the disk. A replacement goes through a temporary file and a rename, so a
/// reader finds the old or the new text, never half of one.
/// Asking costs the main thread a queue slot only: nothing wakes the writer then. Given a clock and run as a
/// frame system, the writer is woken <see cref="GatherMilliseconds"/> of that clock after work arrived, so it writes
/// at the game's pace; without one (or while frames stall) it looks for work every <see cref="GatherMilliseconds"/>
/// (at most <see cref="MaxHoldMilliseconds"/> when paced) of real time.
/// Work run on the writer's thread (<see cref="Perform"/>) may ask for more: that is done at once, in its place in the order.
/// </summary>
public sealed class BackgroundFileWriter : IDisposable, IFrameSystem
{
    // Asked work, swapped whole for the writer's own list: no allocation per item. Both start with room, since which
    // of the two the asking side holds depends on when the writer last woke.
    private const int ListRoom = 64;
    private readonly object m_queueGate = new();
    private List<Operation> m_incoming = new(ListRoom);
    private List<Operation> m_working = new(ListRoom);
    private readonly Dictionary<string, FileStream> m_streams = new(StringComparer.Ordinal);
    private readonly AutoResetEvent m_wake = new(false);
    private readonly Thread m_thread;
    private readonly int m_threadId;
    private readonly ILog m_log;
    private readonly IRealClock? m_clock;
    private readonly StringBuilder m_appends = new();
    private readonly Dictionary<string, int> m_lastReplace = new(StringComparer.Ordinal);
    private int m_pending;
    private double m_wakeAt = double.NaN;
    private volatile bool m_stopping;
    private bool m_disposed;

    /// <param name="clock">The game's clock that paces the writes (see <see cref="Run"/>); real time when null.</param>
    /// <param name="gatherMilliseconds">See <see cref="GatherMilliseconds"/>.</param>
    /// <param name="maxHoldMilliseconds">See <see cref="MaxHoldMilliseconds"/>.</param>
    public BackgroundFileWriter(ILog log, IRealClock? clock = null, int gatherMilliseconds = 20, int maxHoldMilliseconds = 100)
    {
        m_log = log;
        m_clock = clock;

        // Set before the thread starts: an initializer would run after it, and a thread that started first would wait the default.
        GatherMilliseconds = gatherMilliseconds;
        MaxHoldMilliseconds = maxHoldMilliseconds;
        m_thread = new Thread(Work) { IsBackground = true, Name = "Analytics file writer" };
        m_thread.Start();
        m_threadId = m_thread.ManagedThreadId;
    }

    /// <summary>How long the writer lets appends gather before writing them out.</summary>
    public int GatherMilliseconds { get; }

    /// <summary>When paced by a clock, the longest work waits if no frame comes to wake the writer.</summary>
    public int MaxHoldMilliseconds { get; }

    /// <summary>Appends text; a durable append reaches the disk itself, not only the system's cache, before the next.</summary>
    public void Append(string path, string text, bool durable = false) => Enqueue(new Operation(Kind.Append, path, text, null, null, durable));

    /// <summary>Appends what the formatter makes, formatted on the writer's thread: it must only read what it was given.</summary>
    public void Append(string path, Func<string> format) => Enqueue(new Operation(Kind.Append, path, null, format, static f => ((Func<string>)f)(), false));

    /// <summary>
    /// Appends what <paramref name="format"/> makes of <paramref name="state"/>, on the writer's thread; with a static
    /// formatter nothing but the state is allocated. The state must not change once handed over.
    /// </summary>
    public void Append(string path, object state, Func<object, string> format, bool durable = false) =>
        Enqueue(new Operation(Kind.Append, path, null, state, format, durable));

    public void Replace(string path, string text) => Enqueue(new Operation(Kind.Replace, path, text, null, null, true));

    /// <summary>Replaces the file with what <paramref name="format"/> makes of <paramref name="state"/>, on the writer's thread.</summary>
    public void Replace(string path, object state, Func<object, string> format) =>
        Enqueue(new Operation(Kind.Replace, path, null, state, format, true));

    /// <summary>
    /// Writes <paramref name="prefix"/> and what <paramref name="format"/> makes of <paramref name="state"/> to the log as
    /// information, from the writer's thread, in order with its other work.
    /// </summary>
    public void Log(ILog log, string prefix, object state, Func<object, string> format) =>
        Enqueue(new Operation(Kind.Log, prefix, null, state, format, false) { Target = log });

    /// <summary>
    /// Runs <paramref name="work"/> on <paramref name="state"/> on the writer's thread, in order with the other work; what it
    /// asks of the writer is done at once. A failure is logged.
    /// </summary>
    public void Perform(object state, Action<object> work) => Enqueue(new Operation(Kind.Run, string.Empty, null, state, null, false) { Work = work });

    /// <summary>Waits until everything asked so far is written (at once on the writer's own thread).</summary>
    public void Flush()
    {
        if (Volatile.Read(ref m_pending) == 0 || m_disposed || OnWriterThread)
        {
            return;
        }

        m_wake.Set();
        lock (m_queueGate)
        {
            while (m_pending > 0)
            {
                Monitor.Wait(m_queueGate);
            }
        }
    }

    /// <summary>Once a frame: wakes the writer when work has waited <see cref="GatherMilliseconds"/> of the game's clock.</summary>
    public void Run(FrameStage stage)
    {
        if (m_clock == null || m_disposed)
        {
            return;
        }

        if (Volatile.Read(ref m_pending) == 0)
        {
            m_wakeAt = double.NaN;
            return;
        }

        var now = m_clock.Seconds;
        if (double.IsNaN(m_wakeAt))
        {
            m_wakeAt = now + (GatherMilliseconds / 1000.0);
        }

        if (now >= m_wakeAt)
        {
            m_wakeAt = double.NaN;
            m_wake.Set();
        }
    }

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;
        m_stopping = true;
        m_wake.Set();
        m_thread.Join();
        m_wake.Dispose();
    }

    private bool OnWriterThread => Environment.CurrentManagedThreadId == m_threadId;

    private void Enqueue(Operation operation)
    {
        if (OnWriterThread)
        {
            // Asked by work running here: its place in the order is now.
            Do(operation);
            return;
        }

        if (m_stopping)
        {
            m_log.Error($"Could not write {(operation.What switch { Kind.Log => "a log line", Kind.Run => "work", _ => operation.Path })}: the file writer is closed");
            return;
        }

        lock (m_queueGate)
        {
            m_incoming.Add(operation);
            m_pending++;
        }
    }

    private void Work()
    {
        var wait = m_clock == null ? GatherMilliseconds : MaxHoldMilliseconds;
        while (true)
        {
            m_wake.WaitOne(Math.Max(1, wait));

            // Read before draining: work asked before Dispose is always written.
            var stopping = m_stopping;
            var done = Drain();
            if (done > 0)
            {
                lock (m_queueGate)
                {
                    m_pending -= done;
                    Monitor.PulseAll(m_queueGate);
                }
            }

            if (stopping)
            {
                break;
            }
        }

        foreach (var stream in m_streams.Values)
        {
            stream.Dispose();
        }

        m_streams.Clear();
    }

    private int Drain()
    {
        lock (m_queueGate)
        {
            (m_incoming, m_working) = (m_working, m_incoming);
        }

        var operations = m_working;
        FindLastReplacements(operations);
        var i = 0;
        while (i < operations.Count)
        {
            var index = i;
            var operation = operations[i++];
            if (operation.What is Kind.Append or Kind.Replace && m_lastReplace.TryGetValue(operation.Path, out var last) && last > index)
            {
                // A later replacement of the same file holds everything this would write: a backlog is written once.
                continue;
            }

            if (operation.What != Kind.Append)
            {
                Do(operation);
                continue;
            }

            // Appends to one file that follow each other go out in one write.
            m_appends.Clear().Append(Text(operation));
            var durable = operation.Durable;
            while (i < operations.Count && operations[i].What == Kind.Append && operations[i].Path == operation.Path && !(m_lastReplace.TryGetValue(operation.Path, out var later) && later > i))
            {
                m_appends.Append(Text(operations[i]));
                durable |= operations[i].Durable;
                i++;
            }

            Write(operation with { Text = m_appends.ToString(), Durable = durable });
        }

        var done = operations.Count;
        operations.Clear();
        if (operations.Capacity > 4096)
        {
            // A burst is over: do not keep its room for good.
            operations.Capacity = 256;
        }

        return done;
    }

    private void Do(Operation operation)
    {
        switch (operation.What)
        {
            case Kind.Log:
                WriteLog(operation);
                break;
            case Kind.Run:
                RunWork(operation);
                break;
            default:
                Write(operation with { Text = Text(operation) });
                break;
        }
    }

    private void RunWork(Operation operation)
    {
        try
        {
            operation.Work!(operation.State!);
        }
        catch (Exception e)
        {
            m_log.Error($"Work on the file writer's thread failed: {e.Message}");
        }
    }

    private void FindLastReplacements(List<Operation> operations)
    {
        m_lastReplace.Clear();
        for (var i = 0; i < operations.Count; i++)
        {
            if (operations[i].What == Kind.Replace)
            {
                m_lastReplace[operations[i].Path] = i;
            }
        }
    }

    private void WriteLog(Operation operation)
    {
        try
        {
            operation.Target!.Info(operation.Path + Text(operation));
        }
        catch (Exception e)
        {
            m_log.Error($"Could not write a log line: {e.Message}");
        }
    }

    private string Text(Operation operation)
    {
        try
        {
            return operation.Format != null ? operation.Format(operation.State!) : operation.Text ?? string.Empty;
        }
        catch (Exception e)
        {
            m_log.Error($"Could not format a line for {operation.Path}: {e.Message}");
            return string.Empty;
        }
    }

    private void Write(Operation operation)
    {
        try
        {
            if (operation.What == Kind.Replace)
            {
                // The rename must not race an open append stream of the same file.
                if (m_streams.Remove(operation.Path, out var open))
                {
                    open.Dispose();
                }

                EnsureFolder(operation.Path);
                var temp = operation.Path + ".tmp";
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(Encoding.UTF8.GetBytes(operation.Text ?? string.Empty));
                    stream.Flush(true);
                }

                File.Move(temp, operation.Path, true);
                return;
            }

            if (!m_streams.TryGetValue(operation.Path, out var append))
            {
                EnsureFolder(operation.Path);
                append = new FileStream(operation.Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                m_streams[operation.Path] = append;
            }

            append.Write(Encoding.UTF8.GetBytes(operation.Text ?? string.Empty));
            append.Flush(operation.Durable);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (m_streams.Remove(operation.Path, out var broken))
            {
                broken.Dispose();
            }

            m_log.Error($"Could not write {operation.Path}: {e.Message}");
        }
    }

    private static void EnsureFolder(string path)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
    }

    private enum Kind
    {
        Append,
        Replace,
        Log,
        Run,
    }

    /// <summary>One piece of work; for <see cref="Kind.Log"/> the path holds the line's prefix.</summary>
    private readonly record struct Operation(Kind What, string Path, string? Text, object? State, Func<object, string>? Format, bool Durable)
    {
        public ILog? Target { get; init; }

        public Action<object>? Work { get; init; }
    }
}
