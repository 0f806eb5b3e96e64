using Zarvo.Analytics;
using Zarvo.Analytics.Privacy;
using Zarvo.Analytics.RemoteConfig;
using Zarvo.Analytics.Services;
using Zarvo.Platform;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Preferences;

namespace Zarvo.App;

/// <summary>
/// Analytics, remote configuration and geolocation, from Content/Services/services.json with the environment
/// over it and --services over both.
/// </summary>
public static class ServicesInstallers
{
    public static string SettingsPath => Path.Combine(AppContext.BaseDirectory, "Content", "Services", "services.json");

    public static IEnumerable<IInstaller> Create(Engine engine, GameOptions options, IPreferences preferences)
    {
        var settings = ServicesSettings.Load(SettingsPath, Environment.GetEnvironmentVariable, engine.Log, options.DataFolder);
        if (options.ServicesUrl != null)
        {
            settings = settings.WithServices(options.ServicesUrl, engine.Log);
        }

        // The process-wide hub is the one the container hands out: one object, reached one way.
        yield return new ZarvoAdsInstaller(engine, settings, preferences, options.DataFolder, ZarvoAdsAnalytics.Instance);
        yield return new FirebaseInstaller(engine, settings, preferences, options.DataFolder);
        yield return new GeoInstaller(engine, settings, preferences, options.DataFolder);
        yield return new IdfaInstaller();
    }
}
