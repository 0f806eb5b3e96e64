/*
 * Builds one settings object for the outside services from a JSON file and environment variables.
 * Load parses the file into a JSON tree, has a nested Reader pull typed, range-checked values out
 * of it by dotted path, lets non-empty key variables win over the file, and finally passes the
 * result through WithServices when a common base address is given. A bad file or field costs only
 * a log line and a default, so callers still get a usable object. Properties are set only at
 * construction, which is why WithServices builds a new instance.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zarvo.Analytics.Amplitude;
using Zarvo.Analytics.Privacy;
using Zarvo.Analytics.RemoteConfig;
using Zarvo.Platform.Logging;

namespace Zarvo.Analytics.Services;

/// <summary>
/// Keys, endpoints and switches of the outside services, from the game's settings file with the environment
/// over it (keys: ZARVO_AMPLITUDE_API_KEY, ZARVO_APPSFLYER_DEV_KEY; all endpoints at once: ZARVO_SERVICES_URL).
/// Keys are never logged.
/// </summary>
public sealed class ServicesSettings
{
    public const string AmplitudeKeyVariable = "ZARVO_AMPLITUDE_API_KEY";
    public const string AppsFlyerKeyVariable = "ZARVO_APPSFLYER_DEV_KEY";
    public const string ServicesUrlVariable = "ZARVO_SERVICES_URL";

    /// <summary>The emulator's and the real services' paths under one base address.</summary>
    public const string EventsPath = "2/httpapi";
    /// <summary>
    /// These paths carry no leading slash: with one, resolving against the base address would start
    /// from the host root and drop any path the base has.
    /// </summary>
    public const string RemoteConfigPath = "remote-config";
    public const string GeoPath = "geo";

    /// <summary>Where an endpoint left empty (the shipped settings) is turned on, for the log line saying it is off.</summary>
    public const string TurnOnHint = "in Content/Services/services.json, or all at once with --services URL or ZARVO_SERVICES_URL";

    public AmplitudeSettings Amplitude { get; init; } = new();

    public string RemoteConfigUrl { get; init; } = "";

    public FirebaseConfig RemoteConfig { get; init; } = new();

    public GeoSettings Geo { get; init; } = new();

    public AppsFlyerConfig AppsFlyer { get; init; } = new();

    public bool EnableUaEvents { get; init; } = true;

    /// <summary>The backends installed, by service name (Amplitude, AppMetrica, Appsflyer, Facebook, Firebase).</summary>
    public IReadOnlyList<AnalyticsType> Backends { get; init; } = new[] { AnalyticsType.Amplitude, AnalyticsType.AppMetrica, AnalyticsType.Appsflyer, AnalyticsType.Facebook, AnalyticsType.Firebase };

    public string AppVersion { get; init; } = "";

    /// <summary>Reads the file (a missing or broken one logs the problem and gives the defaults) and applies the environment.</summary>
    public static ServicesSettings Load(string path, Func<string, string?> environment, ILog log, string dataFolder)
    {
        // Stays empty when the file is missing or the read fails, so each lookup below finds
        // nothing and yields its default without a second error.
        JObject root = new();
        try
        {
            if (File.Exists(path))
            {
                // Date parsing is off because Json.NET would otherwise turn date-like strings into
                // Date tokens, which Text refuses as not being text.
                using var reader = new JsonTextReader(new StringReader(File.ReadAllText(path))) { DateParseHandling = DateParseHandling.None };
                // Valid JSON with another root, such as an array, is thrown into the catch below
                // and handled like malformed JSON.
                root = JToken.ReadFrom(reader) as JObject ?? throw new JsonException("the file is not a JSON object");
            }
            else
            {
                log.Warning($"Services settings {path} not found; no outside service is configured");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Services settings {path} cannot be read: {e.Message}; no outside service is configured");
        }

        var read = new Reader(root, path, log);
        // A variable that is set but empty counts as absent, so the file's key is used. When the
        // variable wins, the file's field is not read at all, and a wrong type there goes
        // unlogged.
        var amplitudeKey = environment(AmplitudeKeyVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : read.Text("amplitude.apiKey", "");
        var appsFlyerKey = environment(AppsFlyerKeyVariable) is { Length: > 0 } flyer ? flyer : read.Text("appsFlyer.devKey", "");
        var appVersion = read.Text("appVersion", "");
        // Amplitude's RetryDelaySeconds, RetryJitter, RetryMaxDelaySeconds and Platform are not
        // read from the file; they keep the defaults of AmplitudeSettings.
        var settings = new ServicesSettings
        {
            AppVersion = appVersion,
            Amplitude = new AmplitudeSettings
            {
                ApiKey = amplitudeKey,
                ProdUrl = read.Text("amplitude.prodUrl", ""),
                DevUrl = read.Text("amplitude.devUrl", ""),
                QueuePath = Path.Combine(dataFolder, "analytics", "amplitude-queue.jsonl"),
                QueueCapacity = read.Int("amplitude.queueCapacity", 10_000, 1, 1_000_000),
                BatchSize = read.Int("amplitude.batchSize", 100, 1, 2000),
                FlushIntervalSeconds = read.Number("amplitude.flushIntervalSeconds", 10, 0, 3600),
                RetryAttempts = read.Int("amplitude.retryAttempts", 6, 1, 100),
                AttemptTimeoutSeconds = read.Number("amplitude.attemptTimeoutSeconds", 15, 0.1, 600),
                FailureBackoffSeconds = read.Number("amplitude.failureBackoffSeconds", 30, 0, 3600),
                AppVersion = appVersion,
            },
            RemoteConfigUrl = read.Text("remoteConfig.url", ""),
            RemoteConfig = new FirebaseConfig
            {
                IsRemoteConfigEnable = read.Bool("remoteConfig.enabled", true),
                WaitRemotesTimeout = (float)read.Number("remoteConfig.waitTimeoutSeconds", 10, 0.1, 120),
            },
            Geo = new GeoSettings
            {
                Endpoint = read.Text("geo.url", ""),
                TimeoutSeconds = (float)read.Number("geo.timeoutSeconds", 5, 0.1, 120),
            },
            AppsFlyer = new AppsFlyerConfig
            {
                Key = appsFlyerKey,
                AppId = new ApplicationId { BundleId = read.Text("appsFlyer.bundleId", ""), AppstoreAppId = read.Text("appsFlyer.appstoreAppId", "") },
                IsDebugging = read.Bool("appsFlyer.debug", false),
            },
            EnableUaEvents = read.Bool("uaEvents", true),
            Backends = read.Backends("backends"),
        };

        // Applied last, so the common address replaces endpoints the file has set.
        return environment(ServicesUrlVariable) is { Length: > 0 } url ? settings.WithServices(url, log) : settings;
    }

    /// <summary>Every endpoint under one base address (the local emulator, say); a bad address is logged and changes nothing.</summary>
    public ServicesSettings WithServices(string baseUrl, ILog log)
    {
        var uri = ServiceEndpoint.Parse(baseUrl, out var problem);
        if (uri == null)
        {
            log.Error($"Services address {problem}; the configured endpoints stay");
            return this;
        }

        // Resolving a relative path replaces whatever follows the last slash. With base path
        // /mock, "geo" would give /geo; with /mock/ it gives /mock/geo.
        var root = uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
        // Copied by hand: a property added to this class or to AmplitudeSettings must be added
        // here too, or it falls back to its default whenever a common address is used. ProdUrl,
        // RemoteConfigUrl and the Geo endpoint are rebuilt; the other values carry over, with
        // RemoteConfig, AppsFlyer and Backends shared by both instances.
        return new ServicesSettings
        {
            AppVersion = AppVersion,
            Amplitude = new AmplitudeSettings
            {
                ApiKey = Amplitude.ApiKey,
                ProdUrl = new Uri(root, EventsPath).AbsoluteUri,
                DevUrl = Amplitude.DevUrl,
                QueuePath = Amplitude.QueuePath,
                QueueCapacity = Amplitude.QueueCapacity,
                BatchSize = Amplitude.BatchSize,
                FlushIntervalSeconds = Amplitude.FlushIntervalSeconds,
                RetryAttempts = Amplitude.RetryAttempts,
                RetryDelaySeconds = Amplitude.RetryDelaySeconds,
                RetryJitter = Amplitude.RetryJitter,
                RetryMaxDelaySeconds = Amplitude.RetryMaxDelaySeconds,
                AttemptTimeoutSeconds = Amplitude.AttemptTimeoutSeconds,
                FailureBackoffSeconds = Amplitude.FailureBackoffSeconds,
                AppVersion = Amplitude.AppVersion,
                Platform = Amplitude.Platform,
            },
            RemoteConfigUrl = new Uri(root, RemoteConfigPath).AbsoluteUri,
            RemoteConfig = RemoteConfig,
            Geo = new GeoSettings { Endpoint = new Uri(root, GeoPath).AbsoluteUri, TimeoutSeconds = Geo.TimeoutSeconds },
            AppsFlyer = AppsFlyer,
            EnableUaEvents = EnableUaEvents,
            Backends = Backends,
        };
    }

    /// <summary>Reads dotted fields, logging a wrong one by file and field and keeping its default.</summary>
    private sealed class Reader
    {
        /// <summary>
        /// Never null; an empty object stands for a file that gave nothing.
        /// </summary>
        private readonly JObject m_root;
        private readonly string m_path;
        private readonly ILog m_log;

        public Reader(JObject root, string path, ILog log)
        {
            m_root = root;
            m_path = path;
            m_log = log;
        }

        /// <summary>
        /// An empty string in the file is a valid value and is returned as such. A bare number such
        /// as 123 is not converted to text; it is logged and the fallback is used.
        /// </summary>
        public string Text(string field, string fallback) => Get(field) switch
        {
            null => fallback,
            { Type: JTokenType.String } token => ((string)token!).Trim(),
            _ => Wrong(field, "text", fallback),
        };

        public bool Bool(string field, bool fallback) => Get(field) switch
        {
            null => fallback,
            { Type: JTokenType.Boolean } token => (bool)token,
            _ => Wrong(field, "true or false", fallback),
        };

        /// <summary>
        /// Both bounds are inclusive, and whole numbers are accepted as well as fractions. An
        /// out-of-range value is not clamped: geo.timeoutSeconds of 0 lies below 0.1, so the result
        /// is the default 5.
        /// </summary>
        public double Number(string field, double fallback, double min, double max)
        {
            var token = Get(field);
            if (token == null)
            {
                return fallback;
            }

            if (token.Type is JTokenType.Integer or JTokenType.Float && (double)token is var value && value >= min && value <= max)
            {
                return value;
            }

            // Invariant formatting keeps the bound as 0.1 in the log on machines whose culture
            // writes 0,1.
            return Wrong(field, $"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}", fallback);
        }

        /// <summary>
        /// Only integer tokens pass, so 100.0 is refused. As in Number, nothing is clamped: a
        /// batchSize of 5000 exceeds 2000 and gives 100.
        /// </summary>
        public int Int(string field, int fallback, int min, int max)
        {
            var token = Get(field);
            if (token == null)
            {
                return fallback;
            }

            // Compared as a long before narrowing, so 5000000000 fails the range check instead of
            // wrapping in the cast to int.
            if (token.Type == JTokenType.Integer && (long)token is var value && value >= min && value <= max)
            {
                return (int)value;
            }

            return Wrong(field, $"a whole number from {min} to {max}", fallback);
        }

        /// <summary>
        /// A missing field or a non-array gives the full default list, but an empty array gives an
        /// empty list, which means no backends. Bad names are dropped one by one: ["amplitude",
        /// "other"] yields Amplitude alone. Order and repeats stay as written.
        /// </summary>
        public IReadOnlyList<AnalyticsType> Backends(string field)
        {
            // The property's initial value serves as both the fallback and the list of accepted
            // services, so a new service must be added there before the file can name it.
            var all = new ServicesSettings().Backends;
            var token = Get(field);
            if (token == null)
            {
                return all;
            }

            if (token is not JArray names)
            {
                return Wrong(field, "a list of service names", all);
            }

            var list = new List<AnalyticsType>();
            foreach (var name in names)
            {
                // Case is ignored. Enum.TryParse also accepts numeric text, so the Contains check
                // is what rejects values outside the accepted list.
                if (name.Type == JTokenType.String && Enum.TryParse<AnalyticsType>((string)name!, true, out var type) && all.Contains(type))
                {
                    list.Add(type);
                }
                else
                {
                    m_log.Error($"Services settings {m_path}: field \"{field}\" names an unknown service {name.ToString(Formatting.None)}; it is left out");
                }
            }

            return list;
        }

        /// <summary>
        /// Walks one object level per dotted part, matching names case-sensitively. A missing part,
        /// or a parent that is not an object, makes the rest of the walk null: with "amplitude": 5,
        /// amplitude.apiKey counts as absent and is not logged as wrong.
        /// </summary>
        private JToken? Get(string field)
        {
            JToken? token = m_root;
            foreach (var part in field.Split('.'))
            {
                token = (token as JObject)?[part];
            }

            // An explicit JSON null is treated like a missing field, so it selects the default
            // silently.
            return token is { Type: JTokenType.Null } ? null : token;
        }

        /// <summary>
        /// Returns the fallback so that callers can log and answer in a single expression, such as
        /// a switch arm.
        /// </summary>
        private T Wrong<T>(string field, string expected, T fallback)
        {
            // The value itself is not repeated: the field may hold a key.
            m_log.Error($"Services settings {m_path}: field \"{field}\" must be {expected}; the default is used");
            return fallback;
        }
    }
}
