using BenchmarkDotNet.Attributes;
using Modules.Core.Modules.Scripts.Model.Item.Currency;
using Modules.Core.Modules.Scripts.Model.User;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using R3;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Storage;

namespace Zarvo.Benchmarks.Storage;

/// <summary>
/// Saving and loading the user record through storage and the file preferences store (checksum, previous
/// generation, folder sync), against the floor any store pays for the same file: its bytes written durably
/// (flushed to disk and renamed into place) and read back and parsed down to the user record.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class UserStorageBenchmark
{
    private readonly Log m_log = new();
    private string m_dir = null!;
    private string m_rawPath = null!;
    private string m_loadPath = null!;
    private byte[] m_bytes = null!;
    private User m_user = null!;
    private User m_loaded = null!;
    private FilePreferences m_store = null!;
    private IStorage m_storage = null!;
    private JsonSerializer m_serializer = null!;
    private string m_key = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_dir = Path.Combine(Path.GetTempPath(), "zarvo-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_dir);
        m_rawPath = Path.Combine(m_dir, "raw.json");
        m_loadPath = Path.Combine(m_dir, "load.json");
        var path = Path.Combine(m_dir, "prefs.json");
        m_store = new FilePreferences(path, m_log);
        m_storage = new global::Zarvo.Storage.Storage(m_store, m_log, new StoredTypeBinder(UserModel.StoredItemTypes));
        m_user = NewUser(m_storage);
        m_user.Load();
        m_user.CoinsCount = 1250;
        m_user.Data.CurrentLevelIndex.Value = 12;
        m_user.IncAttemptsCount();
        m_user.AddItem(new CrystalsCurrency { Id = "blue", Value = 3, IsEquipable = true });
        m_key = m_user.GetDefaultSaveKey();
        m_user.Save();

        // The running store holds its file; a load reads a copy, as the next start would read the file.
        m_bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(m_loadPath, m_bytes);
        m_serializer = JsonSerializer.Create(StoredJson.CreateSettings(new StoredTypeBinder(UserModel.StoredItemTypes)));
        m_loaded = new User();
        DurableRawWrite();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_store.Dispose();
        Directory.Delete(m_dir, recursive: true);
    }

    /// <summary>The floor of a save that survives a crash: the file's bytes to a temporary file, flushed to disk, renamed over the old one.</summary>
    [Benchmark(Baseline = true)]
    public int DurableRawWrite()
    {
        var temp = m_rawPath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            stream.Write(m_bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, m_rawPath, overwrite: true);
        return m_bytes.Length;
    }

    /// <summary>The same, with the folder synced after the rename as the store does (so the rename itself survives a power cut).</summary>
    [Benchmark]
    public int DurableRawWriteSynced()
    {
        var length = DurableRawWrite();
        NativeFiles.SyncDirectory(m_dir);
        return length;
    }

    /// <summary>The floor of a load: the file read, parsed, and its user record read into a fresh record.</summary>
    [Benchmark]
    public int RawReadParse()
    {
        var document = JObject.Parse(File.ReadAllText(m_rawPath));
        var text = (string)document["strings"]![m_key]!;
        using var reader = new JsonTextReader(new StringReader(text));
        return m_serializer.Deserialize<UserModel>(reader)!.CurrentLevelNumber;
    }

    [Benchmark]
    public bool StorageSave() => m_storage.Save(m_user, m_key);

    /// <summary>A start's load: the store opened from disk (lock, checks, checksum) and the user record installed.</summary>
    [Benchmark]
    public bool StorageLoad()
    {
        using var store = new FilePreferences(m_loadPath, m_log);
        var loaded = false;
        using (new global::Zarvo.Storage.Storage(store, m_log, new StoredTypeBinder(UserModel.StoredItemTypes)).Load(m_loaded, m_key).Subscribe(r => loaded = r))
        {
        }

        return loaded;
    }

    private static User NewUser(IStorage storage)
    {
        var save = new SaveDataCommand.Factory(storage);
        var user = new User();
        user.Construct(save, new LoadDataCommand.Factory(storage, save));
        return user;
    }
}
