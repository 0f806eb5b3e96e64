using Zarvo.Platform.UI;

namespace Zarvo.Core.UI.Popups;

/// <summary>
/// Base of the message panels, with typed data. Its buttons answer one decision per show: a second click (a fast
/// double click, or a click while the panel already hides) is ignored, so no callback runs twice.
/// </summary>
public abstract class UIMessageBoard<T> : UIPanel
    where T : UIPanelData
{
    private bool m_decided;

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

    protected static void SetText(TextLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
