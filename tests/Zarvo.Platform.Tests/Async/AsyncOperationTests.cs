/*
 * Pins down how an asynchronous operation completes: once, with its first outcome kept, and with
 * all handlers and the task served even if a handler throws. Both tests complete the operation by
 * hand through Succeed or Fail.
 */
using Zarvo.Platform.Async;

namespace Zarvo.Platform.Tests.Async;

public sealed class AsyncOperationTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_throwing_completed_handler_leaves_the_other_handlers_and_the_task_completed(bool success)
    {
        var op = new AsyncOperation();
        var task = op.AsTask();
        var later = 0;
        // Registered first, so the handler after it runs only if the exception does not cut the
        // list short.
        op.Completed += _ => throw new InvalidOperationException("handler broke");
        // A total of exactly 1 means one run, with IsDone already set; 100 would mean it ran too
        // early.
        op.Completed += o => later += o.IsDone ? 1 : 100;

        var thrown = Assert.Throws<InvalidOperationException>(() =>
        {
            if (success)
            {
                op.Succeed();
            }
            else
            {
                op.Fail("load failed");
            }
        });

        Assert.Equal("handler broke", thrown.Message);
        Assert.Equal(1, later);
        Assert.True(task.IsCompletedSuccessfully);
        // A failed operation gives false here, not a faulted task.
        Assert.Equal(success, await task);
        Assert.Equal(success ? null : "load failed", op.Error);
    }

    [Fact]
    public void Completing_twice_is_an_error_and_keeps_the_first_outcome()
    {
        var op = new AsyncOperation<int>();
        op.Succeed(4);

        Assert.Throws<InvalidOperationException>(() => op.Fail("late"));
        Assert.Throws<InvalidOperationException>(() => op.Succeed(5));
        Assert.True(op.Succeeded);
        Assert.Null(op.Error);
        Assert.Equal(4, op.Result);
    }
}
