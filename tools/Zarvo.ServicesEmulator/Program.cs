/*
 * Turns the command line into EmulatorOptions, then either writes generated events into the
 * database and ends, or runs the emulator until it is told to stop. Defaults are set first, so an
 * option only replaces what it names, and a repeated option keeps its last value. The exit code is
 * 2 for a refused option, 1 when the address can't be listened on and 0 otherwise. Ctrl+C and
 * SIGTERM both complete one task, after which the emulator is disposed on the way out.
 */
using System.Globalization;
using Zarvo.ServicesEmulator;

// Starts the services emulator until Ctrl+C: dotnet run --project tools/Zarvo.ServicesEmulator -- [options]
#pragma warning disable RS0030 // the program is where the machine's clock is chosen
var options = new EmulatorOptions { RemoteValuesPath = Path.Combine(AppContext.BaseDirectory, "remote-values.json"), Clock = TimeProvider.System, DatabasePath = DefaultDatabasePath() };
#pragma warning restore RS0030
// The remote values editor checks level lists against these two files; no option below changes
// their paths.
options.LevelTablePath = Path.Combine(AppContext.BaseDirectory, "GameContent", "LevelsConfigAddressable.json");
options.AuthoredLevelsPath = Path.Combine(AppContext.BaseDirectory, "GameContent", "LevelsConfig.json");
var url = "http://127.0.0.1:5080";
int? generate = null;
for (var i = 0; i < args.Length; i++)
{
    // Moves the loop's own index on, so the value isn't read as an option next. At the end of the
    // arguments the index stays put, and the error names the option that lacks its value.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--url": url = Next(); break;
        case "--db": options.DatabasePath = Next(); break;
        case "--remote-values": options.RemoteValuesPath = Next(); break;
        case "--geo-cc": options.GeoCountryCode = Next(); break;
        case "--geo-country": options.GeoCountry = Next(); break;
        case "--max-events": options.MaxEventsPerRequest = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--require-key-from-env": options.ApiKey = Environment.GetEnvironmentVariable(Next()); break;
        case "--dashboard-token-from-env":
            var variable = Next();
            options.DashboardToken = Environment.GetEnvironmentVariable(variable);
            // Stops here because a misspelt variable name would otherwise start the emulator with
            // no token to ask for.
            if (string.IsNullOrEmpty(options.DashboardToken))
            {
                Console.Error.WriteLine($"--dashboard-token-from-env: the variable {variable} is not set or empty; set it to the token the dashboard must ask for");
                return 2;
            }

            break;
        case "--generate":
            var events = Next();
            // NumberStyles.None takes digits only, so "+5", "1,000" and " 5" are refused, as is a
            // number too large for an int; 0 parses and is caught by the second test.
            if (!int.TryParse(events, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
            {
                Console.Error.WriteLine($"--generate needs a whole number of events above 0, not '{events}'");
                return 2;
            }

            generate = n;
            break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}; options: --url URL --db FILE --remote-values FILE --geo-cc CC --geo-country NAME --max-events N --require-key-from-env VAR --dashboard-token-from-env VAR --generate N");
            return 2;
    }
}

if (options.RemoteValuesPath != null)
{
    // Made absolute once, so messages show the real place and later reads don't depend on the
    // working directory.
    options.RemoteValuesPath = Path.GetFullPath(options.RemoteValuesPath);
    if (!File.Exists(options.RemoteValuesPath))
    {
        // Only a warning: the file is looked up again on each fetch, so it may be created while
        // the emulator runs.
        Console.Error.WriteLine($"remote values file {options.RemoteValuesPath} not found; remote configuration answers no values until it exists");
    }
}

if (generate is { } count)
{
    // Made-up events for the dashboard's measures; the program writes them and exits without listening.
    using var store = new EventStore(options.DatabasePath);
    var written = Zarvo.ServicesEmulator.Dashboard.EventGenerator.Write(store, count, options.Clock.GetUtcNow().ToUnixTimeMilliseconds());
    Console.WriteLine($"Wrote {written} generated events into {Path.GetFullPath(options.DatabasePath)}");
    return 0;
}

ServicesEmulatorApp emulator;
try
{
    // By the time a failed start throws, StartAsync has closed the store and the web application,
    // so the catch has only to report.
    emulator = await ServicesEmulatorApp.StartAsync(options, url, quiet: false);
}
catch (IOException e)
{
    Console.Error.WriteLine($"services emulator: cannot listen on {url} ({e.Message}); another program may use that port: stop it or choose another with --url");
    return 1;
}

// Ties disposal to leaving the program, so the database is closed after the wait below ends.
await using var running = emulator;
Console.WriteLine($"Services emulator on {emulator.BaseAddress} (dashboard {new Uri(emulator.BaseAddress, Zarvo.ServicesEmulator.Dashboard.DashboardPages.Root)}, events {ServicesEmulatorApp.EventsPath}, remote values {ServicesEmulatorApp.RemoteConfigPath}, geo {ServicesEmulatorApp.GeoPath}); data in {Path.GetFullPath(options.DatabasePath)}; remote values from {options.RemoteValuesPath}");
var done = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    // Without this the runtime would end the process at once and skip the disposal.
    e.Cancel = true;
    // TrySetResult, because a second Ctrl+C or a SIGTERM after it must not throw on a task already
    // completed.
    done.TrySetResult();
};
// The registration must stay alive during the wait, as disposing it would restore the default
// handling of the signal.
using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, signal =>
{
    signal.Cancel = true;
    done.TrySetResult();
});
await done.Task;
return 0;

// The data stays with the user, out of the source tree the emulator is run from.
static string DefaultDatabasePath()
{
    // The Create option matters where the folder doesn't exist yet: GetFolderPath would otherwise
    // return an empty string and the path would become relative. This runs before the options are
    // read, so the folder is made even when --db names another file.
    var folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Zarvo", "ServicesEmulator");
    Directory.CreateDirectory(folder);
    return Path.Combine(folder, "services-emulator.db");
}
