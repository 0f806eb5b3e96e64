using System.Runtime.InteropServices;

namespace Zarvo.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened at all. Without a display the window library fails deep in native
/// code and takes the process down, so the host asks the X server itself before opening anything.
/// </summary>
public static class DisplayCheck
{
    public const string Advice = "Run without a window with --headless --frames N, or under a virtual screen, e.g. xvfb-run -a ./run-game.sh.";

    /// <summary>
    /// Null when a window can open; otherwise what is missing and what to do. When the display answered, its connection
    /// comes back in <paramref name="held"/>, to be disposed once the window is open: an X server whose last client
    /// leaves resets (Xvfb and xvfb-run do, by default) and drops a client that connected in that moment, so closing the
    /// check's connection before the window library opens its own lost the window now and then.
    /// </summary>
    public static string? Problem(out IDisposable? held)
    {
        held = null;

        // Windows and macOS always have their window system; X11 is what can be missing.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return $"No display to open the window on: DISPLAY is not set. {Advice}";
        }

        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                return $"No display to open the window on: the X display '{display}' cannot be reached. {Advice}";
            }

            held = new Connection(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"No display to open the window on: the X11 library (libX11.so.6) is not installed. {Advice}";
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr m_display = display;

        public void Dispose()
        {
            if (m_display != IntPtr.Zero)
            {
                _ = XCloseDisplay(m_display);
                m_display = IntPtr.Zero;
            }
        }
    }
}
