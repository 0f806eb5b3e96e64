using System.Numerics;
using Zarvo.Platform.Async;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Assets;

/// <summary>
/// Loads catalogue assets by guid, address or label. Every load completes on the main thread in a later
/// frame than the one that asked, also when it fails (an unknown id, a wrong type, a missing or bad file):
/// a failure completes the operation with its error and logs it, so no caller waits for ever.
/// Each successful load holds a reference to its asset until <see cref="Release"/>; an asset whose last
/// reference goes is unloaded (configurations and templates stay, so every caller shares one instance).
/// Loads of one asset that overlap share one read. Call it from the main thread.
/// </summary>
public sealed class AssetLoader
{
    private readonly Engine m_engine;
    private readonly Dictionary<AssetEntry, Record> m_records = new();
    private readonly Dictionary<AsyncOperation, Handle> m_handles = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AsyncOperation, List<AsyncOperation>> m_groups = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, AsyncOperation> m_instances = new(ReferenceEqualityComparer.Instance);

    /// <param name="readOnWorker">Read files on a worker thread; off, they are read on the main thread at the start of the next frame (headless runs, for frame-exact behaviour).</param>
    public AssetLoader(Engine engine, AssetCatalogue catalogue, bool readOnWorker = true)
    {
        m_engine = engine;
        Catalogue = catalogue;
        ReadsOnWorker = readOnWorker;
    }

    /// <summary>Raised when the last reference to a loaded file asset is released.</summary>
    public event Action<AssetEntry>? Unloaded;

    public AssetCatalogue Catalogue { get; }

    /// <summary>The engine's log, where load failures go.</summary>
    public Logging.ILog Log => m_engine.Log;

    public bool ReadsOnWorker { get; }

    /// <summary>Injects instantiated templates when the caller names no injector; else the engine's <see cref="IObjectInjector"/> service is used, if any.</summary>
    public IObjectInjector? Injector { get; set; }

    /// <summary>
    /// Loads by guid alone: text that is not 32 lowercase hexadecimal digits fails (in a later frame, logged) and is
    /// never looked up as an address, so an id handed around as text cannot name another asset or a path.
    /// </summary>
    public AsyncOperation<T> LoadByGuidAsync<T>(string? guid)
        where T : class
    {
        if (AssetCatalogue.IsGuid(guid))
        {
            return LoadAsync<T>(guid!);
        }

        var op = new AsyncOperation<T>();
        FailLater(op, m_engine.Time.FrameCount, $"'{guid}' is not an asset guid (32 lowercase hexadecimal digits).");
        return op;
    }

    public AsyncOperation<T> LoadAsync<T>(string key)
        where T : class
    {
        var op = new AsyncOperation<T>();
        var frame = m_engine.Time.FrameCount;
        if (!Catalogue.TryFind(key, out var entry))
        {
            FailLater(op, frame, $"No asset has the guid or address '{key}'.");
            return op;
        }

        if (!typeof(T).IsAssignableFrom(entry.AssetType))
        {
            FailLater(op, frame, $"Asset {entry} is of type {entry.AssetType.Name}, not {typeof(T).Name}.");
            return op;
        }

        var record = RecordOf(entry);
        var handle = new Handle(record);
        record.RefCount++;
        m_handles.Add(op, handle);
        Acquire(record, (value, error) => InLaterFrame(frame, () =>
        {
            if (error != null)
            {
                m_handles.Remove(op);
                if (!handle.Released)
                {
                    handle.Released = true;
                    record.RefCount--;
                }

                Fail(op, error);
                return;
            }

            op.Succeed((T)value!);
        }));
        return op;
    }

    /// <summary>
    /// Loads every asset with the label whose type is a <typeparamref name="T"/>, in catalogue order; others are skipped.
    /// One failed member fails the whole load and releases the rest. Release the returned operation to release all members.
    /// </summary>
    public AsyncOperation<IReadOnlyList<T>> LoadByLabelAsync<T>(string label)
        where T : class
    {
        var op = new AsyncOperation<IReadOnlyList<T>>();
        var frame = m_engine.Time.FrameCount;
        var members = Catalogue.WithLabel(label)
            .Where(e => typeof(T).IsAssignableFrom(e.AssetType))
            .Select(e => LoadAsync<T>(e.Guid))
            .ToList();
        if (members.Count == 0)
        {
            InLaterFrame(frame, () => op.Succeed(Array.Empty<T>()));
            return op;
        }

        m_groups.Add(op, members.Cast<AsyncOperation>().ToList());
        var pending = members.Count;
        foreach (var member in members)
        {
            member.Completed += _ =>
            {
                if (--pending > 0)
                {
                    return;
                }

                var failed = members.Where(m => !m.Succeeded).Select(m => m.Error).ToArray();
                if (failed.Length == 0)
                {
                    op.Succeed(members.Select(m => m.Result!).ToArray());
                    return;
                }

                // A group already released by its caller has given its members back.
                if (m_groups.Remove(op))
                {
                    foreach (var m in members.Where(m => m.Succeeded))
                    {
                        Release(m);
                    }
                }

                Fail(op, $"{failed.Length} of {members.Count} assets labelled '{label}' failed: {string.Join(" ", failed)}");
            };
        }

        return op;
    }

    /// <summary>The entries with the label (of the given type, if one is given), delivered in a later frame.</summary>
    public AsyncOperation<IReadOnlyList<AssetEntry>> LoadLocationsAsync(string label, Type? assetType = null)
    {
        var op = new AsyncOperation<IReadOnlyList<AssetEntry>>();
        var entries = Catalogue.WithLabel(label).Where(e => assetType == null || assetType.IsAssignableFrom(e.AssetType)).ToArray();
        InLaterFrame(m_engine.Time.FrameCount, () => op.Succeed(entries));
        return op;
    }

    public AsyncOperation<SceneObject> InstantiateAsync(string key, SceneObject? parent = null, IObjectInjector? injector = null) =>
        Instantiate(key, parent, injector, null, null);

    /// <summary>Instantiates with the root at a world position and rotation.</summary>
    public AsyncOperation<SceneObject> InstantiateAsync(string key, Vector3 position, Quaternion rotation, SceneObject? parent = null, IObjectInjector? injector = null) =>
        Instantiate(key, parent, injector, position, rotation);

    /// <summary>Gives back what a load holds. Releasing a failed load does nothing; releasing twice is reported.</summary>
    public void Release(AsyncOperation handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (m_groups.Remove(handle, out var members))
        {
            foreach (var m in members)
            {
                Release(m);
            }

            return;
        }

        if (!m_handles.Remove(handle, out var h))
        {
            if (!handle.IsDone || handle.Succeeded)
            {
                m_engine.Log.Warning("Asset handle released twice, or it is not a load of this loader.");
            }

            return;
        }

        h.Released = true;
        var record = h.Record;
        if (--record.RefCount > 0)
        {
            return;
        }

        if (record.State == RecordState.Loaded && !record.Entry.Source.StaysLoaded)
        {
            record.State = RecordState.None;
            record.Value = null;
            Unloaded?.Invoke(record.Entry);
        }
    }

    /// <summary>Destroys an instance made by <see cref="InstantiateAsync(string, SceneObject?, IObjectInjector?)"/> and releases its template.</summary>
    public bool ReleaseInstance(SceneObject instance)
    {
        if (!m_instances.Remove(instance, out var load))
        {
            m_engine.Log.Warning($"'{instance.Name}' is not an instance made by the asset loader.");
            return false;
        }

        m_engine.Destroy(instance);
        Release(load);
        return true;
    }

    public bool ReleaseInstance(AsyncOperation<SceneObject> instantiation) =>
        instantiation.Succeeded && instantiation.Result != null && ReleaseInstance(instantiation.Result);

    /// <summary>Live references to the asset (loads not yet released).</summary>
    public int ReferenceCount(string key) => Catalogue.TryFind(key, out var e) && m_records.TryGetValue(e, out var r) ? r.RefCount : 0;

    public bool IsLoaded(string key) => Catalogue.TryFind(key, out var e) && m_records.TryGetValue(e, out var r) && r.State == RecordState.Loaded;

    private AsyncOperation<SceneObject> Instantiate(string key, SceneObject? parent, IObjectInjector? injector, Vector3? position, Quaternion? rotation)
    {
        var op = new AsyncOperation<SceneObject>();
        var load = LoadAsync<ObjectTemplate>(key);
        load.Completed += _ =>
        {
            if (!load.Succeeded)
            {
                op.Fail(load.Error!);
                return;
            }

            SceneObject root;
            try
            {
                if (parent != null && parent.IsDestroyed)
                {
                    throw new InvalidOperationException($"its parent '{parent.Name}' was destroyed while it loaded");
                }

                root = load.Result!.Instantiate(m_engine, parent, injector ?? DefaultInjector(), position, rotation);
            }
            catch (Exception e)
            {
                Release(load);
                Fail(op, $"Instantiating {key} failed: {e.Message}");
                return;
            }

            m_instances.Add(root, load);
            op.Succeed(root);
        };
        return op;
    }

    private IObjectInjector? DefaultInjector() => Injector ?? m_engine.ObjectInjector();

    private Record RecordOf(AssetEntry entry)
    {
        if (!m_records.TryGetValue(entry, out var record))
        {
            record = new Record(entry);
            m_records.Add(entry, record);
        }

        return record;
    }

    private void Acquire(Record record, Action<object?, string?> done)
    {
        if (record.State == RecordState.Loaded)
        {
            done(record.Value, null);
            return;
        }

        record.Waiters.Add(done);
        if (record.State == RecordState.Loading)
        {
            return;
        }

        record.State = RecordState.Loading;
        var source = record.Entry.Source;
        if (source.TouchesDisk && ReadsOnWorker)
        {
            var dispatcher = m_engine.Dispatcher;
            Task.Run(() =>
            {
                var (value, error) = Read(record.Entry);
                dispatcher.Post(() => Arrived(record, value, error));
            });
        }
        else
        {
            m_engine.Dispatcher.NextFrame(() =>
            {
                var (value, error) = Read(record.Entry);
                Arrived(record, value, error);
            });
        }
    }

    private static (object? Value, string? Error) Read(AssetEntry entry)
    {
        try
        {
            return (entry.Source.Read(), null);
        }
        catch (Exception e)
        {
            return (null, $"Asset {entry} failed to load: {e.GetType().Name}: {e.Message}");
        }
    }

    private void Arrived(Record record, object? value, string? error)
    {
        if (error == null && (record.RefCount > 0 || record.Entry.Source.StaysLoaded))
        {
            record.State = RecordState.Loaded;
            record.Value = value;
        }
        else
        {
            // Failed, or every caller let go while it loaded: nothing is kept.
            record.State = RecordState.None;
            record.Value = null;
        }

        var waiters = record.Waiters.ToArray();
        record.Waiters.Clear();
        foreach (var w in waiters)
        {
            w(value, error);
        }
    }

    private void FailLater(AsyncOperation op, long frame, string error) => InLaterFrame(frame, () => Fail(op, error));

    private void Fail(AsyncOperation op, string error)
    {
        m_engine.Log.Error($"Asset load failed: {error}");
        op.Fail(error);
    }

    // Work queued during the early stages of a frame would otherwise run in that same frame.
    private void InLaterFrame(long frame, Action action)
    {
        if (m_engine.Time.FrameCount > frame)
        {
            action();
            return;
        }

        m_engine.Dispatcher.NextFrame(() => InLaterFrame(frame, action));
    }

    private enum RecordState
    {
        None,
        Loading,
        Loaded,
    }

    private sealed class Record
    {
        public Record(AssetEntry entry)
        {
            Entry = entry;
        }

        public AssetEntry Entry { get; }

        public int RefCount { get; set; }

        public RecordState State { get; set; }

        public object? Value { get; set; }

        public List<Action<object?, string?>> Waiters { get; } = new();
    }

    private sealed class Handle
    {
        public Handle(Record record)
        {
            Record = record;
        }

        public Record Record { get; }

        public bool Released { get; set; }
    }
}
