using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform, while enabled and active.</summary>
public sealed class MeshRenderer : Component
{
    private Material? m_shared;
    private Material? m_instance;
    private bool m_prepared;

    public Mesh? Mesh { get; set; }

    /// <summary>The material as authored; may be shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => m_shared;
        set
        {
            m_shared = value;
            m_instance = null;
        }
    }

    /// <summary>This renderer's own copy of the material, made from the shared one on first use.</summary>
    public Material? Material
    {
        get
        {
            if (m_instance == null && m_shared != null)
            {
                m_instance = m_shared.Clone();
                m_shared = m_instance;
            }

            return m_instance ?? m_shared;
        }

        set
        {
            m_shared = value;
            m_instance = value;
        }
    }

    /// <summary>Order among renderers of the same render queue; lower draws first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The material's queue unless set here.</summary>
    public int? RenderQueueOverride { get; set; }

    public int RenderQueue => RenderQueueOverride ?? m_shared?.RenderQueue ?? Rendering.RenderQueue.Geometry;

    /// <summary>
    /// Keeps this renderer's room among the engine's enabled renderers while it is off, so switching it on later (a
    /// pooled stone's marker, first shown long into a fight) never grows the list.
    /// </summary>
    public void Prepare()
    {
        if (!m_prepared)
        {
            m_prepared = true;
            if (!IsEnabledNow)
            {
                Engine.Services.Get<RenderWorld>().ReserveRenderer(1);
            }
        }
    }

    internal override void ReleaseReserved()
    {
        // Destroying switched it off first, so its room is among the kept ones.
        if (m_prepared)
        {
            m_prepared = false;
            Engine.Services.Get<RenderWorld>().ReserveRenderer(-1);
        }
    }

    protected override void OnEnable() => Engine.Services.Get<RenderWorld>().Add(this, m_prepared);

    protected override void OnDisable() => Engine.Services.Get<RenderWorld>().Remove(this, m_prepared);
}
