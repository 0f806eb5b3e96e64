using System.Net.Sockets;

namespace Zarvo.Desktop.Tests.Support;

/// <summary>
/// An X display that passes its first connection through to a real one and closes every later one at once: a display
/// that answers the program's own check and then refuses the window library (another client took it, or the server
/// stopped taking connections).
/// </summary>
public sealed class FirstConnectionXProxy : IDisposable
{
    private readonly Socket m_listener;
    private readonly string m_socketPath;
    private readonly int m_target;
    private readonly List<Socket> m_open = new();
    private int m_connections;

    public FirstConnectionXProxy(int target)
    {
        m_target = target;
        // Another proxy (a parallel run) may bind the number between the look and the bind: the next one is tried.
        var from = 1000 + Environment.ProcessId % 300;
        while (true)
        {
            Number = VirtualDisplay.FreeNumber(from);
            m_socketPath = VirtualDisplay.SocketPath(Number);
            m_listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                m_listener.Bind(new UnixDomainSocketEndPoint(m_socketPath));
                break;
            }
            catch (SocketException) when (from < 2000)
            {
                m_listener.Dispose();
                from = Number + 1;
            }
        }

        m_listener.Listen(16);
        _ = AcceptAsync();
    }

    public int Number { get; }

    public string Name => $":{Number}";

    /// <summary>Connections made to it so far, the passed one among them.</summary>
    public int Connections => Volatile.Read(ref m_connections);

    public void Dispose()
    {
        m_listener.Dispose();
        lock (m_open)
        {
            foreach (var socket in m_open)
            {
                socket.Dispose();
            }
        }

        File.Delete(m_socketPath);
    }

    private static async Task PumpAsync(Socket from, Socket to)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (await from.ReceiveAsync(buffer) is var read and > 0)
            {
                await to.SendAsync(buffer.AsMemory(0, read));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }

        try
        {
            to.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task AcceptAsync()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = await m_listener.AcceptAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            if (Interlocked.Increment(ref m_connections) > 1)
            {
                client.Dispose();
                continue;
            }

            var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            await server.ConnectAsync(new UnixDomainSocketEndPoint(VirtualDisplay.SocketPath(m_target)));
            lock (m_open)
            {
                m_open.Add(client);
                m_open.Add(server);
            }

            _ = PumpAsync(client, server);
            _ = PumpAsync(server, client);
        }
    }
}
