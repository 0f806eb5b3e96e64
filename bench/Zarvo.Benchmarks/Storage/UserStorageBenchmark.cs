using System.Text;
using BenchmarkDotNet.Attributes;
using Modules.Core.Modules.Scripts.Model.Item.Currency;
using Modules.Core.Modules.Scripts.Model.User;
using R3;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Storage;

namespace Zarvo.Benchmarks.Storage;

/// <summary>
/// Saving and loading the user record through storage and the file preferences store, against
/// writing and reading the same text's bytes to a file directly (the floor any store pays).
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
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_dir, recursive: true);

    [Benchmark(Baseline = true)]
    public int RawFileWriteRead()
    {
        File.WriteAllBytes(m_rawPath, m_bytes);
        return File.ReadAllBytes(m_rawPath).Length;
    }

    [Benchmark]
    public bool StorageSaveLoad()
    {
        var saved = m_storage.Save(m_user, m_key);
        var loaded = false;
        using (m_storage.Load(m_user, m_key).Subscribe(r => loaded = r))
        {
        }

        return saved && loaded;
    }
}
