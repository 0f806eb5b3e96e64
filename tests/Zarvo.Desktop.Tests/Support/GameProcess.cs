using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Zarvo.Desktop.Tests.Support;

/// <summary>The real program (the launcher) in a process of its own, with a temp directory of its own.</summary>
public sealed class GameProcess : IDisposable
{
    public const int SIGINT = 2;
    public const int SIGTERM = 15;

    private readonly Process m_process;
    private readonly StringBuilder m_output = new();

    private GameProcess(Process process)
    {
        m_process = process;
    }

    public string Output
    {
        get
        {
            lock (m_output)
            {
                return m_output.ToString();
            }
        }
    }

    /// <summary>Starts the launcher; <paramref name="display"/> null runs it with no DISPLAY at all.</summary>
    public static GameProcess Start(string tempDirectory, string? display, params string[] args) => StartIn(null, tempDirectory, display, args);

    /// <summary>Starts the launcher from <paramref name="workingDirectory"/> (null: the tests' own).</summary>
    public static GameProcess StartIn(string? workingDirectory, string tempDirectory, string? display, params string[] args)
    {
        // As from a terminal: a test run started in the background (a CI step, nohup, `cmd &`) ignores SIGINT, the game
        // would inherit that and rightly keep ignoring it; env execs dotnet in its own process, so the id is the game's.
        var start = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (workingDirectory != null)
        {
            start.WorkingDirectory = workingDirectory;
        }

        foreach (var a in new[] { "--default-signal=INT,TERM", "dotnet", Path.Combine(AppContext.BaseDirectory, "Zarvo.Launcher.dll") })
        {
            start.ArgumentList.Add(a);
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // A plain start: no services address and no console switch from the machine running the tests.
        start.Environment["TMPDIR"] = tempDirectory;
        start.Environment.Remove("ZARVO_SERVICES_URL");
        start.Environment.Remove("ZARVO_CONSOLE_LOG");
        start.Environment.Remove("DISPLAY");
        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        var game = new GameProcess(Process.Start(start) ?? throw new InvalidOperationException("the game did not start"));
        game.m_process.OutputDataReceived += (_, e) => game.Add(e.Data);
        game.m_process.ErrorDataReceived += (_, e) => game.Add(e.Data);
        game.m_process.BeginOutputReadLine();
        game.m_process.BeginErrorReadLine();
        return game;
    }

    /// <summary>Waits until the file holds <paramref name="text"/>; false when the process ended or the time ran out first.</summary>
    public bool WaitFor(string file, string text, TimeSpan limit)
    {
        var until = Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until && !m_process.HasExited)
        {
            try
            {
                using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
                if (reader.ReadToEnd().Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            catch (FileNotFoundException)
            {
            }

            Thread.Sleep(50);
        }

        return false;
    }

    public void Signal(int signal)
    {
        if (Kill(m_process.Id, signal) != 0)
        {
            throw new InvalidOperationException($"signal {signal} could not be sent: errno {Marshal.GetLastPInvokeError()}");
        }
    }

    /// <summary>The exit code; the process is killed (and the test fails on it) when it has not ended in time.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!m_process.WaitForExit(limit))
        {
            m_process.Kill();
            m_process.WaitForExit();
            throw new TimeoutException($"the game did not end within {limit.TotalSeconds} s; its output:\n{Output}");
        }

        m_process.WaitForExit();
        return m_process.ExitCode;
    }

    public void Dispose()
    {
        if (!m_process.HasExited)
        {
            m_process.Kill();
            m_process.WaitForExit();
        }

        m_process.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private void Add(string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (m_output)
        {
            m_output.AppendLine(line);
        }
    }
}
