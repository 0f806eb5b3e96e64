using System.Text;
using BenchmarkDotNet.Attributes;
using Modules.Core.Modules.Scripts.Model.Item.Currency;
using Modules.Core.Modules.Scripts.Model.User;
using Newtonsoft.Json.Linq;
using R3;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Storage;

namespace Zarvo.Benchmarks.Storage;

/// <summary>
/// Saving and loading the user record through storage and the file preferences store, against the floor any store
/// pays for the same text: a durable raw write (flushed to disk and renamed into place) and a raw read and parse.
/// </summary>
[MemoryDiagnoser]
public class UserStorageBenchmark
{
    private string m_dir = null!;
    private string m_rawPath = null!;
    private byte[] m_bytes = null!;
    private User m_user = null!;
    private IStorage m_storage = null!;
    private string m_key = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_dir = Path.Combine(Path.GetTempPath(), "zarvo-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_dir);
        m_rawPath = Path.Combine(m_dir, "raw.json");
        var preferences = new FilePreferences(Path.Combine(m_dir, "prefs.json"), new Log());
        m_storage = new global::Zarvo.Storage.Storage(preferences, new Log());
        var save = new SaveDataCommand.Factory(m_storage);
        m_user = new User();
        m_user.Construct(save, new LoadDataCommand.Factory(m_storage, save));
        m_user.Load();
        m_user.CoinsCount = 1250;
        m_user.Data.CurrentLevelIndex.Value = 12;
        m_user.IncAttemptsCount();
        m_user.AddItem(new CrystalsCurrency { Id = "blue", Value = 3, IsEquipable = true });
        m_key = m_user.GetDefaultSaveKey();
        m_user.Save();
        m_bytes = Encoding.UTF8.GetBytes(preferences.GetString(m_key));
        DurableRawWrite();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_dir, recursive: true);

    /// <summary>The floor of a save that survives a crash: the bytes to a temporary file, flushed to disk, renamed over the old one.</summary>
    [Benchmark(Baseline = true)]
    public int DurableRawWrite()
    {
        var temp = m_rawPath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(m_bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, m_rawPath, overwrite: true);
        return m_bytes.Length;
    }

    /// <summary>The floor of a load: the file's text read and parsed.</summary>
    [Benchmark]
    public int RawReadParse() => JToken.Parse(File.ReadAllText(m_rawPath)).Count();

    [Benchmark]
    public bool StorageSave() => m_storage.Save(m_user, m_key);

    [Benchmark]
    public bool StorageLoad()
    {
        var loaded = false;
        using (m_storage.Load(m_user, m_key).Subscribe(r => loaded = r))
        {
        }

        return loaded;
    }
}
