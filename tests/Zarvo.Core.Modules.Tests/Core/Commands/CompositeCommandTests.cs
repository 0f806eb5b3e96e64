/*
 * Fixes the order of events in sequence and parallel composites, for members that finish inside
 * Execute and for members that finish later. Probe members and the Run helper write to one shared
 * journal, and the tests compare it as a single string, so order counts as well as content. A
 * sequence starts a member only after the previous one succeeded, and its first failure ends it. A
 * parallel group starts every member it has at Execute and reports each failure separately, or
 * success once all members have succeeded.
 */
using Zarvo.Core.Commands;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Tests.Core.Commands;

public sealed class CompositeCommandTests
{
    /// <summary>
    /// Both messages name the failed member by its full type name, so moving or renaming
    /// FailingProbeCommand means changing them too.
    /// </summary>
    private const string SequenceMessage = "Error on execute command Zarvo.Core.Modules.Tests.Support.FailingProbeCommand. Sequence command failed.";
    private const string ParallelMessage = "Error on execute command Zarvo.Core.Modules.Tests.Support.FailingProbeCommand. Parallel command failed.";

    private readonly CapturingLogSink m_capture = new();
    private readonly List<string> m_journal = new();

    private Log NewLog() => new(m_capture);

    /// <summary>Adds the members, subscribes, executes, then finishes pending members oldest first until none is left.</summary>
    private void Run(MacroCommand composite, List<ProbeCommand> members)
    {
        foreach (var m in members)
        {
            composite.Add(m);
        }

        // Subscribed before Execute, since a composite that is empty or has only synchronous
        // members completes inside that call.
        composite.Completed += (c, r) =>
        {
            Assert.Same(composite, c);
            m_journal.Add(r ? "done:T" : "done:F");
        };
        composite.Execute();
        // Marks the return from Execute: entries before it happened during the call, entries after
        // it came from Finish.
        m_journal.Add("executed");
        // The search starts again from the first member after each Finish, because finishing one
        // sequence member can start the next. Members left unstarted by a failure are not pending,
        // so the loop ends.
        while (members.FirstOrDefault(m => m.Pending) is { } next)
        {
            next.Finish();
        }
    }

    /// <summary>
    /// In the asynchronous "tft", Execute starts member 1 and returns, finishing 1 starts 2, and
    /// the failure of 2 gives done:F with no start:3. With synchronous members the same steps all
    /// come before "executed". An empty sequence succeeds at once.
    /// </summary>
    public static TheoryData<string, bool, string> SequenceCases => new()
    {
        // members (t succeeds, f fails), synchronous members, journal
        { "", true, "done:T executed" },
        { "ttt", true, "start:1 start:2 start:3 done:T executed" },
        { "tft", true, "start:1 start:2 done:F executed" },
        { "ftt", true, "start:1 done:F executed" },
        { "ttt", false, "start:1 executed start:2 start:3 done:T" },
        { "tft", false, "start:1 executed start:2 done:F" },
        { "ttf", false, "start:1 executed start:2 start:3 done:F" },
    };

    [Theory]
    [MemberData(nameof(SequenceCases))]
    public void Sequence_runs_members_in_turn_and_stops_at_the_first_failure(string script, bool synchronous, string expected)
    {
        var members = ProbeCommand.FromScript(script, synchronous, m_journal);
        var sequence = new SequenceCommand.Factory(NewLog()).Create();

        Run(sequence, members);

        Assert.Equal(expected, string.Join(' ', m_journal));
        // A failed sequence counts as completed too; only the result passed to Completed tells the
        // two apart.
        Assert.True(sequence.IsCompleted);
        var failures = m_capture.Messages(LogLevel.Error).ToList();
        // One message at most, even for a script such as "ftt", because nothing runs after the
        // first failure.
        Assert.Equal(script.Contains('f') ? new[] { SequenceMessage } : Array.Empty<string>(), failures);
    }

    [Fact]
    public void Sequence_leaves_members_after_a_failure_unrun_even_when_they_would_succeed()
    {
        var members = ProbeCommand.FromScript("tft", synchronous: false, m_journal);
        var sequence = new SequenceCommand.Factory(NewLog()).Create();

        Run(sequence, members);

        Assert.False(members[2].Started);
        // Requires exactly one done:F in the journal, so the failure is not reported a second
        // time.
        Assert.Single(m_journal, "done:F");
    }

    /// <summary>
    /// In the synchronous "tft", member 2 fails while the group is still starting members, so
    /// done:F comes before start:3; the failure does not stop the rest from starting. Two failures,
    /// as in "ftf", give two done:F, and once any member has failed no done:T follows. A listener
    /// must therefore expect more than one completion.
    /// </summary>
    public static TheoryData<string, bool, string, int> ParallelCases => new()
    {
        // members, synchronous members, journal, failure messages logged
        { "", true, "done:T executed", 0 },
        { "ttt", true, "start:1 start:2 start:3 done:T executed", 0 },
        { "tft", true, "start:1 start:2 done:F start:3 executed", 1 },
        { "ff", true, "start:1 done:F start:2 done:F executed", 2 },
        { "ttt", false, "start:1 start:2 start:3 executed done:T", 0 },
        { "ftf", false, "start:1 start:2 start:3 executed done:F done:F", 2 },
        { "tf", false, "start:1 start:2 executed done:F", 1 },
    };

    [Theory]
    [MemberData(nameof(ParallelCases))]
    public void Parallel_group_starts_all_in_order_and_reports_each_failure(string script, bool synchronous, string expected, int failures)
    {
        var members = ProbeCommand.FromScript(script, synchronous, m_journal);
        var group = new ParallelCommand.Factory(NewLog()).Create();

        Run(group, members);

        Assert.Equal(expected, string.Join(' ', m_journal));
        Assert.Equal(Enumerable.Repeat(ParallelMessage, failures), m_capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void Parallel_group_stops_listening_to_a_member_after_its_first_report()
    {
        var group = new ParallelCommand.Factory(NewLog()).Create();
        Action<bool>? complete = null;
        var member = new ActionCommand(done => complete = done);
        group.Add(member);
        var results = new List<bool>();
        group.Completed += (_, r) => results.Add(r);

        group.Execute();
        complete!(false);
        // The action reports again, this time with success, but the group has already dropped its
        // handler on this member, so only the first false reaches the results.
        complete(true);

        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void Member_added_to_a_parallel_group_after_execute_is_not_started_and_holds_the_group_open()
    {
        var group = new ParallelCommand.Factory(NewLog()).Create();
        var first = new ProbeCommand("1", true, synchronous: false, m_journal);
        var late = new ProbeCommand("late", true, synchronous: true, m_journal);
        var results = new List<bool>();
        group.Add(first);
        group.Completed += (_, r) => results.Add(r);

        group.Execute();
        // The late member counts towards the total but missed the start. When the first member
        // finishes, one of two has succeeded, so the group neither completes nor fails; members
        // have to be added before Execute.
        group.Add(late);
        first.Finish();

        Assert.False(late.Started);
        Assert.Empty(results);
        Assert.False(group.IsCompleted);
    }

    [Fact]
    public void Nested_composites_pass_a_late_failure_upward()
    {
        var log = NewLog();
        var outer = new SequenceCommand(log);
        var inner = new ParallelCommand(log);
        var later = new ProbeCommand("2", false, synchronous: false, m_journal);
        // Member 1 succeeds inside Execute and member 2 stays pending, so the inner group is open
        // when the outer Execute returns and the outer sequence is waiting on it.
        inner.Add(new ProbeCommand("1", true, synchronous: true, m_journal));
        inner.Add(later);
        outer.Add(inner);
        outer.Add(new ProbeCommand("3", true, synchronous: true, m_journal));
        var results = new List<bool>();
        outer.Completed += (_, r) => results.Add(r);

        outer.Execute();
        Assert.Empty(results);
        later.Finish();

        Assert.Equal(new[] { false }, results);
        // Member 3 belongs to the outer sequence and must stay unstarted, because the inner group
        // before it failed.
        Assert.Equal("start:1 start:2", string.Join(' ', m_journal));
        // One failure is logged once per level: the inner group names the probe, and the outer
        // sequence names the inner ParallelCommand.
        Assert.Equal(2, m_capture.Messages(LogLevel.Error).Count());
        Assert.Contains(m_capture.Messages(LogLevel.Error), m => m.Contains("Zarvo.Core.Commands.ParallelCommand. Sequence command failed.", StringComparison.Ordinal));
    }
}
