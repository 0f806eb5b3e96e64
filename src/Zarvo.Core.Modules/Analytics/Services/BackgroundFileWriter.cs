using System.Collections.Concurrent;
using System.Text;
using Zarvo.Platform.Logging;

namespace Zarvo.Analytics.Services;

/// <summary>
/// Appends to and replaces files on a thread of its own, in the order asked, so the main thread never waits on
/// the disk and, for lines given as a formatter, never formats them either. Append streams stay open; durable
/// appends are flushed through to the disk. A replacement goes through a temporary file and a rename, so a
/// reader finds the old or the new text, never half of one.
/// </summary>
public sealed class BackgroundFileWriter : IDisposable
{
    private readonly BlockingCollection<Operation> m_operations = new();
    private readonly Dictionary<string, FileStream> m_streams = new(StringComparer.Ordinal);
    private readonly Thread m_thread;
    private readonly ILog m_log;
    private readonly object m_idleGate = new();
    private int m_pending;

    /// <summary>How long the writer lets appends gather before writing them out; 0 writes at once.</summary>
    public int GatherMilliseconds { get; init; } = 20;

    public BackgroundFileWriter(ILog log)
    {
        m_log = log;
        m_thread = new Thread(Work) { IsBackground = true, Name = "Analytics file writer" };
        m_thread.Start();
    }

    /// <summary>Appends text; a durable append reaches the disk itself, not only the system's cache, before the next.</summary>
    public void Append(string path, string text, bool durable = false) => Enqueue(new Operation(path, text, null, false, durable));

    /// <summary>Appends what the formatter makes, formatted on the writer's thread: it must only read what it was given.</summary>
    public void Append(string path, Func<string> format) => Enqueue(new Operation(path, null, format, false, false));

    public void Replace(string path, string text) => Enqueue(new Operation(path, text, null, true, true));

    /// <summary>Waits until everything asked so far is written.</summary>
    public void Flush()
    {
        lock (m_idleGate)
        {
            while (m_pending > 0)
            {
                Monitor.Wait(m_idleGate);
            }
        }
    }

    public void Dispose()
    {
        if (m_operations.IsAddingCompleted)
        {
            return;
        }

        m_operations.CompleteAdding();
        m_thread.Join();
        m_operations.Dispose();
    }

    private void Enqueue(Operation operation)
    {
        lock (m_idleGate)
        {
            m_pending++;
        }

        m_operations.Add(operation);
    }

    private void Work()
    {
        var appends = new StringBuilder();
        Operation? carried = null;
        while (true)
        {
            Operation operation;
            if (carried is { } kept)
            {
                operation = kept;
                carried = null;
            }
            else if (!m_operations.TryTake(out operation, Timeout.Infinite))
            {
                break;
            }
            else if (!operation.Replace && GatherMilliseconds > 0)
            {
                // Let the lines of a burst arrive, so they go out in one write and one flush.
                Thread.Sleep(GatherMilliseconds);
            }

            var done = 1;
            if (!operation.Replace)
            {
                // Appends to one file that are already waiting go out in one write.
                appends.Clear().Append(Text(operation));
                var durable = operation.Durable;
                while (m_operations.TryTake(out var next))
                {
                    if (next.Replace || next.Path != operation.Path)
                    {
                        carried = next;
                        break;
                    }

                    appends.Append(Text(next));
                    durable |= next.Durable;
                    done++;
                }

                operation = operation with { Text = appends.ToString(), Format = null, Durable = durable };
            }

            Run(operation);
            lock (m_idleGate)
            {
                m_pending -= done;
                Monitor.PulseAll(m_idleGate);
            }
        }

        foreach (var stream in m_streams.Values)
        {
            stream.Dispose();
        }

        m_streams.Clear();
    }

    private string Text(Operation operation)
    {
        if (operation.Format == null)
        {
            return operation.Text ?? string.Empty;
        }

        try
        {
            return operation.Format();
        }
        catch (Exception e)
        {
            m_log.Error($"Could not format a line for {operation.Path}: {e.Message}");
            return string.Empty;
        }
    }

    private void Run(Operation operation)
    {
        try
        {
            if (operation.Replace)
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
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
    }

    private readonly record struct Operation(string Path, string? Text, Func<string>? Format, bool Replace, bool Durable);
}
