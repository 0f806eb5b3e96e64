using Raylib_cs;

namespace Zarvo.Desktop.Rendering;

/// <summary>
/// The meshes uploaded to the GPU, one per engine mesh: uploaded again when the mesh changed, and let go when no
/// frame drew it for a while (a level's meshes once the next level is on).
/// </summary>
internal sealed class MeshCache : IDisposable
{
    // About ten seconds at the frame rate the game keeps.
    public const long IdleFrames = 600;

    // Room for every mesh a fight shows at once and more: a mesh first drawn mid-fight (the first wall, a stone look's
    // rock) must not make the table grow, which allocates a copy of it in the middle of play.
    private readonly Dictionary<Platform.Rendering.Mesh, GpuMesh> m_meshes = new(capacity: 256);
    private long m_frame;

    public int Count => m_meshes.Count;

    /// <summary>The frame whose draws mark the meshes they take as used.</summary>
    public void BeginFrame(long frame)
    {
        m_frame = frame;
    }

    public GpuMesh? Get(Platform.Rendering.Mesh mesh)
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

    public void ReleaseIdle()
    {
        // Removing while enumerating is allowed for a dictionary, and spares a copy of it every few seconds.
        foreach (var (mesh, gpu) in m_meshes)
        {
            if (m_frame - gpu.LastUsedFrame > IdleFrames)
            {
                gpu.Unload();
                m_meshes.Remove(mesh);
            }
        }
    }

    public void Dispose()
    {
        foreach (var mesh in m_meshes.Values)
        {
            mesh.Unload();
        }

        m_meshes.Clear();
    }
}
