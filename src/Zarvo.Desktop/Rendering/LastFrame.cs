using Raylib_cs;
using Zarvo.Platform.Logging;

namespace Zarvo.Desktop.Rendering;

/// <summary>
/// A copy of the last frame drawn, kept on the graphics card: a crash comes between frames, when the window's own
/// picture is no longer there to read and no next frame will be drawn. A copy is taken every <see cref="KeepEvery"/>
/// frames (on a software renderer a copy of the whole window each frame would cost the frame time), on the card and
/// nothing on the heap; the picture is read back only when a report asks for it.
/// </summary>
internal sealed class LastFrame : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    /// <summary>Frames between copies: at 60 fps the kept picture is at most half a second old.</summary>
    public const int KeepEvery = 30;

    private readonly ILog m_log;
    private RenderTexture2D m_target;
    private bool m_kept;
    private int m_sinceKept;

    public LastFrame(ILog log) => m_log = log;

    /// <summary>Copies the window's picture as drawn so far. Call with the frame drawn, before it is shown.</summary>
    public void Keep()
    {
        if (m_kept && ++m_sinceKept < KeepEvery)
        {
            return;
        }

        m_sinceKept = 0;
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (width <= 0 || height <= 0)
        {
            return;
        }

        if (m_target.Id == 0 || m_target.Texture.Width != width || m_target.Texture.Height != height)
        {
            Release();
            m_target = Raylib.LoadRenderTexture(width, height);
            if (m_target.Id == 0)
            {
                return;
            }
        }

        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, m_target.Id);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        m_kept = true;
    }

    /// <summary>Writes the kept picture as a PNG; false when no frame was kept or it could not be written.</summary>
    public bool Write(string path)
    {
        if (!m_kept)
        {
            m_log.Warning($"Screenshot '{path}': no frame was drawn to keep.");
            return false;
        }

        var image = Raylib.LoadImageFromTexture(m_target.Texture);
        try
        {
            // A texture's rows run bottom up.
            Raylib.ImageFlipVertical(ref image);
            var ok = Raylib.ExportImage(image, path);
            if (!ok)
            {
                m_log.Error($"Screenshot '{path}' could not be written.");
            }

            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose() => Release();

    // The binding's own declaration of it takes no arguments; the library's takes the two rectangles and the mask.
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private void Release()
    {
        if (m_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(m_target);
            m_target = default;
        }

        m_kept = false;
    }
}
