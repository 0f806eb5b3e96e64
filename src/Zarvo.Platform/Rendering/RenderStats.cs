namespace Zarvo.Platform.Rendering;

/// <summary>What the window's renderer issued in its last frame, for the debug overlay and benchmarks (zero without a window).</summary>
public sealed class RenderStats
{
    /// <summary>Meshes drawn, one draw call each.</summary>
    public int MeshDraws { get; set; }

    /// <summary>Full-screen passes: the sky and the vignette.</summary>
    public int ScreenPasses { get; set; }

    /// <summary>Particle batches (all of a camera's particles go in one).</summary>
    public int ParticleBatches { get; set; }

    /// <summary>Text runs of the 3D labels, outlines included.</summary>
    public int TextDraws { get; set; }

    /// <summary>Meshes drawn into the main light's shadow map.</summary>
    public int ShadowCasters { get; set; }

    public int DrawCalls => MeshDraws + ScreenPasses + ParticleBatches + TextDraws + ShadowCasters;

    public void Clear()
    {
        MeshDraws = 0;
        ScreenPasses = 0;
        ParticleBatches = 0;
        TextDraws = 0;
        ShadowCasters = 0;
    }
}
