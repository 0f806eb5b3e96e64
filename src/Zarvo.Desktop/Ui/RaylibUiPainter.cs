using System.Numerics;
using Raylib_cs;
using Zarvo.Desktop.Rendering;
using Zarvo.Platform;
using Zarvo.Platform.UI;
using PColor = Zarvo.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Zarvo.Desktop.Ui;

/// <summary>
/// Draws the UI's draw list with raylib after the 3D view. Fonts load with <c>Raylib.LoadFontEx</c> at a
/// large base size and scale down; textures load on first use. Paths are relative to the content root.
/// A font or texture that cannot be loaded is reported once and drawn as the default font or a plain rectangle.
/// </summary>
public sealed class RaylibUiPainter : IOverlayPainter, IDisposable
{
    public const string DefaultFont = "Content/Fonts/Fredoka-SemiBold.ttf";

    private const int FontBaseSize = 64;

    private readonly Engine m_engine;
    private readonly string m_contentRoot;
    /// <summary>
    /// A null value records a load that failed, which differs from a path that has no entry yet.
    /// Paths that differ just in letter case count as different entries.
    /// </summary>
    private readonly Dictionary<string, Font?> m_fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> m_textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by path alone and shared by fonts and images, so one path gives one warning whichever
    /// loader failed first.
    /// </summary>
    private readonly HashSet<string> m_reported = new(StringComparer.Ordinal);
    // Refilled every paint; keeping it saves a list of a few hundred commands per frame.
    private readonly List<UiDrawCommand> m_commands = new();
    /// <summary>
    /// The clip whose scissor mode is now open, or null when none is. SetClip compares against it
    /// to skip needless switches.
    /// </summary>
    private UiRect? m_clip;

    /// <summary>Paints among the renderer's overlays at <paramref name="order"/> and lends the renderer its default font for 3D labels.</summary>
    public RaylibUiPainter(Engine engine, DesktopRenderer renderer, string? contentRoot = null, string defaultFont = DefaultFont, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        m_engine = engine;
        m_contentRoot = contentRoot ?? AppContext.BaseDirectory;
        DefaultFontPath = defaultFont;
        engine.Ui().TextMeasurer = new RaylibTextMeasurer(FontFor);
        renderer.AddOverlay(this, order);
        renderer.LabelFont = () => FontFor(null);
    }

    public string DefaultFontPath { get; }

    /// <summary>Commands drawn in the last paint (for diagnostics).</summary>
    public int LastCommandCount { get; private set; }

    /// <summary>Letter spacing for a font size: a touch of air that grows with the size.</summary>
    public static float Spacing(float fontSize) => fontSize / 32f;

    public void Paint()
    {
        var commands = m_commands;
        m_engine.Ui().BuildDrawList(commands);
        LastCommandCount = commands.Count;
        m_clip = null;
        foreach (var c in commands)
        {
            SetClip(c.Clip);
            switch (c.Kind)
            {
                case UiDrawKind.Text:
                    DrawText(c);
                    break;
                case UiDrawKind.Image when c.IsRadial:
                case UiDrawKind.Rect when c.IsRadial:
                    DrawRadial(c, TextureFor(c.Sprite));
                    break;
                default:
                    DrawQuad(c);
                    break;
            }
        }

        SetClip(null);
    }

    /// <summary>
    /// Unloads what the caches hold. Failed entries are null and are skipped, and raylib's built-in
    /// font is never put in the cache, so it is not unloaded here. Clearing the caches keeps a
    /// second call from unloading the same handles again.
    /// </summary>
    public void Dispose()
    {
        foreach (var f in m_fonts.Values)
        {
            if (f is { } font)
            {
                Raylib.UnloadFont(font);
            }
        }

        foreach (var t in m_textures.Values)
        {
            if (t is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        m_fonts.Clear();
        m_textures.Clear();
    }

    private static RColor ToRaylib(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>
    /// Rotates a point about the rectangle's top-left corner, the same pivot DrawQuad uses. With Y
    /// pointing down, positive degrees turn clockwise on screen: local (10, 0) at 90 degrees lands
    /// at origin + (0, 10).
    /// </summary>
    private static Vector2 Turn(Vector2 local, Vector2 origin, float degrees)
    {
        if (degrees == 0f)
        {
            return origin + local;
        }

        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return origin + new Vector2((local.X * cos) - (local.Y * sin), (local.X * sin) + (local.Y * cos));
    }

    private void DrawQuad(UiDrawCommand c)
    {
        var dest = new Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);
        var tint = ToRaylib(c.Color);
        if (TextureFor(c.Sprite) is { } texture)
        {
            var source = new Rectangle(c.Uv.X * texture.Width, c.Uv.Y * texture.Height, c.Uv.Width * texture.Width, c.Uv.Height * texture.Height);
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, c.Rotation, tint);
        }
        else if (c.CornerRadius > 0f && c.Rotation == 0f && c.Size.X > 0f && c.Size.Y > 0f)
        {
            // Raylib's roundness is the corner's share of half the shorter side.
            var roundness = MathF.Min(1f, c.CornerRadius / (MathF.Min(c.Size.X, c.Size.Y) / 2f));
            Raylib.DrawRectangleRounded(dest, roundness, CornerSegments(c.CornerRadius), tint);
        }
        else
        {
            Raylib.DrawRectanglePro(dest, Vector2.Zero, c.Rotation, tint);
        }
    }

    /// <summary>Enough segments per corner that a big corner stays round and a small one costs little.</summary>
    private static int CornerSegments(float radius) => Math.Clamp((int)(radius / 2f), 4, 16);

    /// <summary>
    /// Draws a partly filled sprite as a triangle fan. Fan points are fractions of the rectangle,
    /// so one point gives both the texture coordinate and, once scaled by Size and turned, the
    /// screen position. A fan of n points makes n - 2 triangles: five points give three, all
    /// sharing point 0.
    /// </summary>
    private void DrawRadial(UiDrawCommand c, Texture2D? texture)
    {
        var fan = RadialFill.Fan(c.FillAmount, c.FillOrigin, c.FillClockwise);
        // Fewer than three points enclose no area; leaving here also keeps the rlgl state
        // untouched.
        if (fan.Count < 3)
        {
            return;
        }

        var tint = c.Color.ToBytes();
        // raylib's default texture is plain white, so without a sprite the tint shows unchanged.
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i < fan.Count - 1; i++)
        {
            var a = fan[0];
            var b = fan[i];
            var d = fan[i + 1];

            // raylib culls back faces: keep every triangle wound the way its own quads are.
            var cross = ((b.X - a.X) * (d.Y - a.Y)) - ((b.Y - a.Y) * (d.X - a.X));
            // With Y down, a positive cross product means clockwise on screen. For a = (0.5, 0.5),
            // b = (0.5, 0), d = (1, 0) it is 0.25, so b and d swap and the triangle becomes
            // counter-clockwise.
            if (cross > 0)
            {
                (b, d) = (d, b);
            }

            foreach (var p in new[] { a, b, d })
            {
                var uv = new Vector2(c.Uv.X + (p.X * c.Uv.Width), c.Uv.Y + (p.Y * c.Uv.Height));
                var screen = Turn(p * c.Size, c.Position, c.Rotation);
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex2f(screen.X, screen.Y);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(UiDrawCommand c)
    {
        var font = FontFor(c.Font);
        var spacing = Spacing(c.FontSize);
        var size = Raylib.MeasureTextEx(font, c.Text!, c.FontSize, spacing);
        // The free space is shared out by alignment: text 120 wide in a box of 200 with a share of
        // 0.5 starts 40 in. If the text is wider than the box the offset turns negative, and the
        // same share lets it overhang equally on both sides.
        var offset = (c.Size - size) * c.Alignment.ToShares();
        // DrawTextPro subtracts its origin before rotating about the position, so the negated
        // offset moves the text into the box while the pivot stays at the box's corner, as for
        // quads.
        Raylib.DrawTextPro(font, c.Text!, c.Position, -offset, c.Rotation, c.FontSize, spacing, ToRaylib(c.Color));
    }

    /// <summary>
    /// Runs of commands with an equal clip share one scissor, which saves breaking raylib's batch.
    /// Scissor modes do not nest, so the open one is ended before the next begins.
    /// </summary>
    private void SetClip(UiRect? clip)
    {
        if (clip == m_clip)
        {
            return;
        }

        if (m_clip != null)
        {
            Raylib.EndScissorMode();
        }

        m_clip = clip;
        if (clip is { } r)
        {
            // The scissor takes whole pixels: X 10.6 with width 20.2 becomes 10 and 21.
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
    }

    private Font FontFor(string? path)
    {
        path ??= DefaultFontPath;
        if (!m_fonts.TryGetValue(path, out var font))
        {
            font = null;
            // Path.Combine ignores the content root when the path is itself absolute.
            var full = Path.Combine(m_contentRoot, path);
            if (File.Exists(full))
            {
                var codepoints = Codepoints();
                var loaded = Raylib.LoadFontEx(full, FontBaseSize, codepoints, codepoints.Length);
                if (Raylib.IsFontValid(loaded))
                {
                    // Glyphs are rasterised once at the base size and scaled to each requested
                    // size, so filtering keeps them smooth.
                    Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                    font = loaded;
                }
            }

            if (font == null)
            {
                Report(path, $"Font '{path}' could not be loaded from {m_contentRoot}; the built-in font is used.");
            }

            // Stored even when null, so a missing font costs one file check and not one per text
            // per frame.
            m_fonts[path] = font;
        }

        return font ?? Raylib.GetFontDefault();
    }

    /// <summary>
    /// Null means either that the command has no sprite, which is not reported, or that its image
    /// failed to load. Callers draw both cases untextured.
    /// </summary>
    private Texture2D? TextureFor(string? path)
    {
        if (path == null)
        {
            return null;
        }

        if (!m_textures.TryGetValue(path, out var texture))
        {
            texture = null;
            var full = Path.Combine(m_contentRoot, path);
            if (File.Exists(full))
            {
                var loaded = Raylib.LoadTexture(full);
                if (Raylib.IsTextureValid(loaded))
                {
                    Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                    texture = loaded;
                }
            }

            if (texture == null)
            {
                Report(path, $"UI image '{path}' could not be loaded from {m_contentRoot}; a plain rectangle is drawn.");
            }

            m_textures[path] = texture;
        }

        return texture;
    }

    private void Report(string key, string message)
    {
        if (m_reported.Add(key))
        {
            m_engine.Log.Warning(message);
        }
    }

    // Printable ASCII and Latin-1 (German's umlauts and ß among it), plus the few punctuation marks the game's texts use.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x201E, 0x2026, 0x20AC });
        return list.ToArray();
    }
}
