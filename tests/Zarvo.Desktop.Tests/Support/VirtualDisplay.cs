using System.Diagnostics;

namespace Zarvo.Desktop.Tests.Support;

/// <summary>Xvfb on a display number no other X server holds, stopped on dispose.</summary>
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

    public static string SocketPath(int number) => $"/tmp/.X11-unix/X{number}";

    /// <summary>A display number with no server and no lock, from a range test runs have to themselves.</summary>
    public static int FreeNumber(int from)
    {
        for (var n = from; n < from + 400; n++)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists(SocketPath(n)))
            {
                return n;
            }
        }

        throw new InvalidOperationException("no free X display number");
    }

    public static VirtualDisplay Start()
    {
        // Xvfb picks a free number itself (under its lock) and writes it once it listens: no race with other servers.
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "1024x1024x24" })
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
        if (!m_server.HasExited)
        {
            m_server.Kill();
            m_server.WaitForExit();
        }

        m_server.Dispose();
    }
}
