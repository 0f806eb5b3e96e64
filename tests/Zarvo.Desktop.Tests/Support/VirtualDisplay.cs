using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zarvo.Desktop.Tests.Support;

/// <summary>
/// Xvfb on a display number no other X server holds, stopped on dispose. It never resets: a server whose last client
/// leaves resets and drops a client that connected in that moment, and one display serves programs one after another.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process m_server;

    private VirtualDisplay(int number, Process server)
    {
        Number = number;
        m_server = server;
    }

    public int Number { get; }

    /// <summary>The DISPLAY value, ":N".</summary>
    public string Name => $":{Number}";

    /// <summary>
    /// The abstract socket name of display N. An X server binds it before its file in /tmp/.X11-unix, as its claim on
    /// the number (the file may be a dead server's, or unlinked by another's shutdown), and libxcb tries it first.
    /// </summary>
    public static string SocketName(int number) => $"\0/tmp/.X11-unix/X{number}";

    public static VirtualDisplay Start()
    {
        // Xvfb picks a free number itself (claimed by binding its abstract socket; it writes no lock file) and writes it
        // once it listens: no race with other servers.
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-noreset", "-screen", "0", "1024x1024x24" })
        {
            start.ArgumentList.Add(a);
        }

        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start (run-tests.sh installs it)");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out var number))
        {
            if (!server.HasExited)
            {
                server.Kill();
            }

            server.WaitForExit();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it listens on");
        }

        return new VirtualDisplay(number, server);
    }

    public void Dispose()
    {
        // SIGTERM, so the server removes its socket file; a killed one leaves it behind in /tmp/.X11-unix.
        if (!m_server.HasExited && (Kill(m_server.Id, GameProcess.SIGTERM) != 0 || !m_server.WaitForExit(TimeSpan.FromSeconds(30))))
        {
            m_server.Kill();
        }

        m_server.WaitForExit();
        m_server.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
