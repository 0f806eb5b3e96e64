using System.Collections;
using R3;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Async;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Routines;

namespace Zarvo.GameCore;

/// <summary>
/// One level's content around one asynchronous load: several callers may wait for the same load, an unload waits
/// for a load in flight. A load that fails (an id the table lacks, a missing or bad asset) is logged and still
/// calls every waiting callback, with no asset, so nobody waits for ever.
/// </summary>
public class LevelResourceLoader
{
    private const float UnloadPollSeconds = 0.1f;

    private readonly ReactiveProperty<State> m_curState = new(State.None);
    private readonly List<Action<LevelResourceLoader>> m_loadCallbacks = new();
    private readonly AssetLoader m_assets;
    private readonly RoutineScheduler m_routines;
    private readonly ILog m_log;
    private string? m_targetLoadingAsset;
    private AsyncOperation<object>? m_handle;

    public LevelResourceLoader(string id, GameCoreConfig gameConfig, AssetLoader assets, RoutineScheduler routines, ILog log)
    {
        Id = id;
        GameConfig = gameConfig;
        m_assets = assets;
        m_routines = routines;
        m_log = log;
        IsLoaded = m_curState.Select(s => s == State.Loaded).ToReadOnlyReactiveProperty();
    }

    public enum State
    {
        None = 0,
        Loading = 1,
        Loaded = 2,
        Unloading = 3,
    }

    public string Id { get; }

    public object? Asset { get; private set; }

    public ReactiveProperty<State> CurState => m_curState;

    public ReadOnlyReactiveProperty<bool> IsLoaded { get; }

    public GameCoreConfig GameConfig { get; }

    public virtual void Load(Action<LevelResourceLoader>? callback) => m_routines.Start(LoadRoutine(callback));

    public virtual void Unload(Action<LevelResourceLoader>? callback)
    {
        if (m_curState.Value == State.Loading)
        {
            m_loadCallbacks.Add(_ => Unload(callback));
            return;
        }

        m_curState.Value = State.Unloading;
        Asset = null;
        if (m_handle != null)
        {
            m_assets.Release(m_handle);
            m_handle = null;
        }

        m_targetLoadingAsset = null;
        m_curState.Value = State.None;
        callback?.Invoke(this);
    }

    public void SubscribeLoaded(Action<LevelResourceLoader> callback)
    {
        m_loadCallbacks.Add(callback);
        if (m_curState.Value == State.Loaded)
        {
            CallBack();
        }
    }

    private IEnumerator LoadRoutine(Action<LevelResourceLoader>? callback)
    {
        if (callback != null)
        {
            SubscribeLoaded(callback);
        }

        if (m_curState.Value == State.Loaded)
        {
            yield break;
        }

        while (m_curState.Value == State.Unloading)
        {
            yield return new WaitForSecondsRealtime(UnloadPollSeconds);
        }

        if (m_curState.Value is State.Loading or State.Loaded)
        {
            yield break;
        }

        m_curState.Value = State.Loading;
        m_targetLoadingAsset ??= GameConfig.LevelsConfigAddressable.GetLevel(Id);
        object? asset = null;
        if (m_targetLoadingAsset == null)
        {
            m_log.Error($"Level '{Id}' is not in the level asset table; it loads as no content.");
        }
        else
        {
            var handle = m_assets.LoadAsync<object>(m_targetLoadingAsset);
            yield return handle;
            if (handle.Succeeded)
            {
                m_handle = handle;
                asset = handle.Result;
            }
            else
            {
                m_log.Error($"Level '{Id}' failed to load: {handle.Error}");
            }
        }

        Asset = asset;
        if (m_curState.Value == State.Loading)
        {
            // A failed load leaves nothing held, so a later request tries again.
            m_curState.Value = asset != null ? State.Loaded : State.None;
        }

        CallBack();
    }

    /// <summary>Copied and cleared before the calls, so a callback that asks again is neither lost nor called twice.</summary>
    private void CallBack()
    {
        var callbacks = m_loadCallbacks.ToArray();
        m_loadCallbacks.Clear();
        foreach (var callback in callbacks)
        {
            try
            {
                callback(this);
            }
            catch (Exception e)
            {
                m_log.Error($"A load callback of level '{Id}' failed: {e}");
            }
        }
    }

    public sealed class Factory : PlaceholderFactory<string, LevelResourceLoader>
    {
    }
}
