/*
 * Keeps one LevelResourceLoader per level id and tracks which level is current. Show first loads
 * the requested content, then unloads a different current level, and only then puts the new one on
 * stage through ShowLoaded. Being current and being shown are separate: hiding clears
 * IsLevelShowed but keeps CurrentLevelId and the loaded content, while unloading the current level
 * clears both. Work continues in loader callbacks, so a level may not be up yet when Show returns.
 */
using R3;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;

namespace Zarvo.GameCore;

/// <summary>
/// Loads level content by level id, shows one level at a time under its root (a template instance, or the fixed
/// level object given a level configuration), hides it and releases what is no longer needed.
/// </summary>
public class LevelLoader : Component
{
    [Inject]
    private readonly DiContainer m_container = null!;
    [Inject]
    private readonly LevelResourceLoader.Factory m_levelResourceLoaderFactory = null!;

    private readonly ReactiveProperty<LevelInfo?> m_currentLevelReactive = new(null);
    /// <summary>
    /// Entries are made on demand by GetLevelResourceLoader and removed when their unload
    /// completes.
    /// </summary>
    private readonly Dictionary<string, LevelResourceLoader> m_loaders = new(StringComparer.Ordinal);
    /// <summary>
    /// Set only while a template instance is up. Null means the fixed LevelObject is in use, and
    /// TryHideCurrentLevel decides by this whether to destroy or merely deactivate.
    /// </summary>
    private LevelInfo? m_instantiatedLevel;

    /// <summary>Parent of template instances; active only while one is shown.</summary>
    public SceneObject? LevelRoot { get; set; }

    /// <summary>The fixed level object used for levels authored as configurations.</summary>
    public LevelInfo? LevelObject { get; set; }

    public DiContainer Container => m_container;

    public ReadOnlyReactiveProperty<LevelInfo?> CurrentLevelReactive => m_currentLevelReactive;

    /// <summary>
    /// Hiding does not reset the reactive value, so a destroyed instance can still sit in it; it is
    /// filtered out here. The fixed level object remains current even when hidden, so check
    /// IsLevelShowed as well.
    /// </summary>
    public LevelInfo? CurrentLevel => m_currentLevelReactive.Value is { IsDestroyed: false } level ? level : null;

    public string? CurrentLevelId { get; private set; }

    public bool IsLevelShowed { get; private set; }

    public IReadOnlyDictionary<string, LevelResourceLoader> Loaders => m_loaders;

    public void Load(string levelId, Action<LevelResourceLoader>? callback = null) => GetLevelResourceLoader(levelId).Load(callback);

    public void Show(string levelId, Action<LevelInfo>? callback = null, bool reshow = false) =>
        GetLevelResourceLoader(levelId).Load(loader =>
        {
            // A level already on stage is handed to the callback as it is, without a second
            // Initialize; reshow skips this shortcut and sets it up anew.
            if (!reshow && IsLevel(loader.Id) && IsLevelShowed)
            {
                if (CurrentLevel != null)
                {
                    callback?.Invoke(CurrentLevel);
                }

                return;
            }

            // With no current level, or the same one, there is no other content to release.
            if (string.IsNullOrEmpty(CurrentLevelId) || IsLevel(loader.Id))
            {
                ShowLoaded(loader, callback);
                return;
            }

            // Showing 'b' while 'a' is current: 'b' is already loaded, 'a' is hidden and released,
            // and its callback then shows 'b'. Both contents are therefore held for a moment.
            UnloadLoader(GetActiveLevelResourceLoader(), _ => ShowLoaded(loader, callback));
        });

    public bool TryHideCurrentLevel()
    {
        if (string.IsNullOrEmpty(CurrentLevelId) || !IsLevelShowed)
        {
            return false;
        }

        if (m_instantiatedLevel != null)
        {
            m_instantiatedLevel.DeInitialize();
            Engine.DestroyImmediate(m_instantiatedLevel.SceneObject);
            LevelRoot?.SetActive(false);
            m_instantiatedLevel = null;
        }
        else
        {
            LevelObject?.SceneObject.SetActive(false);
        }

        IsLevelShowed = false;
        return true;
    }

    /// <summary>
    /// An id without a loader gets a fresh one, which has nothing to release and is dropped again,
    /// so the callback still runs.
    /// </summary>
    public void TryUnload(string levelId, Action<LevelResourceLoader?>? callback = null) => UnloadLoader(GetLevelResourceLoader(levelId), callback);

    public LevelResourceLoader GetLevelResourceLoader(string levelId)
    {
        ArgumentNullException.ThrowIfNull(levelId);
        if (!m_loaders.TryGetValue(levelId, out var loader))
        {
            loader = m_levelResourceLoaderFactory.Create(levelId);
            m_loaders[levelId] = loader;
        }

        return loader;
    }

    public LevelResourceLoader? GetActiveLevelResourceLoader() =>
        string.IsNullOrEmpty(CurrentLevelId) ? null : GetLevelResourceLoader(CurrentLevelId);

    public bool IsLevel(string? levelId) => string.Equals(CurrentLevelId, levelId, StringComparison.Ordinal);

    /// <summary>Creates the level from its template under the level root, injected from this loader's container.</summary>
    public virtual LevelInfo? CreateLevel(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var instance = template.Instantiate(Engine, LevelRoot, m_container);
        var level = instance.GetComponent<LevelInfo>();
        if (level == null)
        {
            Engine.Log.Error($"Level template '{template.Name}' has no level component; nothing is shown.");
            Engine.DestroyImmediate(instance);
        }

        return level;
    }

    private void ShowLoaded(LevelResourceLoader loader, Action<LevelInfo>? callback)
    {
        TryHideCurrentLevel();
        // Set before anything is created, so a show that fails below still leaves this id current
        // but not shown, and a later Show of it tries again.
        CurrentLevelId = loader.Id;
        LevelInfo? level;
        LevelConfig? config = null;
        if (loader.Asset is ObjectTemplate template)
        {
            LevelRoot?.SetActive(true);
            m_instantiatedLevel = CreateLevel(template);
            level = m_instantiatedLevel;
        }
        else
        {
            LevelObject?.SceneObject.SetActive(true);
            config = loader.Asset as LevelConfig;
            level = LevelObject;
        }

        if (level == null)
        {
            Engine.Log.Error($"Level '{loader.Id}' has nothing to show it on.");
            return;
        }

        level.Initialize(config);
        IsLevelShowed = true;
        // Published after Initialize and the flag, so subscribers see a level that is ready. The
        // property notifies only on a change: two configured levels in a row share LevelObject and
        // raise nothing the second time, while the callback runs for each.
        m_currentLevelReactive.Value = m_instantiatedLevel ?? LevelObject;
        callback?.Invoke(level);
    }

    private void UnloadLoader(LevelResourceLoader? loader, Action<LevelResourceLoader?>? callback)
    {
        if (loader == null)
        {
            callback?.Invoke(null);
            return;
        }

        if (IsLevel(loader.Id))
        {
            // The level leaves the stage before its content is released, so nothing shown depends
            // on a freed asset.
            TryHideCurrentLevel();
            CurrentLevelId = null;
        }

        loader.Unload(l =>
        {
            // An unload can finish late, after waiting for a load. The reference check keeps it
            // from removing a newer loader registered under the same id.
            if (m_loaders.TryGetValue(l.Id, out var known) && ReferenceEquals(known, l))
            {
                m_loaders.Remove(l.Id);
            }

            callback?.Invoke(l);
        });
    }
}
