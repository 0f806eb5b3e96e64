/*
 * Carries a typed result, stored before Finish so that completion handlers can read it.
 */
namespace Zarvo.Platform.Async;

public sealed class AsyncOperation<T> : AsyncOperation
{
    public T? Result { get; private set; }

    public void Succeed(T result)
    {
        ThrowIfDone();
        Result = result;
        Finish(true, null);
    }
}
