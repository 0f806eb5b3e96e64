using Zarvo.Platform.Injection;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>
/// The module proper: what the rest of the system shows and hides. Owns the feature's camera and environment,
/// which are on only while it is shown. With a UI attached it leaves finishing loads and shows to the UI.
/// </summary>
public class Module : BaseModule
{
    [Inject(Optional = true)]
    private readonly Context? m_context = null;

    internal Camera? m_camera;
    internal SceneObject? m_environment;

    public override Type BaseClass => typeof(Module);

    public bool Dependent { get; internal set; }

    /// <summary>The container context hosting the module (its scene's or its template instance's).</summary>
    public Context? Context => m_context;

    public Camera? Camera
    {
        get => m_camera;
        set => m_camera = value;
    }

    public SceneObject? Environment
    {
        get => m_environment;
        set => m_environment = value;
    }

    protected override void OnInit() => ApplyVisibility(IsShowed.CurrentValue);

    protected override void OnLoadAssets()
    {
        if (!Dependent)
        {
            OnAssetsLoaded(true);
        }
    }

    protected override void OnShow()
    {
        ApplyVisibility(true);
        if (!Dependent)
        {
            InvokeShowCallback();
        }
    }

    protected override void OnHide() => ApplyVisibility(false);

    private void ApplyVisibility(bool visible)
    {
        if (m_camera != null && !m_camera.IsDestroyed)
        {
            m_camera.Enabled = visible;
        }

        if (m_environment != null && !m_environment.IsDestroyed)
        {
            m_environment.SetActive(visible);
        }
    }
}
