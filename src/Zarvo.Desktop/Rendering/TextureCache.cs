/*
 * Get resolves a path, loads the file and remembers the outcome, failures included, so a missing
 * file costs one disk check and one warning until Dispose clears the cache.
 */
using Raylib_cs;
using Zarvo.Platform.Logging;

namespace Zarvo.Desktop.Rendering;

/// <summary>Textures loaded by path, each once; a path that fails to load is told once and drawn without.</summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>
    /// Keyed by the path as given, not the resolved one. Null marks a path that failed.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> m_textures = new(StringComparer.Ordinal);
    private readonly ILog m_log;

    public TextureCache(ILog log) => m_log = log;

    public Texture2D? Get(string path)
    {
        if (m_textures.TryGetValue(path, out var cached))
        {
            return cached;
        }

        // Relative paths start at the program's own folder, not the current directory, which
        // depends on how the program was launched.
        var full = Path.IsPathRooted(path) ? path : Path.Combine(AppContext.BaseDirectory, path);
        Texture2D? texture = null;
        if (File.Exists(full))
        {
            var t = Raylib.LoadTexture(full);
            if (t.Id != 0)
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                texture = t;
            }
        }

        if (texture == null)
        {
            m_log.Warning($"Texture '{path}' could not be loaded; drawing without it.");
        }

        m_textures[path] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in m_textures.Values)
        {
            if (texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        m_textures.Clear();
    }
}
