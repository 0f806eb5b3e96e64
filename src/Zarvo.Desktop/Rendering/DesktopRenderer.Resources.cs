/*
 * Caches textures by path and GPU meshes by source mesh, so drawing code can ask for them on every
 * draw. Texture remembers failures as well as successes. Gpu uploads again when the mesh's version
 * changes and stamps the frame of use, which ReleaseIdleMeshes reads to free what has not been
 * drawn lately.
 */
using Raylib_cs;

namespace Zarvo.Desktop.Rendering;

public sealed partial class DesktopRenderer
{
    private Texture2D? Texture(string path)
    {
        if (m_textures.TryGetValue(path, out var cached))
        {
            return cached;
        }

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
            m_engine.Log.Warning($"Texture '{path}' could not be loaded; drawing without it.");
        }

        // Null is stored as well, so a missing file is looked for and warned about once, not on
        // every draw.
        m_textures[path] = texture;
        return texture;
    }

    private GpuMesh? Gpu(Platform.Rendering.Mesh mesh)
    {
        if (m_meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version == mesh.Version)
            {
                gpu.LastUsedFrame = m_frame;
                return gpu;
            }

            gpu.Unload();
            m_meshes.Remove(mesh);
        }

        gpu = GpuMesh.Upload(mesh);
        gpu.LastUsedFrame = m_frame;
        m_meshes[mesh] = gpu;
        return gpu;
    }

    private void ReleaseIdleMeshes()
    {
        // Removing while enumerating is allowed for a dictionary, and spares a copy of it every few seconds.
        foreach (var (mesh, gpu) in m_meshes)
        {
            // A mesh drawn again after its release simply misses the cache in Gpu and is uploaded
            // anew.
            if (m_frame - gpu.LastUsedFrame > MeshIdleFrames)
            {
                gpu.Unload();
                m_meshes.Remove(mesh);
            }
        }
    }
}
