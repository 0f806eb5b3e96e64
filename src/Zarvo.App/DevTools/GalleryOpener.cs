using Zarvo.Panels;
using Zarvo.Core.UI;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;

namespace Zarvo.App.DevTools;

/// <summary>Shows the gallery panel while the gallery scene is loaded, through the UI manager like any screen.</summary>
internal sealed class GalleryOpener : Component
{
    [Inject]
    private readonly UIManager m_ui = null!;
    [Inject]
    private readonly DiContainer m_container = null!;

    protected override void Start() => m_ui.ShowPanel(GamePanels.GalleryPanel);

    protected override void OnDestroy()
    {
        // Leaving the scene takes the panel away; at the end of the program the UI goes as a whole.
        if (!m_ui.IsDestroyed && !m_container.IsDisposed)
        {
            m_ui.HidePanel(GamePanels.GalleryPanel);
        }
    }
}
