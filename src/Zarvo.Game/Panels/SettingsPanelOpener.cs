using Zarvo.Core.UI;

namespace Zarvo.Panels;

/// <summary>
/// The pause panel's way to the game's settings panel, shown through the panel manager. The settings panel animates
/// on real time, so it opens and closes over the stopped game.
/// </summary>
public sealed class SettingsPanelOpener : IPauseSettings
{
    private readonly UIManager m_ui;

    public SettingsPanelOpener(UIManager ui)
    {
        m_ui = ui;
    }

    public bool IsOpen => m_ui.IsShow(GamePanels.SettingsPanel);

    public void Open()
    {
        if (!IsOpen)
        {
            m_ui.ShowPanel(GamePanels.SettingsPanel);
        }
    }
}
