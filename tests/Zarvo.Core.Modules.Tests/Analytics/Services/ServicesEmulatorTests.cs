/*
 * Tests the services emulator from two sides: as a separate process that must fail cleanly when
 * its port is taken, and in process through the control route that accepts fault rules. The first
 * starts the built program with its own working and data folders and judges it by output, exit
 * code and the files it leaves. The second posts rules over HTTP, then asks the fault list
 * directly whether each was stored.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zarvo.Core.Modules.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Analytics.Services;

/// <summary>The services emulator's own program and its control routes.</summary>
public sealed class ServicesEmulatorTests
{
    [Fact]
    public async Task On_a_busy_port_the_emulator_says_so_in_one_line_exits_1_and_keeps_its_data_outside_the_folder_it_runs_in()
    {
        using var folder = new TempFolder();
        var workingDirectory = Directory.CreateDirectory(folder.File("checkout")).FullName;
        var data = Directory.CreateDirectory(folder.File("data")).FullName;
        // Port 0 lets the system pick a free port, and the listener holds it until the test ends,
        // so the child process cannot bind it.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        // On Unix, .NET takes the local application data folder from this variable, which steers
        // the emulator's database into the test's folder.
        start.Environment["XDG_DATA_HOME"] = data;
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Zarvo.ServicesEmulator.dll"), "--url", $"http://127.0.0.1:{port}", "--remote-values", folder.File("none.json") })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Both streams are read from the start, before waiting for the exit; a child blocked on a
        // full pipe would never end.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
        {
            await process.WaitForExitAsync(limit.Token);
        }

        // The missing remote values file has its own line; the port is the one that ends the run.
        var lines = ((await output) + (await errors)).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("remote values file", StringComparison.Ordinal)).ToList();
        Assert.Equal(1, process.ExitCode);
        var line = Assert.Single(lines);
        // Only the text up to the parenthesis is compared; the reason inside it is left open.
        Assert.StartsWith($"services emulator: cannot listen on http://127.0.0.1:{port} (", line, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(workingDirectory));
        // The database exists although listening failed, so a run that ends on a busy port still
        // creates its data folder.
        Assert.True(File.Exists(Path.Combine(data, "Zarvo", "ServicesEmulator", "services-emulator.db")));
    }

    /// <summary>
    /// The four accepted values are the three route names and the wildcard. "event" and
    /// "remote-config" are near misses, which must be refused rather than stored as rules that
    /// match nothing.
    /// </summary>
    [Theory]
    [InlineData("events", HttpStatusCode.OK)]
    [InlineData("config", HttpStatusCode.OK)]
    [InlineData("geo", HttpStatusCode.OK)]
    [InlineData("*", HttpStatusCode.OK)]
    [InlineData("event", HttpStatusCode.BadRequest)]
    [InlineData("remote-config", HttpStatusCode.BadRequest)]
    [InlineData("", HttpStatusCode.BadRequest)]
    public async Task A_fault_rule_naming_an_unknown_route_is_refused_with_a_message(string route, HttpStatusCode expected)
    {
        await using var emulator = await EmulatorFixture.StartAsync();
        using var http = new HttpClient();
        var rule = new StringContent($"{{\"route\":\"{route}\",\"status\":500}}", Encoding.UTF8, "application/json");

        using var answer = await http.PostAsync(new Uri(emulator.App.BaseAddress, "control/faults"), rule);

        Assert.Equal(expected, answer.StatusCode);
        if (expected == HttpStatusCode.BadRequest)
        {
            Assert.Contains($"unknown route '{route}'", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            // A refused rule must leave no trace, neither under the name it gave nor under a real
            // route.
            Assert.Null(emulator.App.Faults.Take(route));
            Assert.Null(emulator.App.Faults.Take("events"));
        }
        else
        {
            // A wildcard rule has no route of its own to ask for, so it is taken through "geo" to
            // show that it matches a real one.
            Assert.NotNull(emulator.App.Faults.Take(route == "*" ? "geo" : route));
        }
    }
}
