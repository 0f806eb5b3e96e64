using System.Collections.Concurrent;
using System.Text;
using Zarvo.Platform.Logging;

namespace Zarvo.Analytics.Services;

/// <summary>
/// Appends to and replaces files on a thread of its own, in the order asked, so the main thread never
/// waits on the disk. Appends are flushed to disk; a replacement goes through a temporary file and a
/// rename, so a reader finds the old or the new text, never half of one.
/// </summary>
public sealed class BackgroundFileWriter : IDisposable
{
    private readonly BlockingCollection<Operation> m_operations = new();
    private readonly Thread m_thread;
    private readonly ILog m_log;
    private readonly object m_idleGate = new();
    private int m_pending;

    public BackgroundFileWriter(ILog log)
    {
        m_log = log;
        m_thread = new Thread(Work) { IsBackground = true, Name = "Analytics file writer" };
        m_thread.Start();
    }

    public void Append(string path, string text) => Enqueue(new Operation(path, text, false));

    public void Replace(string path, string text) => Enqueue(new Operation(path, text, true));

    /// <summary>Waits until everything asked so far is on disk.</summary>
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
                return;
            }

            var done = 1;
            if (!operation.Replace)
            {
                // Appends to one file that are already waiting go out in one write.
                appends.Clear().Append(operation.Text);
                while (m_operations.TryTake(out var next))
                {
                    if (next.Replace || next.Path != operation.Path)
                    {
                        carried = next;
                        break;
                    }

                    appends.Append(next.Text);
                    done++;
                }

                operation = operation with { Text = appends.ToString() };
            }

            Run(operation);
            lock (m_idleGate)
            {
                m_pending -= done;
                Monitor.PulseAll(m_idleGate);
            }
        }
    }

    private void Run(Operation operation)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(operation.Path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (operation.Replace)
            {
                var temp = operation.Path + ".tmp";
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    var bytes = Encoding.UTF8.GetBytes(operation.Text);
                    stream.Write(bytes);
                    stream.Flush(true);
                }

                File.Move(temp, operation.Path, true);
            }
            else
            {
                using var stream = new FileStream(operation.Path, FileMode.Append, FileAccess.Write, FileShare.Read);
                stream.Write(Encoding.UTF8.GetBytes(operation.Text));
                stream.Flush(true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Error($"Could not write {operation.Path}: {e.Message}");
        }
    }

    private readonly record struct Operation(string Path, string Text, bool Replace);
}
