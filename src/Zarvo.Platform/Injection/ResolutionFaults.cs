using System.Runtime.ExceptionServices;
using Autofac.Core;

namespace Zarvo.Platform.Injection;

/// <summary>What a failed resolution tells its caller: the fault itself, or the container's own message.</summary>
internal static class ResolutionFaults
{
    public static InjectionException Unbound(Type contract, object? id) =>
        new($"Nothing is bound to {TypeNames.Contract(contract, id)} in this container or its parents.");

    public static void Guard(Action action, string what) => Guard(() =>
    {
        action();
        return 0;
    }, what);

    /// <summary>Autofac wraps every fault of a nested activation; the caller wants the fault itself.</summary>
    public static T Guard<T>(Func<T> action, string what)
    {
        try
        {
            return action();
        }
        catch (DependencyResolutionException e)
        {
            Exception inner = e;
            while (inner is DependencyResolutionException && inner.InnerException != null)
            {
                inner = inner.InnerException;
            }

            if (inner is DependencyResolutionException)
            {
                throw new InjectionException($"Could not resolve {what}: {inner.Message}", e);
            }

            ExceptionDispatchInfo.Capture(inner).Throw();
            throw;
        }
    }
}
