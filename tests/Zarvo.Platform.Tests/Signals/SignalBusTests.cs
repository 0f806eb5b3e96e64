/*
 * Exercises signals that are declared on a DiContainer and sent through its SignalBus: delivery
 * order, unsubscribing, missing subscribers, failing handlers, parent and child containers, and
 * streams. NewRoot runs a test's declarations, finishes the install and hands back the container
 * with the sink that captures its log. Handlers write to a list or counter, and Fire has run them
 * by the time it returns, so assertions follow it directly. The signal types are nested here,
 * which is why this class's name appears in the expected messages.
 */
using R3;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Signals;

namespace Zarvo.Platform.Tests.Signals;

public sealed class SignalBusTests
{
    [Fact]
    public void Subscribers_receive_a_fired_signal_in_subscription_order_until_they_unsubscribe()
    {
        var (root, _) = NewRoot(c => c.DeclareSignal<PlaySound>());
        var heard = new List<string>();
        // A named function, so that the same handler can be passed again to Unsubscribe: delegates
        // are equal when their target and method match, even if created separately.
        void First(PlaySound s) => heard.Add("first " + s.Name);
        var bus = root.Resolve<SignalBus>();
        bus.Subscribe<PlaySound>(First);
        var second = bus.Subscribe<PlaySound>(s => heard.Add("second " + s.Name));
        bus.Subscribe<PlaySound>(() => heard.Add("no payload"));

        bus.Fire(new PlaySound("click"));
        Assert.True(bus.Unsubscribe<PlaySound>(First));
        second.Dispose();
        bus.Fire(new PlaySound("boom"));

        // Once the first two handlers are gone, "boom" reaches only the one without a payload,
        // which is why "no payload" stands twice.
        Assert.Equal(new[] { "first click", "second click", "no payload", "no payload" }, heard);
        // Removing a handler that is no longer subscribed returns false and does not throw.
        Assert.False(bus.Unsubscribe<PlaySound>(First));
    }

    /// <summary>
    /// Covers firing with and without an instance, subscribing, unsubscribing and observing, so
    /// none of these may quietly accept an undeclared type.
    /// </summary>
    public static TheoryData<Action<SignalBus>> UndeclaredUses => new()
    {
        bus => bus.Fire(new Undeclared()),
        bus => bus.Fire<Undeclared>(),
        bus => bus.Subscribe<Undeclared>(_ => { }),
        bus => bus.Unsubscribe<Undeclared>(() => { }),
        bus => bus.Observe<Undeclared>(),
    };

    [Theory]
    [MemberData(nameof(UndeclaredUses))]
    public void Using_an_undeclared_signal_throws_naming_the_signal_type(Action<SignalBus> use)
    {
        var (root, _) = NewRoot(c => c.DeclareSignal<PlaySound>());

        var e = Assert.Throws<InvalidOperationException>(() => use(root.Signals));

        // The message joins the nested type to its outer class with a dot, where Type.FullName
        // would use a plus sign. The suggested call uses the short name.
        Assert.Equal(
            "Signal Zarvo.Platform.Tests.Signals.SignalBusTests.Undeclared is not declared in this container or its parents; declare it with DeclareSignal<Undeclared>() in an installer.",
            e.Message);
    }

    /// <summary>
    /// Ignore does nothing, Warn logs one warning and returns, and Throw raises an exception
    /// without also logging a warning.
    /// </summary>
    [Theory]
    [InlineData(MissingSubscriberResponse.Ignore, null, false)]
    [InlineData(MissingSubscriberResponse.Warn, "Signal Zarvo.Platform.Tests.Signals.SignalBusTests.PlaySound was fired with no subscriber.", false)]
    [InlineData(MissingSubscriberResponse.Throw, null, true)]
    public void Firing_with_no_subscriber_follows_the_declaration(MissingSubscriberResponse response, string? warning, bool throws)
    {
        var (root, capture) = NewRoot(c => c.DeclareSignal<PlaySound>().With(response));

        var e = Record.Exception(() => root.Signals.Fire(new PlaySound("x")));

        Assert.Equal(throws, e is InvalidOperationException);
        Assert.Equal(warning == null ? Array.Empty<string>() : new[] { warning }, capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_signal_declared_with_optional_subscribers_fires_silently_but_one_left_plain_warns()
    {
        var (root, capture) = NewRoot(c =>
        {
            c.DeclareSignal<SessionArgs>().OptionalSubscriber();
            // Declared without a response, so it gets the warning. The exact list asserted below
            // also proves that SessionArgs logged none.
            c.DeclareSignal<CoinsAwaiter>();
        });

        root.Signals.Fire(new SessionArgs());
        root.Signals.Fire(new CoinsAwaiter());

        Assert.Equal(new[] { "Signal Zarvo.Platform.Tests.Signals.SignalBusTests.CoinsAwaiter was fired with no subscriber." }, capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_handler_removed_by_an_earlier_one_is_skipped_and_one_added_waits_for_the_next_firing()
    {
        var (root, _) = NewRoot(c => c.DeclareSignal<PlaySound>());
        var bus = root.Signals;
        var heard = new List<string>();
        // Declared ahead of the first handler, whose closure disposes it. The variable is filled
        // before Fire, so the handler finds the second subscription there.
        IDisposable? second = null;
        bus.Subscribe<PlaySound>(s =>
        {
            heard.Add("first");
            second?.Dispose();
            bus.Subscribe<PlaySound>(_ => heard.Add("added"));
        });
        second = bus.Subscribe<PlaySound>(_ => heard.Add("second"));

        bus.Fire(new PlaySound("a"));

        // The first handler disposes the second before its turn comes, and the one it adds is not
        // part of the firing already under way, so a single entry remains.
        Assert.Equal(new[] { "first" }, heard);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_rest_still_hear_the_signal()
    {
        var (root, capture) = NewRoot(c => c.DeclareSignal<PlaySound>());
        var heard = 0;
        // Subscribed first, so the counter below rises only if delivery goes on after the
        // exception.
        root.Signals.Subscribe<PlaySound>(_ => throw new InvalidOperationException("bad handler"));
        root.Signals.Subscribe<PlaySound>(_ => heard++);

        root.Signals.Fire(new PlaySound("a"));

        Assert.Equal(1, heard);
        Assert.True(capture.Contains(LogLevel.Error, "A handler of signal Zarvo.Platform.Tests.Signals.SignalBusTests.PlaySound failed"));
    }

    [Fact]
    public void A_child_sees_the_parents_signals_keeps_its_own_and_drops_its_subscriptions_when_disposed()
    {
        var (root, _) = NewRoot(c => c.DeclareSignal<PlaySound>());
        var child = root.CreateChild();
        // Declared on the child alone, before its install is finished, to show below which way the
        // lookup runs.
        child.DeclareSignal<ModuleOnly>();
        child.FinishInstall();
        var heard = new List<string>();
        root.Signals.Subscribe<PlaySound>(s => heard.Add("root " + s.Name));
        child.Resolve<SignalBus>().Subscribe<PlaySound>(s => heard.Add("child " + s.Name));

        // The child does not declare PlaySound, so the root's declaration serves it. The root's
        // handler subscribed first and therefore hears it first, although the child fired it.
        child.Signals.Fire(new PlaySound("from child"));
        // Lookup goes from child to parent and not back, so the root does not know a signal that
        // only its child declares.
        Assert.Throws<InvalidOperationException>(() => root.Signals.Fire(new ModuleOnly()));
        // Ends the subscription made through the child's bus while the root's own stays, which
        // leaves "root after unload" as the last entry.
        child.Dispose();
        root.Signals.Fire(new PlaySound("after unload"));

        Assert.Equal(new[] { "root from child", "child from child", "root after unload" }, heard);
        Assert.NotSame(root.Signals, child.Signals);
    }

    [Fact]
    public void Declaring_a_signal_twice_in_one_chain_is_refused()
    {
        var (root, _) = NewRoot(c => c.DeclareSignal<PlaySound>());
        var child = root.CreateChild();

        // The parent's declaration already covers the child, so the second one is refused at the
        // call itself, before FinishInstall.
        var e = Assert.Throws<InvalidOperationException>(() => child.DeclareSignal<PlaySound>());

        Assert.Contains("already declared in a parent container", e.Message, StringComparison.Ordinal);
        root.Dispose();
    }

    [Fact]
    public void A_signal_observed_as_a_stream_delivers_until_the_subscription_ends()
    {
        // Optional, because the second firing below happens after the stream's only subscription
        // has ended.
        var (root, _) = NewRoot(c => c.DeclareSignal<PlaySound>().OptionalSubscriber());
        var heard = new List<string>();
        var subscription = root.Signals.Observe<PlaySound>().Subscribe(s => heard.Add(s.Name));

        root.Signals.Fire(new PlaySound("one"));
        subscription.Dispose();
        root.Signals.Fire(new PlaySound("two"));

        Assert.Equal(new[] { "one" }, heard);
    }

    /// <summary>
    /// Declarations run before FinishInstall, so they are in place when the test first uses the
    /// bus. Log output goes to the returned sink, where tests read warnings and errors.
    /// </summary>
    private static (DiContainer Root, CapturingLogSink Capture) NewRoot(Action<DiContainer> install)
    {
        var capture = new CapturingLogSink();
        var root = new DiContainer(new Log(capture));
        install(root);
        root.FinishInstall();
        return (root, capture);
    }

    /// <summary>
    /// Carries a name so that handlers can show which firing they heard.
    /// </summary>
    private sealed record PlaySound(string Name);

    private sealed class Undeclared
    {
    }

    private sealed class SessionArgs
    {
    }

    private sealed class CoinsAwaiter
    {
    }

    private sealed class ModuleOnly
    {
    }
}
