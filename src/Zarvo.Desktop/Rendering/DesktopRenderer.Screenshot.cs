/*
 * Saves the framebuffer as it stands to an image file, creating the folder if needed, and reports
 * the outcome through the log and the ScreenshotTaken event.
 */
using Raylib_cs;

namespace Zarvo.Desktop.Rendering;

public sealed partial class DesktopRenderer
{
    private void TakeScreenshot(string path)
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
            // The pixels are native memory, which the garbage collector does not free.
            Raylib.UnloadImage(image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            m_engine.Log.Error($"Screenshot '{path}' failed: {e.Message}");
        }

        // Also reached after a caught exception, with ok still false, so listeners hear of those
        // failures too.
        if (ok)
        {
            m_engine.Log.Info($"Screenshot written to {path} at frame {m_frame}.");
        }
        else
        {
            m_engine.Log.Error($"Screenshot '{path}' could not be written.");
        }

        ScreenshotTaken?.Invoke(path, ok);
    }
}
