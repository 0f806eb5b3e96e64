/*
 * Tests the link between panel requests and the animation state machine, below the level of the
 * panel manager. UIPanelAnimator turns a show or hide into parameters and a trigger on an
 * Animator, and reads back from it whether the show or hide state is reached. The animated widget
 * adds its own shown flag and a check of the data type on top. Machines come from Machine(), and
 * m_rig.Frames moves them forward.
 */
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Animation;
using Zarvo.Platform.Animation;
using Zarvo.Platform.UI;

namespace Zarvo.Core.Modules.Tests.Core.UI;

public sealed class PanelAnimatorTests : IDisposable
{
    private readonly UiRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void The_instant_flag_reaches_use_instance_from_the_request_or_the_configuration(bool requested, bool configured, bool expected)
    {
        var machine = Machine();
        var entry = new UIPanelAnimator(machine, new UIPanelAnimator.Config
        {
            UseInstance = configured,
            Speed = 2f,
            UseScale = true,
            HorizontalAlign = MoveHorizontalAlign.Right,
            VerticalAlign = MoveVerticalAlign.Bottom,
        });

        entry.PlayShow(requested);

        Assert.Equal(expected, machine.GetBool("use_instance"));
        // The speed is set on the machine itself while the rest become parameters; Right and
        // Bottom both arrive as the integer 2.
        Assert.Equal((2f, true, 2, 2), (machine.Speed, machine.GetBool("use_scale"), machine.GetInteger("horizontal_align"), machine.GetInteger("vertical_align")));
        Assert.True(machine.IsTriggerSet("play_show"));
    }

    [Fact]
    public void A_show_clears_a_hide_trigger_still_pending_so_only_the_latest_request_plays()
    {
        var machine = Machine();
        var entry = new UIPanelAnimator(machine);

        // No frame passes between the two calls, so the hide trigger is still unconsumed when the
        // show comes and must be cleared, or the graph could play both.
        entry.PlayHide(false);
        entry.PlayShow(false);

        Assert.False(machine.IsTriggerSet("play_hide"));
        Assert.True(machine.IsTriggerSet("play_show"));
        // 40 frames are about 0.67 s, well beyond the 0.2 s given to the graph.
        m_rig.Frames(40);
        Assert.True(entry.IsShow());
        Assert.False(entry.IsHide());
    }

    [Fact]
    public void An_entry_without_a_state_machine_plays_nothing_and_reports_neither_state()
    {
        // Without a machine both states read false, so a caller that waits for either one needs
        // its own rule for such an entry.
        var entry = new UIPanelAnimator(null);

        entry.PlayShow(true);
        entry.PlayHide(true);

        Assert.False(entry.IsShow());
        Assert.False(entry.IsHide());
    }

    [Fact]
    public void A_widget_is_not_showed_from_the_moment_its_hide_starts_and_typed_data_is_checked()
    {
        var widget = m_rig.Engine.CreateObject("Widget").AddComponent<UiAnimatedWidget<SampleData>>();
        widget.UiPanelAnimator = new UIPanelAnimator(Machine());
        var data = new SampleData();

        Assert.Equal(typeof(SampleData), widget.RequiredPanelDataType);
        widget.ShowWidget(data, false);
        Assert.True(widget.IsShowed.CurrentValue);
        // Lets the show finish first, so that the hide starts from a widget at rest.
        m_rig.Frames(40);

        widget.HideWidget(false);
        // The flag follows the request, whereas IsHide follows the graph, so for the length of the
        // animation both are false.
        Assert.False(widget.IsShowed.CurrentValue);
        Assert.False(widget.UiPanelAnimator.IsHide(), "the hide animation is still playing");
        // The generic widget demands its own data type, so the plain base type is refused; the
        // untyped widget reports null as its requirement.
        Assert.Throws<InvalidCastException>(() => widget.ShowWidget(new UIPanelData(), false));
        Assert.Null(m_rig.Engine.CreateObject("Plain").AddComponent<UiAnimatedWidget>().RequiredPanelDataType);
    }

    [Fact]
    public void DoAlpha_tweens_a_group_from_its_alpha_to_the_end_value()
    {
        var group = m_rig.Engine.CreateObject("Group").AddComponent<CanvasGroup>();
        group.Alpha = 0.2f;

        group.DoAlpha(1f, 0.5f);
        m_rig.Host.Host.RunSeconds(0.25);
        // A linear tween would be at 0.6 halfway, and the wide range leaves room for easing. The
        // next 0.3 s passes the 0.5 s end.
        Assert.InRange(group.Alpha, 0.3f, 0.99f);
        m_rig.Host.Host.RunSeconds(0.3);

        Assert.Equal(1f, group.Alpha);
    }

    /// <summary>
    /// Makes a new object for each call, so machines in one test share no triggers or parameters.
    /// </summary>
    private Animator Machine()
    {
        var animator = m_rig.Engine.CreateObject("Machine").AddComponent<Animator>();
        animator.Graph = ContractGraph.Build(0.2f);
        return animator;
    }

    private sealed class SampleData : UIPanelData
    {
    }
}
