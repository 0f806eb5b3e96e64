/*
 * Runs the services emulator for one test, with its database and remote values in a temp folder so
 * that tests share no data. Create it with StartAsync, address it through the URL properties and
 * dispose it asynchronously.
 */
using Zarvo.ServicesEmulator;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>The services emulator on loopback with a database of its own.</summary>
public sealed class EmulatorFixture : IAsyncDisposable
{
    private EmulatorFixture(TempFolder folder, ServicesEmulatorApp app)
    {
        Folder = folder;
        App = app;
    }

    public TempFolder Folder { get; }

    public ServicesEmulatorApp App { get; }

    public Uri EventsUrl => new(App.BaseAddress, ServicesEmulatorApp.EventsPath);

    public Uri RemoteConfigUrl => new(App.BaseAddress, ServicesEmulatorApp.RemoteConfigPath);

    public Uri GeoUrl => new(App.BaseAddress, ServicesEmulatorApp.GeoPath);

    public static async Task<EmulatorFixture> StartAsync(Action<EmulatorOptions>? configure = null)
    {
        var folder = new TempFolder();
        var options = new EmulatorOptions { DatabasePath = folder.File("emulator.db"), RemoteValuesPath = folder.File("remote-values.json") };
        // Runs after the paths are set, so a test can replace them as well as other options.
        configure?.Invoke(options);
        return new EmulatorFixture(folder, await ServicesEmulatorApp.StartAsync(options));
    }

    public void WriteRemoteValues(string json) => File.WriteAllText(App.Options.RemoteValuesPath!, json);

    public async ValueTask DisposeAsync()
    {
        // The app stops before the folder goes, since its database file lives there.
        await App.DisposeAsync();
        Folder.Dispose();
    }
}
