/*
 * Invokes a delegate that may be null, doing nothing when it is.
 */
namespace Zarvo.Core.Utils;

public static class ActionExtention
{
    public static void SafeInvoke(this Action? action) => action?.Invoke();

    public static void SafeInvoke<T>(this Action<T>? action, T arg) => action?.Invoke(arg);
}
