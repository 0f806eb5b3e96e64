using System.Diagnostics;
using System.Net.Sockets;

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
        // Another run may take the same number between the look and the start: Xvfb then exits, and the next one is tried.
        var from = 600 + Environment.ProcessId % 300;
        for (var attempt = 0; attempt < 10; attempt++)
        {
            var number = FreeNumber(from);
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{number}", "-nolisten", "tcp", "-screen", "0", "1024x1024x24" })
            {
                start.ArgumentList.Add(a);
            }

            var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start (run-tests.sh installs it)");
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            if (WaitListening(number, server))
            {
                return new VirtualDisplay(number, server);
            }

            server.Dispose();
            from = number + 1;
        }

        throw new InvalidOperationException("Xvfb did not come up on any display number");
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

    private static bool WaitListening(int number, Process server)
    {
        var until = Stopwatch.GetTimestamp() + (Stopwatch.Frequency * 20);
        while (Stopwatch.GetTimestamp() < until)
        {
            if (server.HasExited)
            {
                return false;
            }

            try
            {
                using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                probe.Connect(new UnixDomainSocketEndPoint(SocketPath(number)));
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }

        server.Kill();
        server.WaitForExit();
        return false;
    }
}
