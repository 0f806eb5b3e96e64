using Zarvo.Core.Localization;
using Zarvo.Platform.Injection;
using Zarvo.Platform.UI;

namespace Zarvo.Core.UI.Popups;

/// <summary>
/// Base of the message panels, with typed data. Its buttons answer one decision per show: a second click (a fast
/// double click, or a click while the panel already hides) is ignored, so no callback runs twice.
/// </summary>
public abstract class UIMessageBoard<T> : UIPanel
    where T : UIPanelData
{
    /// <summary>Prefix of the terms naming a button type, e.g. "popup_button_ok".</summary>
    public const string ButtonTermPrefix = "popup_button_";

    private bool m_decided;

    [Inject(Optional = true)]
    private readonly ILocalization? m_localization = null;

    public T? Data { get; private set; }

    public override void Initialize(UIPanelData? data)
    {
        Data = UiPanel<T>.Cast(data);
        base.Initialize(data);
    }

    public override void UpdatePanel(UIPanelData? data)
    {
        Data = UiPanel<T>.Cast(data);
        base.UpdatePanel(data);
    }

    public override void DeInitialize()
    {
        base.DeInitialize();
        Data = null;
    }

    public override void ShowPanel(bool showInstance)
    {
        m_decided = false;
        base.ShowPanel(showInstance);
    }

    /// <summary>Takes the decision of this show: runs the action and closes the panel, once.</summary>
    protected void Decide(Action? action)
    {
        if (m_decided || State is PanelState.Hiding or PanelState.Hide)
        {
            return;
        }

        m_decided = true;
        try
        {
            action?.Invoke();
        }
        finally
        {
            InvokeHidePanel();
        }
    }

    /// <summary>What a button says: the authored label, or its type's name in the current language.</summary>
    protected string LabelOf(UiMessageBoardButton button, string defaultName)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.Type == UiMessageBoardButtonType.None || m_localization == null)
        {
            return button.LabelOr(defaultName);
        }

        return m_localization.Get(ButtonTermPrefix + button.Type.ToString().ToLowerInvariant());
    }

    protected static void SetText(TextLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
