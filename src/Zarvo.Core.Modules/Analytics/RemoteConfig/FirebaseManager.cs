using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using R3;
using Zarvo.Analytics.Clients;
using Zarvo.Analytics.Services;
using Zarvo.Core.Utils;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Reactive;
using Zarvo.Platform.Scenes;

namespace Zarvo.Analytics.RemoteConfig;

/// <summary>
/// The remote configuration client's owner: on its first frame it loads the last good values, checks the
/// client, and fetches; the boot waiter then applies the values to every loaded configuration object.
/// </summary>
public sealed class FirebaseManager : Component
{
    [Inject]
    private readonly FirebaseConfig m_config = null!;

    [Inject]
    private readonly IRemoteConfigClient m_client = null!;

    [Inject]
    private readonly IPreferences m_preferences = null!;

    [Inject]
    private readonly EngineTimeProvider m_time = null!;

    [Inject]
    private readonly RemoteConfigRegistry m_registry = null!;

    [Inject(Optional = true)]
    private readonly ICrashReporter? m_crashReporter = null;

    private readonly ReactiveProperty<bool> m_isReady = new(false);
    private readonly ReactiveProperty<bool> m_isFetched = new(false);
    private readonly ReactiveProperty<bool> m_isFetchTried = new(false);
    /// <summary>
    /// The last accepted text by parameter name, case-sensitive. LoadDefaultConfigs fills it from
    /// the preferences and ConfigMapper updates it through SetDefaultValue.
    /// </summary>
    private readonly Dictionary<string, string> m_defaultConfigs = new(StringComparer.Ordinal);
    /// <summary>
    /// The values of the last successful fetch, replaced as a whole and empty until then, so
    /// GetConfig gives an empty string before the answer arrives.
    /// </summary>
    private IReadOnlyDictionary<string, string> m_activated = new Dictionary<string, string>();
    private CancellationTokenSource? m_fetchLimit;

    [Inject]
    private ZarvoAdsAnalytics? m_hub;

    /// <summary>The manager of the running game; the last one created.</summary>
    public static FirebaseManager? Instance { get; private set; }

    public FirebaseConfig Config => m_config;

    public ReadOnlyReactiveProperty<bool> IsReady => m_isReady;

    public ReadOnlyReactiveProperty<bool> IsFetched => m_isFetched;

    public ReadOnlyReactiveProperty<bool> IsFetchTried => m_isFetchTried;

    public bool IsRemoteConfigEnable => m_config.IsRemoteConfigEnable;

    /// <summary>The test-group name once ready; empty otherwise.</summary>
    public string GroupID => m_isReady.Value ? GetConfig(FirebaseConfig.GroupIdKey) : string.Empty;

    public IReadOnlyDictionary<string, string> DefaultConfigs => m_defaultConfigs;

    /// <summary>The fetch in flight, once started; it ends when its answer is queued for the main thread (tools and tests wait on it).</summary>
    public Task? Fetching { get; private set; }

    /// <summary>The hub "ab_segment" goes to: its container's, or the one set.</summary>
    public ZarvoAdsAnalytics Hub
    {
        get => m_hub ?? throw new InvalidOperationException("The remote configuration manager has no analytics hub: none was injected or set.");
        set => m_hub = value;
    }

    public event Action<bool>? EventOnConfigUpdated;

    public event Action<Dictionary<string, string>>? EventOnConfigIssue;

    public string GetConfig(string key) => m_activated.TryGetValue(key, out var value) ? value : string.Empty;

    public string GetDefaultConfig(string key) => m_defaultConfigs.TryGetValue(key, out var value) ? value : string.Empty;

    public void SetDefaultValue(string key, string value) => m_defaultConfigs[key] = value;

    public void HandleRemoteConfigIssue(string parameterName, string receivedValue, string appliedValue) =>
        EventOnConfigIssue?.Invoke(new Dictionary<string, string>
        {
            ["parameter_name"] = parameterName,
            ["received_value"] = receivedValue,
            ["applied_value"] = appliedValue,
        });

    /// <summary>False when no endpoint is configured: nothing is fetched and the cached or authored values apply.</summary>
    public bool HasEndpoint => m_client.CheckDependencies() != DependencyStatus.UnavailableMissing;

    /// <summary>Applies the values to every loaded configuration object, keeps the last good ones, and tells listeners.</summary>
    public void UpdateConfigs(bool isTimeOut)
    {
        if (!IsRemoteConfigEnable)
        {
            return;
        }

        ApplyKnownValues();
        EventOnConfigUpdated?.Invoke(isTimeOut);
    }

    /// <summary>Applies the fetched, cached or authored values and keeps them, telling no one (without an endpoint nothing was asked, so nothing timed out).</summary>
    public void ApplyKnownValues()
    {
        if (!IsRemoteConfigEnable)
        {
            return;
        }

        foreach (var config in m_registry.GetAllRemoteConfigs())
        {
            ConfigMapper.SetRemappedData(config, this);
        }

        m_preferences.SetString(FirebaseConfig.DefaultConfigsKey, JsonConvert.SerializeObject(m_defaultConfigs));
    }

    protected override void Awake()
    {
        Instance = this;
        // Only a root object is kept across scene loads here; a child shares the fate of its
        // parent.
        if (SceneObject.Parent == null)
        {
            Engine.Scenes.DontDestroyOnLoad(SceneObject);
        }
    }

    protected override void Start()
    {
        LoadDefaultConfigs();
        var status = m_client.CheckDependencies();
        if (status == DependencyStatus.UnavailableMissing)
        {
            Engine.Log.Info($"Remote configuration: no endpoint is set (\"remoteConfig.url\" {ServicesSettings.TurnOnHint}); the cached or authored values apply");
            m_isReady.Value = false;
            return;
        }

        if (status != DependencyStatus.Available)
        {
            Engine.Log.Warning($"Could not resolve all Firebase dependencies: {status}");
            m_isReady.Value = false;
            return;
        }

        try
        {
            m_crashReporter?.SetCollectionEnabled(true);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Error occured while try get FirebaseApp. See console for details ({e.Message})");
            m_isReady.Value = false;
            m_isFetchTried.Value = true;
            return;
        }

        // Ready last: listeners such as the analytics backend may send at once.
        m_isReady.Value = true;
        if (IsRemoteConfigEnable)
        {
            Fetch();
        }
    }

    protected override void OnDestroy()
    {
        // Cancelled before it is disposed, since a disposed source can no longer be cancelled. A
        // fetch that ends because of this still posts OnFetched, which stops at its IsDestroyed
        // check.
        m_fetchLimit?.Cancel();
        m_fetchLimit?.Dispose();
        m_isReady.Dispose();
        m_isFetched.Dispose();
        m_isFetchTried.Dispose();
        // A newer manager may have taken Instance over in its Awake; it must not be cleared by the
        // older one's end.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void Fetch()
    {
        // The fetch gets no longer than the boot waits, on the game's clock.
        m_fetchLimit = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.1f, m_config.WaitRemotesTimeout)), m_time);
        Task<IReadOnlyDictionary<string, string>> fetch;
        try
        {
            fetch = m_client.FetchAsync(m_fetchLimit.Token);
        }
        catch (Exception e)
        {
            // An exception thrown before a task exists becomes a failed task, so OnFetched handles
            // it like a failure during the fetch.
            fetch = Task.FromException<IReadOnlyDictionary<string, string>>(e);
        }

        // The continuation ignores the fetch's own token, so it runs after a time-out too. It only
        // posts, leaving the observable properties to be changed on the main thread.
        Fetching = fetch.ContinueWith(
            t => Engine.Dispatcher.Post(() => OnFetched(t)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private void OnFetched(Task<IReadOnlyDictionary<string, string>> fetch)
    {
        // Its timer would otherwise stay set until the limit, holding a headless run to real time for nothing.
        m_fetchLimit?.Dispose();
        m_fetchLimit = null;
        if (IsDestroyed)
        {
            return;
        }

        if (fetch.IsCompletedSuccessfully)
        {
            m_activated = fetch.Result;
            m_isFetched.Value = true;
        }
        else
        {
            // A time-out counts as a failed fetch: nothing new was received.
            var reason = fetch.IsCanceled || fetch.Exception?.GetBaseException() is OperationCanceledException
                ? $"no answer within {m_config.WaitRemotesTimeout} s"
                : fetch.Exception?.GetBaseException().Message;
            Engine.Log.Warning($"Remote configuration fetch failed: {reason}; the last good values apply");
            m_isFetched.Value = false;
        }

        if (m_isFetched.Value && GetConfig(FirebaseConfig.GroupIdKey) is { Length: > 0 } group)
        {
            Hub.CustomEvent("ab_segment", new Dictionary<string, object?> { ["name"] = group }, AnalyticsType.Default, false);
        }

        m_isFetchTried.Value = true;
    }

    private void LoadDefaultConfigs()
    {
        var text = m_preferences.GetString(FirebaseConfig.DefaultConfigsKey);
        if (string.IsNullOrWhiteSpace(text))
        {
            return;
        }

        try
        {
            // Date parsing is off so that text that looks like a date stays a string; as a date
            // token it would fail the type check below and be lost.
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            if (JToken.ReadFrom(reader) is not JObject values)
            {
                // Thrown to reach the catch below, so that valid JSON of the wrong shape is put
                // aside just like broken JSON.
                throw new FormatException("not a JSON object");
            }

            foreach (var property in values.Properties())
            {
                // Values that are not strings are skipped: {"a":"1","b":2} loads only "a".
                if (property.Value.Type == JTokenType.String)
                {
                    m_defaultConfigs[property.Name] = (string)property.Value!;
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            // Kept aside, not overwritten: the next save writes only what this run learns.
            var aside = FirebaseConfig.DefaultConfigsKey + ".unreadable";
            m_preferences.SetString(aside, text);
            Engine.Log.Error($"The last good remote values under \"{FirebaseConfig.DefaultConfigsKey}\" are unreadable ({e.Message}); kept under \"{aside}\", starting without them");
        }
    }
}
