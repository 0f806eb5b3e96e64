/*
 * Routes callers through the reference's OperationHandle: a finished load calls back at once, a
 * running one calls back on completion, and without a handle a new load starts.
 */
using Zarvo.Platform.Assets;
using Zarvo.Platform.Async;

namespace Zarvo.Core.Assets;

/// <summary>Loads a referenced asset once and hands the same load to every caller.</summary>
public static class AssetRefLoadExtension
{
    public static void TryLoadOrCallback<TComponent>(this ComponentReference<TComponent> reference, AssetLoader loader, Action<AsyncOperation<ObjectTemplate>> callback)
        where TComponent : class
    {
        ArgumentNullException.ThrowIfNull(reference);
        ArgumentNullException.ThrowIfNull(callback);
        var handle = reference.OperationHandle;
        if (handle != null)
        {
            if (handle.IsDone)
            {
                callback(handle);
                return;
            }

            // Unsubscribes first, so the callback runs once per request.
            void OnDone(AsyncOperation _)
            {
                handle.Completed -= OnDone;
                callback(handle);
            }

            handle.Completed += OnDone;
            return;
        }

        // LoadAssetAsync stores the handle that later callers share; a failed load clears it, so
        // the next call tries again.
        var load = reference.LoadAssetAsync(loader);
        load.Completed += _ => callback(load);
    }
}
