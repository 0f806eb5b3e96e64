/*
 * Checks how the manager settles requests that overlap or are wrong: a show during a hide,
 * repeated or cancelled hides, ids it must refuse, shared layers and graphs that stall. The
 * registry holds a panel from the end of its show until its hide completes, and most tests ask
 * whether it still names the right instance afterwards. Short animations keep a panel in Showing
 * or Hiding long enough for a second request to arrive. The rig's journal tells how many signals
 * and events the requests caused, and its log shows refused ids and stalled graphs.
 */
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Animation;
using Zarvo.Core.UI.Commands;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Tests.Core.UI;

/// <summary>The manager's rules for overlapping requests, ids, layers and animators that misbehave.</summary>
public sealed class UIManagerRulesTests : IDisposable
{
    private readonly UiRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void A_show_while_the_panel_hides_makes_a_new_instance_that_stays_registered_after_the_old_hide()
    {
        var id = m_rig.AddPanel<ProbePanel>("Animated", p => p.AddAnimated(0.2f));
        var old = ShowAndWait(id);
        var hidden = 0;

        m_rig.Manager.HidePanel(id, () => hidden++);
        // The first frame starts the hide, and the animation of 0.2 s, or 12 frames, keeps it
        // running well past the second.
        m_rig.Frames(2);
        Assert.Equal(UIPanel.PanelState.Hiding, old.State);

        // Instant, so the new instance is listed before the old one's hide completes.
        m_rig.Manager.ShowPanel(id, null, null, null, true);
        // Two instances of one id now exist: the new one is registered while the old one still
        // plays its hide.
        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Manager.IsShow(id), 30));
        Assert.False(old.IsDestroyed);
        // The end of the old hide must remove its own instance and not whatever is listed under
        // the id, or the new panel would vanish from the registry.
        Assert.True(m_rig.Host.Host.RunUntil(() => old.IsDestroyed && m_rig.Manager.IsShow(id), 120));

        var current = m_rig.Manager.TryGetPanel(id);
        Assert.NotNull(current);
        Assert.NotSame(old, current);
        Assert.Equal(1, hidden);
        Assert.Single(m_rig.Lines("EventPanelHide"));
        Assert.Equal(2, m_rig.Lines("EventPanelShow").Length);
        Assert.Equal(new[] { id }, m_rig.Manager.RegisteredPanelIds);
    }

    [Fact]
    public void A_repeated_hide_starts_no_second_hide_and_each_hide_action_runs_once_the_panel_is_gone()
    {
        var id = m_rig.AddPanel<ProbePanel>("Animated", p => p.AddAnimated(0.2f));
        var panel = ShowAndWait(id);
        var actions = new List<string>();

        m_rig.Manager.HidePanel(id, () => actions.Add("first"));
        m_rig.Frames(3);
        // The panel is already hiding, so this request starts no command of its own, yet its
        // action is kept and run when the running hide ends.
        m_rig.Manager.HidePanel(id, () => actions.Add("second"));
        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Lines("EventPanelHide").Length > 0, 120));
        m_rig.Frames(3);

        Assert.Equal(new[] { "first", "second" }, actions);
        Assert.Single(m_rig.Lines("StartHidePanelSignal"));
        Assert.Single(m_rig.Lines(": HidePanelSignal"));
        // A second unload would call DeInitialize on a panel already torn down.
        Assert.Equal(1, panel.Calls.Count(c => c == "DeInitialize"));
    }

    [Fact]
    public void A_started_hide_cannot_be_cancelled_so_the_registry_never_keeps_a_destroyed_panel()
    {
        var id = m_rig.AddPanel<ProbePanel>("Animated", p => p.AddAnimated(0.2f));
        var panel = ShowAndWait(id);
        HidePanelCommand? hide = null;
        // The start signal carries the command, which HidePanel does not hand back here. In a
        // using declaration the underscore is a real variable, so the subscription lasts until the
        // test ends.
        using var _ = m_rig.Container.Signals.Subscribe<StartHidePanelSignal>(s => hide = s.Command);

        m_rig.Manager.HidePanel(id);
        m_rig.Frames(2);
        // The hide has been running since the frame after the request, so this cancel is ignored
        // and the panel is still unloaded and removed.
        hide!.Cancel();
        Assert.True(m_rig.Host.Host.RunUntil(() => panel.IsDestroyed, 120));

        Assert.Null(m_rig.Manager.TryGetPanel(id));
        Assert.Single(m_rig.Lines("EventPanelHide"));
    }

    [Fact]
    public void A_hide_cancelled_by_a_start_listener_never_starts_and_keeps_the_panel()
    {
        var id = m_rig.AddPanel<ProbePanel>("Plain");
        var panel = ShowAndWait(id);
        // The signal is raised within HidePanel, before the command starts, so a listener can
        // still veto the hide at this point.
        using var _ = m_rig.Container.Signals.Subscribe<StartHidePanelSignal>(s => s.Command.Cancel());

        m_rig.Manager.HidePanel(id);
        m_rig.Frames(4);

        Assert.Same(panel, m_rig.Manager.TryGetPanel(id));
        Assert.True(m_rig.Manager.IsShow(id));
        Assert.DoesNotContain("HidePanel", panel.Calls);
    }

    [Fact]
    public void Hiding_a_never_shown_id_does_nothing()
    {
        var called = 0;
        // With neither a panel nor a command for the id, no signal is raised and the action is
        // dropped.
        m_rig.Manager.HidePanel(UiRig.Id("Never"), () => called++);
        m_rig.Frames(3);

        Assert.Empty(m_rig.Journal);
        Assert.Equal(0, called);
        Assert.Empty(m_rig.Manager.CommandsInProgress);
    }

    /// <summary>
    /// Each id breaks the form of 32 lower-case hexadecimal digits in one way; those with a
    /// backslash or dots keep the length of 32, so a check of length alone would let them through.
    /// The first value is the message shown when the assertion fails.
    /// </summary>
    public static TheoryData<string, string> NotPanelIds() => new()
    {
        { "a path", "../Content/Panels/menu" },
        { "a catalogue address", "Tests/Panels/Plain" },
        { "upper-case digits", "D4876A922262B4097803BE66E6F555FA" },
        { "31 digits", "d4876a922262b4097803be66e6f555f" },
        { "a backslash", "d4876a922262b4097803be66e6f555\\a" },
        { "dots", "d4876a922262b4097803be66e6f5..fa" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(NotPanelIds))]
    public void Anything_but_a_guid_is_refused_with_an_error_and_a_failed_show(string what, string id)
    {
        // One panel is registered, so the refusal cannot come from an empty catalogue.
        m_rig.AddPanel<ProbePanel>("Plain");
        var results = new List<bool>();
        var command = m_rig.Manager.ShowPanel(id);
        // The handler is attached after ShowPanel returns and still hears the result, so even a
        // refused id fails later and not inside the call.
        command.Completed += (_, r) => results.Add(r);
        m_rig.Frames(4);

        Assert.True(results.SequenceEqual(new[] { false }), what);
        Assert.Null(command.Panel);
        Assert.Empty(m_rig.Manager.Layers);
        Assert.True(m_rig.Log.Contains(LogLevel.Error, "is not an asset guid"), what);
        Assert.False(m_rig.Manager.IsShow(id));
    }

    [Fact]
    public void A_load_request_loads_the_template_and_answers_once_without_a_panel()
    {
        var id = m_rig.AddPanel<ProbePanel>("Plain");
        var answers = new List<bool>();

        m_rig.Manager.LoadPanel(id, answers.Add);
        m_rig.Manager.LoadPanel(UiRig.Id("Missing"), answers.Add);
        // Answers do not come within the call, so callers must not rely on the template right
        // after it.
        Assert.Empty(answers);
        m_rig.Frames(4);

        // The order in which the two loads finish is not fixed by this test, hence the sorting
        // that puts true first.
        Assert.Equal(new[] { true, false }, answers.OrderByDescending(a => a));
        Assert.Empty(m_rig.Manager.Layers);
        Assert.Empty(m_rig.Manager.CommandsInProgress);
    }

    [Fact]
    public void Panel_names_come_from_the_id_classes_and_an_unknown_id_is_logged()
    {
        Assert.Equal("ResultPanel", m_rig.Manager.GetPanelNameById("007c4070b9869462dacbaf6f0a04eaed"));
        Assert.Equal("LoadingPanel", m_rig.Manager.GetPanelNameById(UIPanels.LoadingPanel));
        // An unknown id gives null and an error in the log, not an exception, so callers have to
        // check the result.
        Assert.Null(m_rig.Manager.GetPanelNameById("00000000000000000000000000000000"));
        Assert.True(m_rig.Log.Contains(LogLevel.Error, "Not found PanelName by PanelId 00000000000000000000000000000000"));
    }

    [Fact]
    public void A_layer_per_order_is_named_and_sorted_by_it_and_goes_with_its_last_panel()
    {
        var a = m_rig.AddPanel<ProbePanel>("A", p => p.LayerOrder = 3);
        var b = m_rig.AddPanel<ProbePanel>("B", p => p.LayerOrder = 3);
        ShowAndWait(a);
        ShowAndWait(b);
        // Both panels have order 3 and share this one layer, which is found by that order and not
        // by its position.
        var layer = m_rig.Manager.Layers[3];

        Assert.Equal("PanelLayer_3", layer.SceneObject.Name);
        Assert.Equal(3, layer.Canvas.SortingOrder);
        Assert.Equal(2, layer.Panels.Count);

        HideAndWait(a);
        Assert.False(layer.IsDestroyed);
        HideAndWait(b);
        // HideAndWait returns when the panel leaves the registry; the layer's destruction is
        // checked a frame later.
        m_rig.Frames(1);
        Assert.True(layer.IsDestroyed);

        ShowAndWait(a);
        // Showing a panel of that order again makes a new layer, so a reference to the earlier one
        // must not be kept.
        Assert.NotSame(layer, m_rig.Manager.Layers[3]);
    }

    [Fact]
    public void IsShow_is_false_while_loading_showing_and_hiding_and_TryGetPanel_finds_a_hiding_panel()
    {
        var id = m_rig.AddPanel<ProbePanel>("Animated", p => p.AddAnimated(0.2f));
        m_rig.Manager.ShowPanel(id);
        m_rig.Frames(1);
        Assert.False(m_rig.Manager.IsShow(id));
        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Manager.IsShow(id), 60));
        var panel = m_rig.Manager.TryGetPanel(id)!;

        m_rig.Manager.HidePanel(id);
        m_rig.Frames(2);

        Assert.Equal(UIPanel.PanelState.Hiding, panel.State);
        Assert.False(m_rig.Manager.IsShow(id));
        // TryGetPanel and IsShow differ on purpose here: the panel stays listed until the hide is
        // complete, though it no longer counts as shown. The lookup by type finds it as well.
        Assert.Same(panel, m_rig.Manager.TryGetPanel(id));
        Assert.Same(panel, m_rig.Manager.TryGetPanel<ProbePanel>());
    }

    [Fact]
    public void An_animator_entry_without_a_state_machine_counts_as_done_with_a_warning()
    {
        // Such an entry reports neither shown nor hidden, so a panel that waited for it would not
        // finish; it is counted as done and a warning is logged.
        var id = m_rig.AddPanel<ProbePanel>("NoMachine", p => p.Animators.Add(new UIPanelAnimator(null)));

        ShowAndWait(id);

        Assert.True(m_rig.Log.Contains(LogLevel.Warning, "has no state machine"));
    }

    [Fact]
    public void A_graph_that_never_reaches_its_state_holds_the_show_only_up_to_the_limit()
    {
        var id = m_rig.AddPanel<ProbePanel>("Stuck", p => p.AddAnimated(0f, graph: ContractGraph.Stuck()));
        m_rig.Manager.ShowPanel(id);

        var frames = 0;
        // The cap of 400 frames is about 6.7 s. The wait limit has to stay below that, or the loop
        // ends before the show does.
        while (!m_rig.Manager.IsShow(id) && frames < 400)
        {
            m_rig.Frames(1);
            frames++;
        }

        // The limit in seconds is turned into frames at 60 per second, with room for loading and
        // the check made each frame.
        Assert.InRange(frames, (int)(UIPanel.AnimatorWaitLimitSeconds * 60) - 5, (int)(UIPanel.AnimatorWaitLimitSeconds * 60) + 10);
        Assert.True(m_rig.Log.Contains(LogLevel.Warning, "did not reach 'ui_panel_anim_show'"));
    }

    [Fact]
    public void A_hide_during_a_show_reverses_the_animation_and_late_entries_never_get_the_show_trigger()
    {
        var id = m_rig.AddPanel<ProbePanel>("TwoAnimators", p =>
        {
            p.AddAnimated(0.3f, showDelay: 0f);
            p.AddAnimated(0.3f, showDelay: 1f);
        });
        var show = m_rig.Manager.ShowPanel(id);
        Assert.True(m_rig.Host.Host.RunUntil(() => show.Panel != null, 10));
        var panel = show.Panel!;
        m_rig.Frames(5);

        // Called on the panel and not through the manager, which would cancel the show and destroy
        // the instance instead of reversing the animation.
        panel.HidePanel(false);
        // Together with the 5 frames before, this is about 1.6 s, past the 1 s delay of the second
        // entry, so a show trigger still scheduled would have fired by now.
        m_rig.Frames(90);

        Assert.Equal(UIPanel.PanelState.Hide, panel.State);
        // The second entry never left its hide state and so counts as hidden at once.
        Assert.All(panel.Animators, a => Assert.True(a.IsHide()));
        Assert.False(panel.Animators[1].StateMachine!.IsTriggerSet(UIPanelAnimator.PlayShowTrigger));
    }

    [Fact]
    public void A_graph_that_may_sleep_is_off_while_its_panel_rests_and_on_again_for_the_hide()
    {
        var id = m_rig.AddPanel<ProbePanel>("Sleepy", p => p.AddAnimated(0.2f, sleepAtRest: true));
        var panel = ShowAndWait(id);
        var machine = panel.Animators[0].StateMachine!;

        // The machine is switched off at rest, and IsShow must still answer true, or the panel
        // would seem to have left its state.
        Assert.False(machine.Enabled);
        Assert.True(panel.Animators[0].IsShow());
        m_rig.Manager.HidePanel(id);
        // The hide has to enable the machine again before its trigger can have any effect.
        m_rig.Frames(2);
        Assert.True(machine.Enabled);
        Assert.Equal(UIPanel.PanelState.Hiding, panel.State);
        Assert.True(m_rig.Host.Host.RunUntil(() => panel.State == UIPanel.PanelState.Hide, 60));
    }

    /// <summary>
    /// Waits up to 60 frames for the whole show, animation included, so a panel whose graph stalls
    /// cannot be shown with this helper.
    /// </summary>
    private ProbePanel ShowAndWait(string id)
    {
        m_rig.Manager.ShowPanel(id);
        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Manager.IsShow(id), 60));
        return (ProbePanel)m_rig.Manager.TryGetPanel(id)!;
    }

    /// <summary>
    /// Waits until the registry has dropped the id. The objects themselves may be destroyed later,
    /// so tests on them advance another frame.
    /// </summary>
    private void HideAndWait(string id)
    {
        m_rig.Manager.HidePanel(id);
        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Manager.TryGetPanel(id) == null, 60));
    }
}
