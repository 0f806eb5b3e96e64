/*
 * Checks how an ads message reaches the player: as a notification popup when there is a UI
 * manager, and as a log warning when there is none. The first test goes the whole way, from a
 * refused request in the proxy through the notifier to a panel built from a template, and then
 * runs the engine until the popup closes itself.
 */
using Zarvo.Ads;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Popups;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Reactive;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Core.Modules.Tests.Ads;

public sealed class UiAdsNotifierTests : IDisposable
{
    private readonly UiRig m_rig = new();

    [Fact]
    public void A_rewarded_video_that_is_not_available_shows_the_notification_popup_for_two_seconds()
    {
        // The template has to be registered before the request, because the popup is created from
        // it when the notifier asks for the panel.
        m_rig.Catalogue.RegisterTemplate(UIPanels.NotificationPopupPanel, "Tests/Panels/Notification", new ObjectTemplate("Notification", root =>
        {
            var panel = root.AddComponent<NotificationPopupPanel>();
            panel.MessageLabel = RectTransform.CreateChild(root, "Message").SceneObject.AddComponent<TextLabel>();
        }, typeof(NotificationPopupPanel)));
        var journal = new List<string>();
        var manager = new ScriptedAdManager(new TestAdConfig(), new RecordingAnalytics(journal), new FakePreferences(), Clock(), m_rig.Engine.Log, journal)
        {
            RewardedReady = false,
        };
        using var proxy = new ZarvoAdsProxy(manager, new RecordingAnalytics(journal), Clock(), m_rig.Engine.Log)
        {
            Notifier = new UiAdsNotifier(m_rig.Container, m_rig.Engine.Log),
        };

        // Callbacks may be null; the refusal must still reach the popup.
        proxy.TryShowRewardedVideo(null, null, null, null, "level_revive");
        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Manager.IsShow(UIPanels.NotificationPopupPanel), 30));

        var popup = m_rig.Manager.TryGetPanel<NotificationPopupPanel>(UIPanels.NotificationPopupPanel);
        // No Localization is set on this proxy, so the fallback text is shown.
        Assert.Equal(ZarvoAdsProxy.ErrorTryAgainFallback, popup!.MessageLabel!.Text);
        Assert.Equal(2f, popup.Data!.LifeTime);
        Assert.True(m_rig.Host.Host.RunUntil(() => !m_rig.Manager.IsShow(UIPanels.NotificationPopupPanel), 200));
        // Measured from the engine's start: the 2 second lifetime plus up to 0.6 for opening and
        // closing.
        Assert.InRange(m_rig.Engine.Time.Time, 2.0, 2.6);
    }

    [Fact]
    public void Without_a_UI_manager_the_message_is_logged()
    {
        // Nothing is registered in this container, so the notifier finds no UI manager in it.
        using var container = new Zarvo.Platform.Injection.DiContainer(m_rig.Engine.Log);
        container.FinishInstall();
        new UiAdsNotifier(container, m_rig.Engine.Log).ShowNotification("Error, try again", 2f);
        Assert.True(m_rig.Log.Contains(LogLevel.Warning, "no UI manager to show \"Error, try again\""));
    }

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Each call makes a new clock, but all of them follow the engine's real time, so they agree.
    /// </summary>
    private AdsClock Clock() => new(m_rig.Engine.Services.Get<EngineReactive>().RealTime);
}
