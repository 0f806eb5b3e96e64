/*
 * Runs the result-screen widgets inside a ResultRig, with no player or real clock. A test gets a
 * widget from Widget<T>, hangs the labels, images or buttons it needs on scene objects, and calls
 * ShowWidget with its data. It then moves time on with Frames or Seconds and reads back texts,
 * fill amounts, animator states or callback counts. The references must be assigned before
 * ShowWidget, because the widget writes to them from there on. xUnit builds a new instance of the
 * class for each case, so rigs are not shared between cases; the static Star template is.
 */
using System.Numerics;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.UI;
using Zarvo.Platform.Animation;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Tweens;
using Zarvo.Platform.UI;
using Zarvo.ResultScreen.Widgets;

namespace Zarvo.Core.Modules.Tests.ResultScreen.Widgets;

public sealed class ResultWidgetsTests : IDisposable
{
    /// <summary>
    /// Template for one star cell. Its graph has the states "off" and "on", and the triggers lead
    /// out of any state, so a star can be lit or put out whatever state it is in. The tests count a
    /// star as lit when the current state is named "on", so the state names here and in the
    /// assertions must stay the same.
    /// </summary>
    private static readonly ObjectTemplate Star = new("Star", root =>
    {
        RectTransform.Of(root).SizeDelta = new Vector2(30, 30);
        var star = root.AddComponent<UIStarElement>();
        var graph = new AnimatorGraphBuilder()
            .Trigger("show").Trigger("showForce").Trigger("hideForce")
            .Layer("Base", layer =>
            {
                layer.State("off");
                layer.State("on");
                layer.AnyState("on", t => t.When("show"));
                layer.AnyState("on", t => t.When("showForce"));
                layer.AnyState("off", t => t.When("hideForce"));
            })
            .Build();
        star.StarAnimator = root.AddComponent<Animator>();
        star.StarAnimator.Graph = graph;
    }, typeof(UIStarElement));

    private readonly ResultRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void The_countdown_shows_whole_seconds_then_zero_and_finishes_once()
    {
        var timer = Widget<TimerWidget>(out var o);
        timer.TimeText = o.AddComponent<TextLabel>();
        var finished = 0;
        timer.ShowWidget(new TimerWidgetData { Seconds = 5, EventTimerFinished = _ => finished++ }, false);
        m_rig.Frames(1);
        Assert.Equal("5", timer.TimeText.Text);
        // About 3.95 seconds are left after this, and the label must read 4; cutting off the
        // fraction would give 3.
        m_rig.Seconds(1.05f);
        Assert.Equal("4", timer.TimeText.Text);
        // The total is now a little over 5 seconds, past the end, so the text must stop at 0
        // instead of going negative and the callback must have run just once.
        m_rig.Seconds(4f);
        Assert.Equal("0", timer.TimeText.Text);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_countdown_of_zero_finishes_inside_its_show_and_a_paused_one_waits()
    {
        var timer = Widget<TimerWidget>(out _);
        var finished = 0;
        // No frame runs between this call and the assertion, so a countdown of zero has to call
        // back synchronously from within ShowWidget.
        timer.ShowWidget(new TimerWidgetData { Seconds = 0, EventTimerFinished = _ => finished++ }, false);
        Assert.Equal(1, finished);

        // The same widget is shown again with new data while the counter goes on from 1, so the
        // next finish must bring it to 2.
        timer.ShowWidget(new TimerWidgetData { Seconds = 1, EventTimerFinished = _ => finished++ }, false);
        timer.IsPaused = true;
        // Three seconds is well over the one-second countdown; the count stays at 1 only if paused
        // time is not taken off.
        m_rig.Seconds(3f);
        Assert.Equal(1, finished);
        timer.IsPaused = false;
        // The full second is still left after the pause, so 1.1 seconds are enough to finish.
        m_rig.Seconds(1.1f);
        Assert.Equal(2, finished);
    }

    [Theory]
    [InlineData(3, 0, false, 0)]
    [InlineData(3, 2, false, 2)]
    [InlineData(5, 3, true, 3)]
    public void Stars_make_their_cells_and_light_only_the_won_ones(int all, int active, bool animate, int lit)
    {
        var widget = Widget<StarsWidget>(out var o);
        var row = RectTransform.Of(o);
        row.SizeDelta = new Vector2(200, 40);
        // Just one star is placed under the row, before the widget is shown. The widget has to
        // bring the number of cells to AllStarsCount itself, for example from 1 to 5 in the last
        // case.
        Star.Instantiate(m_rig.Engine, o);
        widget.UiCurveLayoutGroup = o.AddComponent<Zarvo.Core.UI.Utils.UICurveLayoutGroup>();
        widget.UiCurveLayoutGroup.AnimationCurve = AnimationCurve.Constant(0f, 1f, 0f);

        widget.ShowWidget(new StarsWidgetData { AllStarsCount = all, ActiveStarsCount = active, IsAnimate = animate }, false);
        // Animated stars start after about 0.5 seconds and follow 0.2 seconds apart, so the wait
        // grows with their number. For 3 stars it is 0.5 + 0.6 + 0.1 = 1.2 seconds. Without
        // animation 0.1 seconds lets the triggers reach the graphs.
        m_rig.Seconds(animate ? 0.5f + (0.2f * active) + 0.1f : 0.1f);

        var cells = Zarvo.Core.UI.Utils.UICells.GetActiveCells(row);
        Assert.Equal(all, cells.Count);
        Assert.Equal(lit, cells.Count(c => c.SceneObject.GetComponent<UIStarElement>()!.StarAnimator!.CurrentStateName() == "on"));
    }

    [Fact]
    public void Animated_stars_light_one_after_another()
    {
        var widget = Widget<StarsWidget>(out var o);
        RectTransform.Of(o).SizeDelta = new Vector2(200, 40);
        Star.Instantiate(m_rig.Engine, o);
        widget.UiCurveLayoutGroup = o.AddComponent<Zarvo.Core.UI.Utils.UICurveLayoutGroup>();
        widget.ShowWidget(new StarsWidgetData { AllStarsCount = 3, ActiveStarsCount = 3, IsAnimate = true }, false);
        // The cells are taken before any time passes, so ShowWidget must have made them by the
        // time it returns. Lit reads their states anew on every call, which lets the same list
        // serve the later steps.
        var cells = Zarvo.Core.UI.Utils.UICells.GetActiveCells(RectTransform.Of(o));
        int Lit() => cells.Count(c => c.SceneObject.GetComponent<UIStarElement>()!.StarAnimator!.CurrentStateName() == "on");

        // The checks fall at 0.45, 0.55, 0.75 and 0.95 seconds in total, on either side of the
        // moments when a star lights. The expected counts are 0, 1, 2 and 3; a change to the delay
        // or the interval has to move these times too.
        m_rig.Seconds(0.45f);
        Assert.Equal(0, Lit());
        m_rig.Seconds(0.1f);
        Assert.Equal(1, Lit());
        m_rig.Seconds(0.2f);
        Assert.Equal(2, Lit());
        m_rig.Seconds(0.2f);
        Assert.Equal(3, Lit());

        // Lit stars rest: their graphs sleep until the next trigger, and keep their state.
        m_rig.Frames(5);
        Assert.All(cells, c => Assert.False(c.SceneObject.GetComponent<UIStarElement>()!.StarAnimator!.Enabled));
        // The trigger is sent to a graph that has just been seen asleep, so it also has to wake
        // it. Two frames later one of the three stars is out.
        cells[0].SceneObject.GetComponent<UIStarElement>()!.HideForce();
        m_rig.Frames(2);
        Assert.Equal(2, Lit());
    }

    /// <summary>
    /// Positions 1 to 4 have a text; 5, 0 and -3 stand for values above and below that range and
    /// give an empty text and no crown.
    /// </summary>
    [Theory]
    [InlineData(1, "1st!", true)]
    [InlineData(2, "2nd", false)]
    [InlineData(4, "4th", false)]
    [InlineData(5, "", false)]
    [InlineData(0, "", false)]
    [InlineData(-3, "", false)]
    public void Leaderboard_positions_read_as_ordinals_with_the_crown_for_the_first(int position, string text, bool crown)
    {
        var widget = Widget<LeaderboardPositionWidget>(out var o);
        widget.PositionText = o.AddComponent<TextLabel>();
        // The crown sits on a child of its own, so its object can be switched off without
        // switching off the object that carries the text.
        widget.CrownImage = o.CreateChild("Crown").AddComponent<Image>();
        widget.ShowWidget(new LeaderboardPositionData { Position = position }, false);
        Assert.Equal(text, widget.PositionText.Text);
        Assert.Equal(crown, widget.CrownImage.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_accuracy_bar_without_animation_jumps_to_its_end_and_never_reports_finished()
    {
        var widget = Widget<AccuracyWidget>(out var o);
        widget.ProgressValueText = o.AddComponent<TextLabel>();
        widget.ProgressSlider = o.CreateChild("Bar").AddComponent<Image>();
        var data = new AccuracyData { StartProgress = 10, EndProgress = 75, MaxProgress = 100 };
        var finished = 0;
        data.EventAnimationProgressFinished += () => finished++;
        widget.ShowWidget(data, false);
        // The bar is already at its end, but three seconds run anyway so that a late finished
        // event would be caught.
        m_rig.Seconds(3f);
        Assert.Equal("75%", widget.ProgressValueText.Text);
        Assert.Equal(0.75f, widget.ProgressSlider.FillAmount, 4);
        Assert.Equal(0, finished);

        // The same data object is shown again with its handler still attached, so the counter goes
        // from 0 to 1 when the animation ends.
        data.IsAnimate = true;
        widget.ShowWidget(data, false);
        // Read before any frame runs: ShowWidget itself must put the bar back to StartProgress, 10
        // of 100.
        Assert.Equal("10%", widget.ProgressValueText.Text);
        m_rig.Seconds(1.0f);
        // After one second the bar must be strictly on its way between 0.10 and 0.75. By 2.1
        // seconds it must have ended, so the animation may last neither under one second nor over
        // 2.1.
        Assert.InRange(widget.ProgressSlider.FillAmount, 0.11f, 0.74f);
        m_rig.Seconds(1.1f);
        Assert.Equal(1, finished);
        Assert.Equal("75%", widget.ProgressValueText.Text);
    }

    [Fact]
    public void Title_level_and_target_widgets_fill_their_texts()
    {
        var title = Widget<ResultTitleWidget>(out var t);
        title.WinGroup = t.CreateChild("Win");
        title.LoseGroup = t.CreateChild("Lose");
        title.ShowWidget(new ResultTitleWidgetData { IsWin = false }, false);
        Assert.False(title.WinGroup.ActiveSelf);
        Assert.True(title.LoseGroup.ActiveSelf);

        var level = Widget<ResultLevelWidget>(out var l);
        level.LevelText = l.AddComponent<TextLabel>();
        level.ShowWidget(new ResultLevelWidgetData { LevelNumber = 7 }, false);
        Assert.Equal("Level 7", level.LevelText.Text);

        var target = Widget<TargetParameterWidget>(out var p);
        target.TargetParameterValueText = p.AddComponent<TextLabel>();
        // The value is shown with two decimals, so 3.14159 becomes 3.14 before the unit.
        target.ShowWidget(new TargetParameterWidgetData { TargetParameterValue = 3.14159f }, false);
        Assert.Equal("3.14 CpS", target.TargetParameterValueText.Text);
    }

    [Fact]
    public void Pressing_next_twice_hides_the_result_panel_once()
    {
        var id = UIPanels.ResultPanel;
        // The manager needs a shown panel under the result id before a press can hide one, so a
        // probe panel is registered, shown and given three frames first.
        m_rig.Catalogue.RegisterTemplate(id, "Tests/Result", new ObjectTemplate("Result", root => root.AddComponent<ProbePanel>(), typeof(ProbePanel)));
        m_rig.Manager.ShowPanel(id);
        m_rig.Frames(3);
        var widget = Widget<ResultNextButtonWidget>(out var o);
        widget.UIManager = m_rig.Manager;
        widget.NextButton = o.AddComponent<Button>();
        widget.ShowWidget(null, false);
        // Showing the widget a second time must not add a second click listener. Null data is
        // accepted here, as the button needs none.
        widget.ShowWidget(null, false);
        Assert.Equal(1, widget.NextButton.OnClick.ListenerCount);

        // Both clicks come with no frame between them, so the second arrives before the frames
        // that follow have run; the hide must still be recorded once.
        widget.NextButton.Click();
        widget.NextButton.Click();
        m_rig.Frames(5);
        Assert.Single(m_rig.Events("hide result"));
    }

    /// <summary>
    /// Makes an object named after the widget type, calls RectTransform.Of on it before the widget
    /// is attached, and hands it back through the out parameter so that the test can add labels and
    /// children to it.
    /// </summary>
    private T Widget<T>(out Zarvo.Platform.Scenes.SceneObject o)
        where T : Zarvo.Platform.Scenes.Component, new()
    {
        o = m_rig.Engine.CreateObject(typeof(T).Name);
        RectTransform.Of(o);
        return o.AddComponent<T>();
    }
}
