using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;

namespace Zarvo.Platform.Assets;

/// <summary>
/// Every asset the game can load by id: a 32-digit lowercase hexadecimal guid, an optional address name
/// and any number of labels. Relative file paths are taken from <see cref="ContentRoot"/>.
/// Registration is for start-up; lookups are by guid first, then by address.
/// </summary>
public sealed class AssetCatalogue
{
    private readonly Dictionary<string, AssetEntry> m_byGuid = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetEntry> m_byAddress = new(StringComparer.Ordinal);
    private readonly List<AssetEntry> m_entries = new();

    public AssetCatalogue(string? contentRoot = null)
    {
        ContentRoot = Path.GetFullPath(contentRoot ?? AppContext.BaseDirectory);
    }

    public string ContentRoot { get; }

    /// <summary>Every entry, in registration order.</summary>
    public IReadOnlyList<AssetEntry> Entries => m_entries;

    /// <summary>Settings for configuration files: authored values replace code defaults, lists included.</summary>
    public static JsonSerializerSettings ConfigSettings { get; } = new()
    {
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        CheckAdditionalContent = true,
    };

    public static bool IsGuid(string? text)
    {
        if (text == null || text.Length != 32)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f')))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A guid that is the same on every run for the same name, for assets registered by code.</summary>
    public static string GuidFromName(string name) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name)), 0, 16);

    public AssetEntry RegisterTemplate(string guid, string? address, ObjectTemplate template, params string[] labels)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Add(guid, address, labels, AssetKind.Template, typeof(ObjectTemplate), null, new AssetSource(() => template, touchesDisk: false, staysLoaded: true));
    }

    /// <summary>Registers a template under the guid made from its address.</summary>
    public AssetEntry RegisterTemplate(string address, ObjectTemplate template, params string[] labels) =>
        RegisterTemplate(GuidFromName(address), address, template, labels);

    /// <summary>A configuration object made by code; every load yields this same instance.</summary>
    public AssetEntry RegisterConfig(string guid, string? address, object config, params string[] labels)
    {
        ArgumentNullException.ThrowIfNull(config);
        return Add(guid, address, labels, AssetKind.Config, config.GetType(), null, new AssetSource(() => config, touchesDisk: false, staysLoaded: true));
    }

    /// <summary>
    /// A configuration read from a JSON file into a new <typeparamref name="T"/>: members missing from the
    /// file keep the values the type's constructor gives them. Read once and shared for the run.
    /// </summary>
    public AssetEntry RegisterConfigFile<T>(string guid, string? address, string path, params string[] labels)
        where T : class => RegisterConfigFile(typeof(T), guid, address, path, labels);

    public AssetEntry RegisterConfigFile(Type configType, string guid, string? address, string path, params string[] labels)
    {
        ArgumentNullException.ThrowIfNull(configType);
        if (configType.IsAbstract || configType.IsValueType)
        {
            throw new ArgumentException($"{configType.FullName} cannot be created for a configuration asset.", nameof(configType));
        }

        var full = Resolve(path);
        return Add(guid, address, labels, AssetKind.Config, configType, full, new AssetSource(() => ReadConfig(configType, full), touchesDisk: true, staysLoaded: true));
    }

    /// <summary>
    /// A configuration file read field by field (<see cref="ConfigFileReader"/>): bad fields are logged and keep
    /// their defaults, so the asset always loads. Read once and shared, whether loaded now or through the loader.
    /// </summary>
    public AssetEntry RegisterCheckedConfigFile(Type configType, string guid, string? address, string path, Logging.ILog log, params string[] labels)
    {
        ArgumentNullException.ThrowIfNull(configType);
        ArgumentNullException.ThrowIfNull(log);
        var full = Resolve(path);
        var value = new Lazy<object>(() => ConfigFileReader.Read(configType, full, log), LazyThreadSafetyMode.ExecutionAndPublication);
        return Add(guid, address, labels, AssetKind.Config, configType, full, new AssetSource(() => value.Value, touchesDisk: true, staysLoaded: true));
    }

    /// <summary>Reads a configuration asset at once (for start-up composition, before the first frame); throws when it cannot.</summary>
    public T LoadConfigNow<T>(string key)
        where T : class
    {
        if (!TryFind(key, out var entry))
        {
            throw new KeyNotFoundException($"No asset has the guid or address '{key}'.");
        }

        if (entry.Kind != AssetKind.Config || !typeof(T).IsAssignableFrom(entry.AssetType))
        {
            throw new InvalidCastException($"Asset {entry} is a {entry.AssetType.Name}, not a {typeof(T).Name} configuration.");
        }

        return (T)entry.Source.Read();
    }

    public AssetEntry RegisterFile(string guid, string? address, FileAssetKind kind, string path, params string[] labels)
    {
        var full = Resolve(path);
        AssetEntry? entry = null;
        return entry = Add(guid, address, labels, AssetKind.File, typeof(FileAsset), full, new AssetSource(() => ReadFile(entry!, kind, full), touchesDisk: true, staysLoaded: false));
    }

    public bool TryFind(string key, out AssetEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        return m_byGuid.TryGetValue(key, out entry!) || m_byAddress.TryGetValue(key, out entry!);
    }

    /// <summary>Entries carrying the label, in registration order.</summary>
    public IReadOnlyList<AssetEntry> WithLabel(string label) => m_entries.Where(e => e.HasLabel(label)).ToArray();

    internal static object ReadConfig(Type type, string path)
    {
        var text = File.ReadAllText(path);
        var config = Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"{type.FullName} could not be created.");
        if (string.IsNullOrWhiteSpace(text) || text.TrimStart()[0] != '{')
        {
            throw new JsonSerializationException($"{Path.GetFileName(path)} does not hold a JSON object.");
        }

        JsonConvert.PopulateObject(text, config, ConfigSettings);
        return config;
    }

    private static FileAsset ReadFile(AssetEntry entry, FileAssetKind kind, string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Could not find file '{path}'.", path);
        }

        return new FileAsset(entry, kind, path, kind == FileAssetKind.Text ? File.ReadAllText(path) : null);
    }

    private string Resolve(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        return Path.GetFullPath(Path.Combine(ContentRoot, path));
    }

    private AssetEntry Add(string guid, string? address, string[] labels, AssetKind kind, Type type, string? sourcePath, AssetSource source)
    {
        if (!IsGuid(guid))
        {
            throw new ArgumentException($"'{guid}' is not a 32-digit lowercase hexadecimal asset guid.", nameof(guid));
        }

        if (m_byGuid.ContainsKey(guid))
        {
            throw new ArgumentException($"An asset with guid {guid} is already registered.", nameof(guid));
        }

        if (address != null && (address.Length == 0 || m_byAddress.ContainsKey(address)))
        {
            throw new ArgumentException($"The address '{address}' is empty or already registered.", nameof(address));
        }

        foreach (var label in labels)
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(label, nameof(labels));
        }

        var entry = new AssetEntry(guid, address, labels.Distinct(StringComparer.Ordinal).ToArray(), kind, type, sourcePath, source);
        m_byGuid.Add(guid, entry);
        if (address != null)
        {
            m_byAddress.Add(address, entry);
        }

        m_entries.Add(entry);
        return entry;
    }
}
