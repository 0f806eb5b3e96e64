using Zarvo.Core.UI;
using Zarvo.Core.UI.Popups;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;

namespace Zarvo.Ads;

/// <summary>
/// Shows ads messages in the UI's self-closing notification popup. The UI manager is looked up when a message
/// comes, so the ads proxy can exist before the UI does.
/// </summary>
public sealed class UiAdsNotifier : IAdsNotifier
{
    private readonly DiContainer m_container;
    private readonly ILog m_log;

    public UiAdsNotifier(DiContainer container, ILog log)
    {
        m_container = container;
        m_log = log;
    }

    public void ShowNotification(string message, float lifeTime)
    {
        if (!m_container.TryResolve<UIManager>(out var uiManager))
        {
            m_log.Warning($"Ads: no UI manager to show \"{message}\".");
            return;
        }

        uiManager.ShowPanel(UIPanels.NotificationPopupPanel, new NotificationPopupPanelData { Message = message, LifeTime = lifeTime });
    }
}
