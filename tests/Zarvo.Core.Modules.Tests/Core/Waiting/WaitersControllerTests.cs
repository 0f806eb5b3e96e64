/*
 * Checks how WaitersController gathers commands from its waiters and joins them into one loader
 * command. Each waiter is asked for a command, the commands go into a sequence sorted by order,
 * and the caller runs that sequence with Execute. Building and running are separate steps: Init
 * may build the loader, but the probes write to the shared journal only once it is executed. The
 * captured log shows when an existing loader was handed back.
 */
using Zarvo.Core.Commands;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.Utils;
using Zarvo.Core.Waiting;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Tests.Core.Waiting;

public sealed class WaitersControllerTests
{
    private readonly CapturingLogSink m_capture = new();
    private readonly List<string> m_journal = new();

    /// <summary>
    /// A waiter without an order of its own. It counts how often it is asked, which tells a cached
    /// loader from a rebuilt one.
    /// </summary>
    private sealed class NamedWaiter : IWaiter
    {
        private readonly Func<AbstractCommand?> m_make;

        public NamedWaiter(Func<AbstractCommand?> make)
        {
            m_make = make;
        }

        public int Asked { get; private set; }

        public AbstractCommand? GetWaiter()
        {
            Asked++;
            return m_make();
        }
    }

    /// <summary>
    /// The base type is written in full because the bare name Waiting would resolve to the last
    /// part of this file's namespace.
    /// </summary>
    private sealed class OrderedWaiter : global::Zarvo.Core.Waiting.Waiting, IOrder
    {
        private readonly Func<AbstractCommand?> m_make;

        public OrderedWaiter(int order, Func<AbstractCommand?> make)
        {
            Order = order;
            m_make = make;
        }

        public int Order { get; }

        public override AbstractCommand? GetWaiter() => m_make();
    }

    private WaitersController NewController(params IWaiter[] waiters)
    {
        var log = new Log(m_capture);
        var factory = new MacroCommandsFactory(new CustomMacroCommandsFactory(new SequenceCommand.Factory(log), new ParallelCommand.Factory(log)));
        return new WaitersController(factory, log) { Waiters = waiters.ToList() };
    }

    /// <summary>
    /// Probes finish synchronously, so a test can read the journal and the results straight after
    /// Execute.
    /// </summary>
    private ProbeCommand Probe(string name) => new(name, true, synchronous: true, m_journal);

    /// <summary>
    /// Waiters are listed out of order on purpose: -1000, -999 and 0 must run in that sequence. The
    /// two waiters that return null add no step and do not fail the sequence.
    /// </summary>
    [Fact]
    public void Loader_runs_waiter_commands_by_ascending_order_and_skips_null_ones()
    {
        var controller = NewController(
            new OrderedWaiter(0, () => Probe("remote")),
            new NamedWaiter(() => null),
            new OrderedWaiter(-999, () => Probe("ads")),
            new OrderedWaiter(-1000, () => Probe("tracking")),
            new OrderedWaiter(5, () => null));
        var results = new List<bool>();

        var loader = controller.GetWaitersLoader();
        Assert.Empty(m_journal);
        // The handler has to be attached before Execute, since the synchronous probes complete
        // inside that call.
        loader.Completed += (_, r) => results.Add(r);
        loader.Execute();

        Assert.Equal(new[] { "start:tracking", "start:ads", "start:remote" }, m_journal);
        Assert.Equal(new[] { true }, results);
        Assert.IsType<SequenceCommand>(loader);
    }

    [Fact]
    public void Loader_is_made_once_and_the_second_request_says_so()
    {
        var waiter = new NamedWaiter(() => Probe("one"));
        var controller = NewController(waiter);

        var first = controller.GetWaitersLoader();
        // The log line must be absent after the first request, so its later presence can only come
        // from the second one.
        Assert.DoesNotContain("Return existing waiter", m_capture.Messages(LogLevel.Info));
        var second = controller.GetWaitersLoader();

        Assert.Same(first, second);
        Assert.Equal(1, waiter.Asked);
        Assert.Equal(new[] { "Return existing waiter" }, m_capture.Messages(LogLevel.Info));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Init_builds_the_loader_only_with_auto_start_and_never_runs_it(bool autoStart, int asked)
    {
        var waiter = new NamedWaiter(() => Probe("one"));
        var controller = NewController(waiter);
        controller.AutoStart = autoStart;

        controller.Init();

        Assert.Equal(asked, waiter.Asked);
        Assert.Empty(m_journal);
    }

    /// <summary>
    /// Init has already built the loader here, so the later GetWaitersLoader call is the second
    /// request and logs the reuse. An empty sequence is not complete from the start; it reports
    /// success only after Execute.
    /// </summary>
    [Fact]
    public void With_no_waiters_auto_start_makes_an_empty_loader_that_succeeds_when_run()
    {
        var controller = NewController();
        Assert.True(controller.AutoStart);
        controller.Init();
        var loader = controller.GetWaitersLoader();
        var results = new List<bool>();
        loader.Completed += (_, r) => results.Add(r);

        Assert.False(loader.IsCompleted);
        loader.Execute();

        Assert.Equal(new[] { true }, results);
        Assert.Contains("Return existing waiter", m_capture.Messages(LogLevel.Info));
    }
}
