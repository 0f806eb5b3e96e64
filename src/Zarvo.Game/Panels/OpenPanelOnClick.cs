/*
 * Listens to the Button on its own object from Awake to OnDestroy and passes PanelId to the UI
 * manager. A click does nothing when no manager was injected or the panel is already shown.
 */
using Zarvo.Core.UI;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>Shows a panel by its id when the button beside it is clicked.</summary>
internal sealed class OpenPanelOnClick : Component
{
    [Inject(Optional = true)]
    private readonly UIManager? m_ui = null;

    private Button? m_button;

    public string PanelId { get; set; } = string.Empty;

    protected override void Awake()
    {
        m_button = GetComponent<Button>();
        m_button?.OnClick.AddListener(Open);
    }

    protected override void OnDestroy() => m_button?.OnClick.RemoveListener(Open);

    private void Open()
    {
        if (m_ui != null && !m_ui.IsShow(PanelId))
        {
            m_ui.ShowPanel(PanelId);
        }
    }
}
