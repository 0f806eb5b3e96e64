/*
 * Runs the loading overlay and the awaiter that holds callbacks while the overlay must stay up.
 * The constructor registers a small overlay template under the real panel id and records the
 * awaiter's show and hide notices in m_visual. Each test shows the panel through the manager,
 * advances the clock by frames or seconds, and then looks at the image's alpha, the notices and
 * the callbacks answered. Being shown for the manager and being visible to the player are separate
 * moments here, about half a second apart.
 */
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Loading;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.UI;

namespace Zarvo.Core.Modules.Tests.Core.UI;

/// <summary>The overlay on a fixed clock of 1/60 s per frame: invisible for short loads, fade, minimum time, waiters.</summary>
public sealed class LoadingOverlayTests : IDisposable
{
    private readonly UiRig m_rig = new();
    private readonly UILoadingAwaiter m_awaiter;
    private readonly List<string> m_visual = new();

    public LoadingOverlayTests()
    {
        m_rig.Catalogue.RegisterTemplate(UIPanels.LoadingPanel, "Tests/Loading", new Zarvo.Platform.Assets.ObjectTemplate("Loading", root =>
        {
            var panel = root.AddComponent<LoadingPanel>();
            panel.BgImage = root.CreateChild("Bg").AddComponent<Image>();
            panel.BgImage.Color = Color.FromHex("#20304080");
            panel.LoadingTransform = root.CreateChild("Spinner");
        }, typeof(LoadingPanel)));
        m_awaiter = m_rig.Container.Resolve<UILoadingAwaiter>();
        m_awaiter.LoadingVisualShow += () => m_visual.Add("show");
        m_awaiter.LoadingVisualHide += () => m_visual.Add("hide");
    }

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void A_wait_with_no_overlay_on_screen_is_answered_at_once()
    {
        var answered = 0;
        // The callback runs inside Wait itself, as no frame is advanced before the assertion.
        m_awaiter.Wait(() => answered++);
        Assert.Equal(1, answered);
    }

    [Fact]
    public void An_overlay_hidden_within_its_delay_is_never_seen_and_never_holds_a_waiter()
    {
        var panel = ShowOverlay();
        // 0.3 s is 18 frames, short of the delay of about half a second, so the panel is shown for
        // the manager but still transparent.
        m_rig.Host.Host.RunSeconds(0.3);
        var answered = 0;
        m_awaiter.Wait(() => answered++);

        Assert.Equal(1, answered);
        m_rig.Manager.HidePanel(UIPanels.LoadingPanel);
        Assert.True(m_rig.Host.Host.RunUntil(() => panel.IsDestroyed, 30));

        // Neither a show nor a hide notice may come from an overlay that was not seen, so
        // listeners get the two in pairs.
        Assert.False(panel.ShowLoading);
        Assert.Empty(m_visual);
        Assert.Equal(0f, panel.BgImage!.Color.A);
    }

    [Fact]
    public void A_long_load_fades_the_overlay_in_and_holds_waiters_until_it_has_been_up_for_the_minimum_time()
    {
        var panel = ShowOverlay();
        var shownAt = m_rig.Engine.Time.Time;
        Assert.True(m_rig.Host.Host.RunUntil(() => panel.ShowLoading, 60));
        var visualAt = m_rig.Engine.Time.Time;
        // The delay is measured from the moment the manager reports the panel shown, and the range
        // leaves a few frames around 0.5 s.
        Assert.InRange(visualAt - shownAt, 0.45, 0.54);
        // From here until the minimum time has passed, a callback given to Wait is held instead of
        // answered at once.
        Assert.False(panel.CanHide.CurrentValue);
        Assert.True(panel.LoadingTransform!.ActiveSelf);

        m_rig.Host.Host.RunSeconds(0.1);
        var midFade = panel.BgImage!.Color.A;
        Assert.InRange(midFade, 0.2f, 0.95f);
        Assert.Equal(new[] { "show" }, m_visual);

        var answers = new List<string>();
        m_awaiter.Wait(() => answers.Add("first"));
        m_awaiter.Wait(() => answers.Add("second"));
        Assert.Empty(answers);
        Assert.True(m_rig.Host.Host.RunUntil(() => answers.Count > 0, 60));

        Assert.Equal(new[] { "first", "second" }, answers);
        // The minimum time of 0.5 s counts from when the overlay became visible, not from the
        // request to show it.
        Assert.InRange(m_rig.Engine.Time.Time - visualAt, 0.5, 0.54);
        Assert.Equal(1f, panel.BgImage.Color.A);

        m_rig.Manager.HidePanel(UIPanels.LoadingPanel);
        Assert.True(m_rig.Host.Host.RunUntil(() => panel.IsDestroyed, 30));
        Assert.Equal(new[] { "show", "hide" }, m_visual);
        // Hiding must not answer again the callbacks already released by the minimum time.
        Assert.Equal(new[] { "first", "second" }, answers);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("destroyed")]
    public void Waiters_held_by_an_overlay_that_goes_away_early_are_called_once_and_not_dropped(string how)
    {
        var panel = ShowOverlay();
        Assert.True(m_rig.Host.Host.RunUntil(() => panel.ShowLoading, 60));
        var answered = 0;
        m_awaiter.Wait(() => answered++);

        // The first way goes through the manager's hide; the second destroys the scene object
        // behind the manager's back. The awaiter has to release its callbacks in both.
        if (how == "hidden")
        {
            m_rig.Manager.HidePanel(UIPanels.LoadingPanel);
        }
        else
        {
            m_rig.Engine.Destroy(panel.SceneObject);
        }

        m_rig.Frames(2);
        Assert.Equal(1, answered);
        // A second is longer than the minimum time, so a release still due from that timer would
        // show up as a second answer.
        m_rig.Host.Host.RunSeconds(1);
        Assert.Equal(1, answered);
        Assert.Equal(0, m_awaiter.WaitingCount);
    }

    [Fact]
    public void The_awaiter_refuses_a_false_can_hide()
    {
        // The awaiter takes this notice just for the change to true, and throws on false.
        var e = Assert.Throws<InvalidOperationException>(() => m_awaiter.OnCanHideChanged(false));
        Assert.Equal("Value on hide loading panel can't be false!", e.Message);
    }

    /// <summary>
    /// Returns once the manager lists the panel as shown, which is before the overlay becomes
    /// visible. Tests can therefore still act within the delay.
    /// </summary>
    private LoadingPanel ShowOverlay()
    {
        m_rig.Manager.ShowPanel(UIPanels.LoadingPanel);
        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Manager.IsShow(UIPanels.LoadingPanel), 30));
        return (LoadingPanel)m_rig.Manager.TryGetPanel(UIPanels.LoadingPanel)!;
    }
}
