using System.Net.Sockets;

namespace Zarvo.Desktop.Tests.Support;

/// <summary>
/// An X display in front of a real one: it passes its first connections through and closes every later one at once.
/// Passing one makes a display that answers the program's own check and then refuses the window library (another
/// client took it, or the server stopped taking connections).
/// </summary>
public sealed class XDisplayProxy : IDisposable
{
    private readonly Socket m_listener;
    private readonly int m_target;
    private readonly int m_passed;
    private readonly List<Socket> m_open = new();
    private readonly List<Client> m_clients = new();
    private readonly List<int> m_openAtArrival = new();

    public XDisplayProxy(int target, int passed = 1)
    {
        m_target = target;
        m_passed = passed;

        // Bound under the abstract name only, where libxcb looks first: the bind itself claims the number against other
        // proxies (parallel runs) and X servers, and nothing is left in /tmp/.X11-unix.
        for (var n = 1000 + Environment.ProcessId % 300; ; n++)
        {
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint(VirtualDisplay.SocketName(n)));
                Number = n;
                m_listener = listener;
                break;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse && n < 2000)
            {
                listener.Dispose();
            }
        }

        m_listener.Listen(16);
        _ = AcceptAsync();
    }

    public int Number { get; }

    public string Name => $":{Number}";

    /// <summary>Connections made to it so far, the passed ones among them.</summary>
    public int Connections
    {
        get
        {
            lock (m_open)
            {
                return m_openAtArrival.Count;
            }
        }
    }

    /// <summary>For each connection in turn, how many passed connections were still open when it came.</summary>
    public IReadOnlyList<int> OpenAtArrival
    {
        get
        {
            lock (m_open)
            {
                return m_openAtArrival.ToArray();
            }
        }
    }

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
    }

    private static async Task PumpAsync(Socket from, Socket to, Action? ended = null)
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

        ended?.Invoke();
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

            Client passed;
            lock (m_open)
            {
                m_openAtArrival.Add(m_clients.Count(c => c.IsOpen));
                if (m_openAtArrival.Count > m_passed)
                {
                    client.Dispose();
                    continue;
                }

                passed = new Client(client);
                m_clients.Add(passed);
                m_open.Add(client);
            }

            var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            await server.ConnectAsync(new UnixDomainSocketEndPoint(VirtualDisplay.SocketName(m_target)));
            lock (m_open)
            {
                m_open.Add(server);
            }

            _ = PumpAsync(client, server, passed.MarkEnded);
            _ = PumpAsync(server, client);
        }
    }

    private sealed class Client(Socket socket)
    {
        private volatile bool m_ended;

        // A client that closed before connecting again has its end already waiting here, read by the pump or not.
        public bool IsOpen => !m_ended && !(socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0);

        public void MarkEnded() => m_ended = true;
    }
}
