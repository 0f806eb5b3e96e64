/*
 * Covers the hub that takes in state changes and level reports, and the session record bag that
 * widgets read. The hub tests drive OnStateEnter and OnStateExit directly with small private
 * states, then look at CurrentState or at what the subscribers heard. Enter and exit may arrive in
 * either order, and handlers may remove themselves during a call. The last test works on
 * SessionArgs alone.
 */
using Zarvo.Core.UI;
using Zarvo.GameCore;
using Zarvo.GameCore.States;

namespace Zarvo.Core.Modules.Tests.GameCore;

public sealed class StateHubTests
{
    private sealed class Menu : MenuState
    {
    }

    private sealed class Complete : LevelCompleteState
    {
    }

    private sealed class Fail : LevelFailState
    {
    }

    private sealed class WidgetData : UIPanelData
    {
    }

    private sealed class DerivedWidgetData : UIPanelData
    {
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_current_state_is_the_one_entered_last_whichever_order_enter_and_exit_come_in(bool enterFirst)
    {
        var hub = new StateManagerProxy();
        BaseGameState a = new Menu(), b = new Complete();
        hub.OnStateEnter(a);
        if (enterFirst)
        {
            hub.OnStateEnter(b);
            // The exit of the old state comes after the new one was entered, so it must not clear
            // the current state. Only an exit of the state that is still current leaves null
            // behind, as the other branch shows.
            hub.OnStateExit(a);
        }
        else
        {
            hub.OnStateExit(a);
            Assert.Null(hub.CurrentState);
            hub.OnStateEnter(b);
        }

        Assert.Same(b, hub.CurrentState);
    }

    [Fact]
    public void Type_filtered_handlers_hear_their_states_only_and_may_unsubscribe_while_being_called()
    {
        var hub = new StateManagerProxy();
        var heard = new List<string>();
        void OnEnd(LevelEndState s) => heard.Add("end " + s.GetType().Name);
        Action<BaseGameState>? any = null;
        any = s =>
        {
            heard.Add("any " + s.GetType().Name);
            // The handler removes itself while the hub is still calling handlers, so the hub must
            // tolerate a change to its subscriptions at that point. It therefore hears Menu and
            // nothing later.
            hub.StateEnterSubscribers.Unsubscribe(any!);
        };
        hub.StateEnterSubscribers.Subscribe<LevelEndState>(OnEnd);
        hub.StateEnterSubscribers.Subscribe(any);
        hub.OnStateEnter(new Menu());
        hub.OnStateEnter(new Complete());
        hub.OnStateEnter(new Fail());
        Assert.Equal(new[] { "any Menu", "end Complete", "end Fail" }, heard);
        // Each use of OnEnd can build a new delegate object, so removal has to match by method and
        // target, not by reference. The second call finds nothing left and returns false.
        Assert.True(hub.StateEnterSubscribers.Unsubscribe<LevelEndState>(OnEnd));
        Assert.False(hub.StateEnterSubscribers.Unsubscribe<LevelEndState>(OnEnd));
    }

    [Fact]
    public void A_report_reaches_the_handlers_registered_at_that_moment_and_nothing_happens_without_any()
    {
        var hub = new StateManagerProxy();
        hub.OnLevelComplete();
        var calls = 0;
        hub.OnLevelCompleteEvent += () => calls++;
        hub.OnLevelComplete();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_session_bag_finds_records_by_type_creates_each_once_and_clears_to_its_defaults()
    {
        var args = new SessionArgs { IsWin = true, RestartsCount = 2 };
        var first = args.GetOrCreateWidgetArgs<WidgetData>();
        Assert.Same(first, args.GetOrCreateWidgetArgs<WidgetData>());
        Assert.Single(args.WidgetArgs);
        // Despite its name, DerivedWidgetData extends UIPanelData and not WidgetData, so the
        // stored record is no match and the plain getter returns null without creating one.
        Assert.Null(args.GetWidgetArgs<DerivedWidgetData>());
        Assert.Same(first, args.GetWidgetArgs(typeof(WidgetData)));
        args.Clear();
        Assert.False(args.IsWin);
        Assert.Equal(0, args.RestartsCount);
        Assert.Empty(args.WidgetArgs);
    }
}
