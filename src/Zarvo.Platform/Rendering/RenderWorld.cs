using Zarvo.Platform.Loop;

namespace Zarvo.Platform.Rendering;

/// <summary>
/// What one engine draws: the enabled renderers, cameras, lights, labels and effects, the shader globals,
/// the sky and the camera impulses. Components register themselves while enabled; particles and impulses
/// advance here after Update, so they behave the same with and without a window.
/// </summary>
public sealed class RenderWorld : IFrameSystem
{
    private readonly Engine m_engine;
    private readonly List<MeshRenderer> m_renderers = new();
    private readonly List<Camera> m_cameras = new();
    private readonly List<DirectionalLight> m_lights = new();
    private readonly List<TextLabel3D> m_labels = new();
    private readonly List<ParticleEmitter> m_emitters = new();
    private int m_reservedEmitters;

    // Prepared renderers that are off: the list always has room for all of them beside the enabled ones.
    private int m_reservedRenderers;
    private readonly List<Camera> m_drawOrder = new();
    private int m_nextSeed = 0x5EED;

    private RenderWorld(Engine engine)
    {
        m_engine = engine;
        Impulses = new CameraImpulses();
    }

    public ShaderGlobals Globals { get; } = new();

    /// <summary>Draw calls of the last drawn frame.</summary>
    public RenderStats Stats { get; } = new();

    /// <summary>Particle buffers handed from finished effects to new ones.</summary>
    internal ParticlePool ParticlePool { get; } = new();

    public CameraImpulses Impulses { get; }

    /// <summary>How far from the camera the main light casts shadows; 0 casts none.</summary>
    public float ShadowDistance { get; set; }

    /// <summary>The scene's sky: a <see cref="ShaderNames.Sky"/> material, or none for the camera's clear colour.</summary>
    public Material? Skybox { get; set; }

    public IReadOnlyList<MeshRenderer> Renderers => m_renderers;

    public IReadOnlyList<Camera> Cameras => m_cameras;

    public IReadOnlyList<DirectionalLight> Lights => m_lights;

    public IReadOnlyList<TextLabel3D> Labels => m_labels;

    public IReadOnlyList<ParticleEmitter> Emitters => m_emitters;

    /// <summary>The enabled camera with the highest depth (the first enabled among equals).</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in m_cameras)
            {
                if (best == null || c.Depth > best.Depth)
                {
                    best = c;
                }
            }

            return best;
        }
    }

    public DirectionalLight? MainLight => m_lights.Count > 0 ? m_lights[0] : null;

    internal static void Install(Engine engine)
    {
        var world = new RenderWorld(engine);
        engine.Services.Add(world);
        engine.AddSystem(FrameStage.PostUpdate, world, FrameOrder.RenderWorld);
    }

    /// <summary>Cameras by ascending depth (equal depths in the order they were enabled): the order they draw in.
    /// The list is kept and refilled by the next call.</summary>
    public IReadOnlyList<Camera> CamerasInDrawOrder()
    {
        m_drawOrder.Clear();
        m_drawOrder.AddRange(m_cameras);

        // A stable insertion sort: a frame's handful of cameras, and no comparer to allocate.
        for (var i = 1; i < m_drawOrder.Count; i++)
        {
            var c = m_drawOrder[i];
            var j = i - 1;
            while (j >= 0 && m_drawOrder[j].Depth > c.Depth)
            {
                m_drawOrder[j + 1] = m_drawOrder[j];
                j--;
            }

            m_drawOrder[j + 1] = c;
        }

        return m_drawOrder;
    }

    void IFrameSystem.Run(FrameStage stage)
    {
        var dt = m_engine.Time.DeltaTime;
        for (var i = 0; i < m_emitters.Count; i++)
        {
            m_emitters[i].Simulate(dt);
        }

        Impulses.Prune(m_engine.Time.Time);
    }

    // Effects draw their own random numbers so spawning one never shifts the game's random sequence.
    internal int NextSeed() => m_nextSeed++;

    internal void Add(MeshRenderer r, bool prepared)
    {
        if (prepared)
        {
            // Its room was kept: taking it grows nothing.
            m_reservedRenderers--;
        }
        else
        {
            m_renderers.EnsureCapacity(m_renderers.Count + 1 + m_reservedRenderers);
        }

        m_renderers.Add(r);
    }

    internal void Remove(MeshRenderer r, bool prepared)
    {
        if (m_renderers.Remove(r) && prepared)
        {
            m_reservedRenderers++;
        }
    }

    /// <summary>Room kept among the enabled renderers for a prepared one that is off, so switching it on never grows the list.</summary>
    internal void ReserveRenderer(int change)
    {
        m_reservedRenderers = Math.Max(0, m_reservedRenderers + change);
        m_renderers.EnsureCapacity(m_renderers.Count + m_reservedRenderers);
    }

    internal void Add(Camera c) => m_cameras.Add(c);

    internal void Remove(Camera c) => m_cameras.Remove(c);

    internal void Add(DirectionalLight l) => m_lights.Add(l);

    internal void Remove(DirectionalLight l) => m_lights.Remove(l);

    internal void Add(TextLabel3D l) => m_labels.Add(l);

    internal void Remove(TextLabel3D l) => m_labels.Remove(l);

    internal void Add(ParticleEmitter e) => m_emitters.Add(e);

    internal void Remove(ParticleEmitter e) => m_emitters.Remove(e);

    /// <summary>Room kept among the playing effects for prepared ones, so their plays never grow the list.</summary>
    internal void ReserveEmitter(int change)
    {
        m_reservedEmitters = Math.Max(0, m_reservedEmitters + change);
        m_emitters.EnsureCapacity(m_emitters.Count + m_reservedEmitters);
    }
}
