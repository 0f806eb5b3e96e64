using Raylib_cs;
using Zarvo.Platform.Logging;

namespace Zarvo.Desktop.Rendering;

/// <summary>Screenshots asked for, each written from the window's picture once its own frame is drawn.</summary>
internal sealed class ScreenshotCapture
{
    private readonly ILog m_log;

    // Each request waits for its own frame: an F12 shot does not cancel the one --screenshot asked for.
    private readonly List<(string Path, long Frame)> m_requests = new();

    public ScreenshotCapture(ILog log) => m_log = log;

    /// <summary>Raised after a requested screenshot was written (true) or failed (false), with its path.</summary>
    public event Action<string, bool>? Taken;

    public void Request(string path, long frame) => m_requests.Add((path, frame));

    /// <summary>Writes every request whose frame has come. Call with the frame drawn, before it is shown.</summary>
    public void TakeDue(long frame)
    {
        for (var i = 0; i < m_requests.Count; i++)
        {
            if (frame >= m_requests[i].Frame)
            {
                var path = m_requests[i].Path;
                m_requests.RemoveAt(i--);
                Take(path, frame);
            }
        }
    }

    private void Take(string path, long frame)
    {
        var ok = false;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var image = Raylib.LoadImageFromScreen();
            ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            m_log.Error($"Screenshot '{path}' failed: {e.Message}");
        }

        if (ok)
        {
            m_log.Info($"Screenshot written to {path} at frame {frame}.");
        }
        else
        {
            m_log.Error($"Screenshot '{path}' could not be written.");
        }

        Taken?.Invoke(path, ok);
    }
}
