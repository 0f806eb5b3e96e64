using Raylib_cs;

namespace Zarvo.Desktop.Rendering;

/// <summary>
/// The soft round sprite every particle is drawn with, made in code on first use: white, its alpha falling smoothly
/// from a solid core to nothing at the rim, so a particle reads as a puff or a chip instead of a square.
/// </summary>
internal sealed class ParticleSprite : IDisposable
{
    public const int Size = 64;

    /// <summary>The share of the radius that stays fully opaque.</summary>
    public const float Core = 0.35f;

    private Texture2D m_texture;

    /// <summary>The sprite's texture id, made the first time it is asked for (a window and GL context must exist).</summary>
    public uint TextureId
    {
        get
        {
            if (m_texture.Id == 0)
            {
                m_texture = Make();
            }

            return m_texture.Id;
        }
    }

    /// <summary>The sprite's alpha at a distance from its centre, in radii: 1 inside the core, 0 from the rim out.</summary>
    public static float AlphaAt(float radius)
    {
        var t = Math.Clamp((radius - Core) / (1f - Core), 0f, 1f);
        var s = 1f - t;
        return s * s * (3f - (2f * s));
    }

    public void Dispose()
    {
        if (m_texture.Id != 0)
        {
            Raylib.UnloadTexture(m_texture);
            m_texture = default;
        }
    }

    private static Texture2D Make()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(255, 255, 255, 0));
        var half = Size / 2f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var alpha = AlphaAt(MathF.Sqrt((dx * dx) + (dy * dy)));
                Raylib.ImageDrawPixel(ref image, x, y, new Color(255, 255, 255, (int)MathF.Round(alpha * 255f)));
            }
        }

        // The smaller levels are made here, not by the driver: a software GL compiles a blit program for
        // glGenerateMipmap, which cost the first frame ~45 ms.
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
