using Zarvo.Platform.Logging;

namespace Zarvo.Ads;

/// <summary>
/// Runs callers' callbacks and event handlers one by one, each guarded: a throwing handler is logged and the
/// rest of the ad step (its analytics, the next callback, the reward) still happens.
/// </summary>
internal static class AdsCallbacks
{
    public static void Invoke(Action? callback, ILog log, string what)
    {
        if (callback == null)
        {
            return;
        }

        foreach (var handler in callback.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                log.Error($"{what} failed: {e}");
            }
        }
    }

    public static void Invoke<T>(Action<T>? callback, T argument, ILog log, string what)
    {
        if (callback == null)
        {
            return;
        }

        foreach (var handler in callback.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(argument);
            }
            catch (Exception e)
            {
                log.Error($"{what} failed: {e}");
            }
        }
    }
}
