/*
 * Pins down the contract that composite commands build on: how a single ActionCommand reports
 * completion, and which composite the macro factory makes for each kind. An ActionCommand hands
 * its action a callback, and each call of that callback raises Completed with the reported result.
 * The tests either keep the callback to finish the command later or call it at once inside
 * Execute.
 */
using Zarvo.Core.Commands;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Tests.Core.Commands;

public sealed class CommandBasicsTests
{
    [Fact]
    public void Completion_is_marked_before_handlers_run_and_handlers_run_in_subscription_order()
    {
        Action<bool>? complete = null;
        var command = new ActionCommand(done => complete = done);
        var seen = new List<string>();
        command.Completed += (c, r) => seen.Add($"a:{((AbstractCommand)c).IsCompleted}:{r}");
        command.Completed += (_, r) => seen.Add($"b:{r}");

        command.Execute();
        // The action has only stored its callback, so returning from Execute does not by itself
        // complete the command.
        Assert.False(command.IsCompleted);
        complete!(true);

        Assert.True(command.IsCompleted);
        // The first handler records IsCompleted as True, which shows the flag is set before any
        // handler runs; one that queries the command from inside Completed can rely on that.
        Assert.Equal(new[] { "a:True:True", "b:True" }, seen);
    }

    [Fact]
    public void Unsubscribed_handler_is_not_called()
    {
        var command = new ActionCommand(done => done(true));
        var calls = 0;
        void Handler(ICommand c, bool r) => calls++;
        command.Completed += Handler;
        command.Completed -= Handler;

        command.Execute();

        Assert.Equal(0, calls);
        Assert.True(command.IsCompleted);
    }

    /// <summary>
    /// Reporting twice raises Completed twice, so { true, false } is seen as both results in that
    /// order; the command does not filter repeats, and a listener that wants one result must
    /// unsubscribe.
    /// </summary>
    public static TheoryData<bool[], bool[]> ActionCases => new()
    {
        // results the action reports, completions seen
        { new[] { true }, new[] { true } },
        { new[] { false }, new[] { false } },
        { new[] { true, false }, new[] { true, false } },
        { Array.Empty<bool>(), Array.Empty<bool>() },
    };

    [Theory]
    [MemberData(nameof(ActionCases))]
    public void Action_command_completes_as_often_as_its_action_reports(bool[] reports, bool[] expected)
    {
        var command = new ActionCommand.Factory().Create(done =>
        {
            foreach (var r in reports)
            {
                done(r);
            }
        });
        var seen = new List<bool>();
        command.Completed += (_, r) => seen.Add(r);

        command.Execute();

        Assert.Equal(expected, seen);
        // Completion depends on having reported at all, not on success: { false } still leaves the
        // command completed, while an empty list does not.
        Assert.Equal(reports.Length > 0, command.IsCompleted);
    }

    [Fact]
    public void Action_command_without_an_action_never_completes()
    {
        // A null action is accepted: Execute does nothing and does not throw, but no completion
        // follows either.
        var command = new ActionCommand(null);
        var calls = 0;
        command.Completed += (_, _) => calls++;

        command.Execute();

        Assert.Equal(0, calls);
        Assert.False(command.IsCompleted);
    }

    [Theory]
    [InlineData(0, typeof(SequenceCommand))]
    [InlineData(1, typeof(ParallelCommand))]
    [InlineData(2, null)]
    [InlineData(-1, null)]
    public void Macro_factory_makes_a_new_composite_per_kind_or_null(int kind, Type? expected)
    {
        var log = new Log();
        var factory = new MacroCommandsFactory(new CustomMacroCommandsFactory(new SequenceCommand.Factory(log), new ParallelCommand.Factory(log)));

        // The cast lets any integer through, so 2 and -1 do reach the factory, which answers with
        // null instead of throwing.
        var first = factory.Create((MacroCommandType)kind);
        var second = factory.Create((MacroCommandType)kind);

        Assert.Equal(expected, first?.GetType());
        if (expected != null)
        {
            // Composites hold their own members, so handing out a shared instance would mix the
            // members of two callers.
            Assert.NotSame(first, second);
        }
    }
}
