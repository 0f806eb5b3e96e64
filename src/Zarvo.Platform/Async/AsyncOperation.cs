using System.Runtime.ExceptionServices;
using Zarvo.Platform.Routines;

namespace Zarvo.Platform.Async;

/// <summary>
/// An engine operation (scene load, asset load) that completes on the main thread in a later frame.
/// It completes exactly once, with success or with an error text; <see cref="Completed"/> handlers added
/// after completion are called at once.
/// </summary>
public class AsyncOperation : IYieldCondition
{
    private Action<AsyncOperation>? m_completed;
    private TaskCompletionSource<bool>? m_task;

    public bool IsDone { get; private set; }

    public bool Succeeded { get; private set; }

    public string? Error { get; private set; }

    public float Progress { get; set; }

    public bool KeepWaiting => !IsDone;

    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
                return;
            }

            m_completed += value;
        }

        remove => m_completed -= value;
    }

    /// <summary>A task that ends with the operation: true on success. Continuations run on the main thread when awaited there.</summary>
    public Task<bool> AsTask()
    {
        if (IsDone)
        {
            return Task.FromResult(Succeeded);
        }

        m_task ??= new TaskCompletionSource<bool>();
        return m_task.Task;
    }

    public void Succeed()
    {
        Finish(true, null);
    }

    public void Fail(string error)
    {
        Finish(false, error);
    }

    protected void Finish(bool success, string? error)
    {
        ThrowIfDone();
        IsDone = true;
        Succeeded = success;
        Error = error;
        Progress = 1f;
        var handlers = m_completed;
        m_completed = null;

        // One broken handler must not keep the others or the awaiting task from hearing of the outcome.
        ExceptionDispatchInfo? failure = null;
        if (handlers != null)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<AsyncOperation>)handler)(this);
                }
                catch (Exception e)
                {
                    failure ??= ExceptionDispatchInfo.Capture(e);
                }
            }
        }

        m_task?.TrySetResult(success);
        failure?.Throw();
    }

    protected void ThrowIfDone()
    {
        if (IsDone)
        {
            throw new InvalidOperationException("An operation completes once.");
        }
    }
}
