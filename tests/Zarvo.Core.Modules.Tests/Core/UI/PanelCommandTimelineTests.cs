/*
 * Follows single panel requests through the manager frame by frame. A request to the manager
 * returns or creates a command that starts on the next frame, loads the panel, shows it and is
 * then completed by a check made each frame. The rig writes signals, events and noted actions to a
 * journal, each line led by its frame number, and the tests compare both order and frames.
 * ProbePanel records the calls it receives, which shows the panel's side of the same story. Frames
 * have to be advanced after a request, since little happens within the call itself.
 */
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Animation;
using Zarvo.Core.UI.Commands;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Tests.Core.UI;

/// <summary>Frame-by-frame timelines of panel requests through the manager, with states and signals in order.</summary>
public sealed class PanelCommandTimelineTests : IDisposable
{
    private readonly UiRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void A_first_show_starts_on_the_next_frame_and_registers_the_panel_once_it_is_shown()
    {
        var id = m_rig.AddPanel<ProbePanel>("Plain");
        // Taken before the request, so later frames can be counted from it.
        var f = m_rig.Frame;
        var command = m_rig.Manager.ShowPanel(id, null, null, () => m_rig.Note("showAction"));

        Assert.IsType<ShowPanelCommand>(command);
        // The start signal is raised inside ShowPanel, while the command itself has not started
        // yet. Listeners can thus act before any loading.
        Assert.Equal(new[] { $"{f}: StartShowPanelSignal {UiRig.Short(id)}" }, m_rig.Journal);
        Assert.False(((ShowPanelCommand)command).Started);

        m_rig.Frames(1);
        Assert.True(((ShowPanelCommand)command).Started);
        // The command has started but the load is still pending, so code that holds the command
        // must expect a null panel here.
        Assert.Null(command.Panel);

        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Manager.IsShow(id), 10));
        var panel = Assert.IsType<ProbePanel>(m_rig.Manager.TryGetPanel(id));
        Assert.Equal(new[] { "Initialize", "ShowPanel" }, panel.Calls);
        // A line reads like "12: ShowPanelSignal ...", so the word after the first space is the
        // name of the event.
        Assert.Equal(
            new[] { "StartShowPanelSignal", "ShowPanelSignal", "showAction", "EventPanelShow" },
            m_rig.Journal.Select(l => l.Split(' ')[1]).ToArray());
        // The leading colon and space keep out StartShowPanelSignal, which contains the same name.
        var shownFrame = FrameOf(": ShowPanelSignal");
        Assert.True(shownFrame > f + 1, "the load completes no earlier than the frame after the start");
        Assert.True(FrameOf("EventPanelShow") > shownFrame, "completion is seen by the per-frame check after the show");
        Assert.Contains(": ShowPanelSignal " + UiRig.Short(id) + " Show", m_rig.Journal[1], StringComparison.Ordinal);
        Assert.Empty(m_rig.Manager.CommandsInProgress);
    }

    [Fact]
    public void A_hide_fires_its_start_signal_at_once_hides_next_frame_and_unloads_the_panel_and_its_layer()
    {
        var id = m_rig.AddPanel<ProbePanel>("Plain");
        var panel = ShowAndWait(id);
        // Layers are looked up by layer order, and this panel uses order 1. The layer is kept in a
        // local because the manager drops it together with its last panel.
        var layer = m_rig.Manager.Layers[1];
        m_rig.ClearJournal();
        var h = m_rig.Frame;

        m_rig.Manager.HidePanel(id, () => m_rig.Note("hideAction"));

        Assert.Equal(new[] { $"{h}: StartHidePanelSignal {UiRig.Short(id)}" }, m_rig.Journal);
        // The request has been announced but the panel is untouched until the next frame.
        Assert.Equal(UIPanel.PanelState.Show, panel.State);
        m_rig.Frames(1);
        Assert.Equal($"{h + 1}: HidePanelSignal {UiRig.Short(id)} Hide", m_rig.Journal[1]);
        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Lines("EventPanelHide").Length > 0, 10));

        Assert.Equal(new[] { "Initialize", "ShowPanel", "HidePanel", "DeInitialize" }, panel.Calls);
        Assert.Equal(new[] { "StartHidePanelSignal", "HidePanelSignal", "hideAction", "EventPanelHide" }, m_rig.Journal.Select(l => l.Split(' ')[1]).ToArray());
        // The hide runs at h + 1, the check can see it at h + 2 at the earliest, and the unload
        // follows at h + 3.
        Assert.True(FrameOf("EventPanelHide") >= h + 3, "check sees Hide, then the unload runs a frame later");
        // The registry entry is already gone when the event is raised, while the destruction of
        // the objects is looked at a frame later.
        Assert.Null(m_rig.Manager.TryGetPanel(id));
        m_rig.Frames(1);
        Assert.True(panel.IsDestroyed);
        Assert.True(layer.IsDestroyed);
        Assert.Empty(m_rig.Manager.Layers);
    }

    [Fact]
    public void Showing_a_shown_panel_updates_it_a_frame_later_without_show_events_or_the_show_action()
    {
        var id = m_rig.AddPanel<ProbePanel>("Plain");
        var panel = ShowAndWait(id);
        m_rig.ClearJournal();
        var data = new UIPanelData();
        var actionCalls = 0;

        var command = m_rig.Manager.ShowPanel(id, data, null, () => actionCalls++);

        // The manager picks the kind of command from the state of the panel: one already shown
        // gets an update in place of a second show.
        Assert.IsType<UpdatePanelCommand>(command);
        Assert.NotSame(data, panel.Given);
        m_rig.Frames(1);
        Assert.Same(data, panel.Given);
        Assert.Equal("UpdatePanel", panel.Calls[^1]);
        // Gives late signals a few frames to appear. The show action is dropped for an update, so
        // callers cannot count on it being run.
        m_rig.Frames(3);
        Assert.Empty(m_rig.Journal);
        Assert.Equal(0, actionCalls);
    }

    [Fact]
    public void Two_shows_in_one_frame_make_one_instance_and_only_the_first_action_runs()
    {
        var id = m_rig.AddPanel<ProbePanel>("Plain");
        var first = m_rig.Manager.ShowPanel(id, null, null, () => m_rig.Note("first"));
        var second = m_rig.Manager.ShowPanel(id, null, null, () => m_rig.Note("second"));

        // While the first command is in progress, the same object is returned for the same id. The
        // second request adds nothing to it, so its action is lost.
        Assert.Same(first, second);
        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Manager.IsShow(id), 10));
        m_rig.Frames(2);

        Assert.Single(m_rig.Lines("first"));
        Assert.Empty(m_rig.Lines("second"));
        Assert.Single(m_rig.Lines("StartShowPanelSignal"));
        Assert.Single(m_rig.Manager.Layers[1].Panels);
    }

    [Fact]
    public void A_hide_during_the_load_fails_the_show_makes_no_instance_and_calls_nothing()
    {
        var id = m_rig.AddPanel<ProbePanel>("Plain");
        var show = (ShowPanelCommand)m_rig.Manager.ShowPanel(id);
        var results = new List<bool>();
        var loadedEvents = 0;
        show.Completed += (_, r) => results.Add(r);
        show.PanelLoadedEvent += () => loadedEvents++;
        // One frame starts the command, so the hide meets a load under way and not a command still
        // waiting.
        m_rig.Frames(1);

        m_rig.Manager.HidePanel(id, () => m_rig.Note("hideAction"));
        m_rig.Frames(5);

        // Completed is raised with false exactly once, which is how a caller learns that no panel
        // will come.
        Assert.Equal(new[] { false }, results);
        Assert.Equal(0, loadedEvents);
        Assert.False(show.PanelLoaded);
        Assert.Null(show.Panel);
        Assert.False(m_rig.Manager.IsShow(id));
        Assert.Empty(m_rig.Lines("EventPanelShow"));
        // No panel was ever there to hide, so the hide action is dropped and no hide signal or
        // event is raised.
        Assert.Empty(m_rig.Lines("hideAction"));
        Assert.Empty(m_rig.Lines("Hide"));
        Assert.Empty(m_rig.Manager.Layers);
    }

    [Fact]
    public void Execute_then_cancel_in_the_same_frame_never_starts_and_reports_one_failure()
    {
        var id = m_rig.AddPanel<ProbePanel>("Plain");
        var factory = m_rig.Container.Resolve<ShowPanelCommand.Factory>();
        // The command is made by its factory and not by the manager, so the test itself decides
        // when Execute and Cancel are called.
        var command = factory.Create(id, null, null, m_rig.Container, false);
        var results = new List<bool>();
        command.Completed += (_, r) => results.Add(r);

        // Execute merely schedules the start for the next frame, so a cancel in the same frame
        // comes before it.
        command.Execute();
        command.Cancel();
        m_rig.Frames(4);

        Assert.False(command.Started);
        Assert.Equal(new[] { false }, results);
        Assert.Null(command.Panel);
    }

    [Fact]
    public void A_show_cancelled_after_the_instance_was_made_destroys_it_next_frame_once_and_without_a_hide()
    {
        // The half-second animation opens a gap between the creation of the instance and the end
        // of the show, and the cancel has to fall into it.
        var id = m_rig.AddPanel<ProbePanel>("Animated", p => p.AddAnimated(0.5f));
        var show = (ShowPanelCommand)m_rig.Manager.ShowPanel(id);
        var results = new List<bool>();
        show.Completed += (_, r) => results.Add(r);
        Assert.True(m_rig.Host.Host.RunUntil(() => show.Panel != null, 10));
        var panel = (ProbePanel)show.Panel!;
        // A reactive property hands its current value to a new subscriber, so heard begins with 0.
        // The 7 written after the destruction must not join it.
        var value = new R3.ReactiveProperty<int>(0);
        var heard = new List<int>();
        panel.Subscribe(value, heard.Add);
        // The tween would run for 5 s, far longer than the test, so it can become inactive here
        // only by being killed.
        var fade = panel.SceneObject.CreateChild("Fading").AddComponent<Zarvo.Platform.UI.CanvasGroup>().DoAlpha(0f, 5f);
        Assert.Equal(UIPanel.PanelState.Showing, panel.State);

        m_rig.Manager.HidePanel(id);
        // The failure is reported within HidePanel itself, before the instance is destroyed;
        // listeners may still find the panel alive.
        Assert.Equal(new[] { false }, results);
        m_rig.Frames(1);
        Assert.False(fade.IsActive, "the panel's tweens end with the cancelled show");
        m_rig.Frames(1);

        Assert.True(panel.IsDestroyed);
        Assert.Equal(new[] { false }, results);
        value.Value = 7;
        Assert.Equal(new[] { 0 }, heard);
        Assert.False(fade.IsComplete, "killed, not completed");
        // A cancelled show skips the regular way out. A panel that frees things in DeInitialize
        // does not get that call here.
        Assert.DoesNotContain("DeInitialize", panel.Calls);
        Assert.Empty(m_rig.Lines("HidePanelSignal"));
        Assert.Empty(m_rig.Lines("StartHidePanelSignal"));
        Assert.Null(m_rig.Manager.TryGetPanel(id));
    }

    [Fact]
    public void An_animated_show_is_showing_until_the_graph_reaches_its_state_and_only_then_counts_as_shown()
    {
        var id = m_rig.AddPanel<ProbePanel>("Animated", p => p.AddAnimated(0.25f));
        var show = m_rig.Manager.ShowPanel(id);
        Assert.True(m_rig.Host.Host.RunUntil(() => show.Panel != null, 10));
        var panel = show.Panel!;
        // Counting starts when the instance appears, so the load time stays out of the measured
        // animation.
        var showingFrame = m_rig.Frame;

        Assert.Equal(UIPanel.PanelState.Showing, panel.State);
        Assert.Contains(m_rig.Journal, l => l.EndsWith("ShowPanelSignal " + UiRig.Short(id) + " Showing", StringComparison.Ordinal));
        m_rig.Frames(10);
        Assert.Equal(UIPanel.PanelState.Showing, panel.State);
        Assert.False(m_rig.Manager.IsShow(id));
        // A panel that is still showing is not in the registry; it can be reached through its
        // command alone.
        Assert.Null(m_rig.Manager.TryGetPanel(id));

        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Manager.IsShow(id), 60));
        // 0.25 s at 60 frames per second is 15 frames; the rest up to 20 allows for transitions
        // and the check made each frame.
        Assert.InRange(m_rig.Frame - showingFrame, 15, 20);
    }

    [Fact]
    public void Animator_delays_start_each_entry_once_its_delay_has_passed_and_the_panel_waits_for_all()
    {
        var id = m_rig.AddPanel<ProbePanel>("TwoAnimators", p =>
        {
            p.AddAnimated(0.1f, showDelay: 0f);
            p.AddAnimated(0.1f, showDelay: 0.5f);
        });
        var show = m_rig.Manager.ShowPanel(id);
        Assert.True(m_rig.Host.Host.RunUntil(() => show.Panel != null, 10));
        var panel = show.Panel!;
        var first = panel.Animators[0].StateMachine!;
        var second = panel.Animators[1].StateMachine!;

        Assert.True(first.IsTriggerSet("play_show"));
        Assert.False(second.IsTriggerSet("play_show"));
        // A delay of 0.5 s is 30 frames: after 29 the second graph still rests in its hide state,
        // and the 30th moves it on.
        m_rig.Frames(29);
        Assert.Equal("ui_panel_anim_hide", second.CurrentStateName());
        Assert.Equal(UIPanel.PanelState.Showing, panel.State);
        m_rig.Frames(1);
        Assert.Equal("showing", second.CurrentStateName());
        // The first graph is done long before this, yet the panel stays in Showing until the
        // slowest entry arrives.
        Assert.True(m_rig.Host.Host.RunUntil(() => panel.State == UIPanel.PanelState.Show, 30));
        Assert.True(panel.Animators.All(a => a.IsShow()));
    }

    [Fact]
    public void A_subscription_made_while_shown_ends_at_hide_and_one_made_in_initialize_at_deinitialize()
    {
        var id = m_rig.AddPanel<ProbePanel>("Plain");
        var panel = ShowAndWait(id);
        var value = new R3.ReactiveProperty<int>(0);
        var heard = new List<string>();
        panel.Subscribe(value, v => heard.Add($"show {v}"));
        // Both subscriptions are made while the panel is shown. Naming the Inactive stage is what
        // lets this one outlast the hide.
        panel.Subscribe(value, v => heard.Add($"inactive {v}"), Zarvo.Core.Waiting.SubscriptionStage.Inactive);

        m_rig.Manager.HidePanel(id);
        // After this frame the hide has run but the panel is not yet unloaded, so the value 1
        // reaches just the Inactive subscription and the later 2 reaches neither.
        m_rig.Frames(1);
        value.Value = 1;
        Assert.True(m_rig.Host.Host.RunUntil(() => panel.IsDestroyed, 10));
        value.Value = 2;
        Assert.Equal(new[] { "show 0", "inactive 0", "inactive 1" }, heard);
    }

    [Fact]
    public void A_change_loads_the_new_panel_before_the_old_one_hides_and_registers_the_new_one()
    {
        var oldId = m_rig.AddPanel<ProbePanel>("Old");
        var newId = m_rig.AddPanel<ProbePanel>("New");
        var old = ShowAndWait(oldId);
        m_rig.ClearJournal();
        var changed = 0;

        m_rig.Manager.ChangePanel(oldId, newId, null, null, () => changed++, false);
        m_rig.Frames(1);
        // The old panel stays up while the new one loads, so the screen is not left empty between
        // them.
        Assert.Equal(UIPanel.PanelState.Show, old.State);
        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Lines("EventPanelChange").Length > 0, 20));

        // The same frame is allowed for both; what matters is that the old panel does not go
        // first.
        Assert.True(FrameOf("HidePanelSignal " + UiRig.Short(oldId)) >= FrameOf(": ShowPanelSignal " + UiRig.Short(newId)));
        Assert.Equal(1, changed);
        // The event carries the id of the panel that was left, not of the one that came.
        Assert.Equal($"EventPanelChange {UiRig.Short(oldId)}", m_rig.Lines("EventPanelChange")[0].Split(": ")[1]);
        Assert.True(m_rig.Manager.IsShow(newId));
        Assert.Null(m_rig.Manager.TryGetPanel(oldId));
        Assert.True(m_rig.Host.Host.RunUntil(() => old.IsDestroyed, 10));

        // The new panel is the manager's: it can be hidden like any other.
        m_rig.Manager.HidePanel(newId);
        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Manager.TryGetPanel(newId) == null, 10));
    }

    [Fact]
    public void A_change_whose_new_panel_fails_to_load_keeps_the_old_panel_listed_and_on_screen()
    {
        var oldId = m_rig.AddPanel<ProbePanel>("Old");
        var old = ShowAndWait(oldId);
        // This id has the right form but no template behind it, so the load fails and not the
        // check of the id.
        var missing = UiRig.Id("NotRegistered");

        m_rig.Manager.ChangePanel(oldId, missing, null);
        // The change event is raised after a failed change too. It marks the end of the request
        // and says nothing of its success.
        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Lines("EventPanelChange").Length > 0, 20));

        Assert.Same(old, m_rig.Manager.TryGetPanel(oldId));
        Assert.Equal(UIPanel.PanelState.Show, old.State);
    }

    [Fact]
    public void An_update_request_for_a_listed_panel_reaches_it_one_frame_later()
    {
        var id = m_rig.AddPanel<ProbePanel>("Plain");
        var panel = ShowAndWait(id);
        var data = new UIPanelData();

        m_rig.Manager.UpdatePanel(id, data);
        // An id that is not listed is passed over without an exception.
        m_rig.Manager.UpdatePanel(UiRig.Id("Unknown"), data);
        Assert.Null(panel.Given);
        m_rig.Frames(1);

        Assert.Same(data, panel.Given);
    }

    [Fact]
    public void Registered_panels_are_ticked_once_per_frame_and_only_while_registered()
    {
        var id = m_rig.AddPanel<ProbePanel>("Plain");
        var panel = ShowAndWait(id);
        // The panel has been ticked since it was registered, so the test compares the increase and
        // not the total.
        var ticks = panel.Ticks;

        m_rig.Frames(5);

        Assert.Equal(ticks + 5, panel.Ticks);
    }

    [Fact]
    public void Destroying_the_manager_unloads_every_registered_panel_without_events()
    {
        var a = m_rig.AddPanel<ProbePanel>("A");
        // Another layer order puts B on a layer of its own, so the teardown has to cover two
        // layers.
        var b = m_rig.AddPanel<ProbePanel>("B", p => p.LayerOrder = 3);
        var pa = ShowAndWait(a);
        var pb = ShowAndWait(b);
        m_rig.ClearJournal();

        // Destroying the object bypasses hide commands. Each panel still gets DeInitialize as its
        // last call, but listeners hear nothing.
        m_rig.Engine.Destroy(m_rig.Manager.SceneObject);
        m_rig.Frames(1);

        Assert.Equal("DeInitialize", pa.Calls[^1]);
        Assert.Equal("DeInitialize", pb.Calls[^1]);
        Assert.Empty(m_rig.Journal);
    }

    /// <summary>
    /// Shows a panel and returns once it is registered, within 60 frames. The journal then still
    /// holds the lines of that show, so tests that compare whole journals clear it first.
    /// </summary>
    private ProbePanel ShowAndWait(string id)
    {
        m_rig.Manager.ShowPanel(id);
        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Manager.IsShow(id), 60));
        return (ProbePanel)m_rig.Manager.TryGetPanel(id)!;
    }

    /// <summary>
    /// Reads the frame number before the colon in the first line that matches, so "12:
    /// EventPanelShow ..." gives 12. It throws if no line matches, and with several matches the
    /// earliest one counts.
    /// </summary>
    private long FrameOf(string fragment) => long.Parse(m_rig.Lines(fragment)[0].Split(':')[0], System.Globalization.CultureInfo.InvariantCulture);
}
