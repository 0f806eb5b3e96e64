/*
 * Plays the game in a child process against an https emulator, once with a certificate that
 * process can verify and once for each kind it must refuse. The constructor makes a throwaway
 * authority and writes it out as the child's trust store; Issue makes a server certificate, signed
 * by that authority or by itself. Run starts the emulator with the certificate, waits for the game
 * to exit, and gathers its exit code, output, log and what the emulator received into an HttpsRun
 * for the tests to judge.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Zarvo.App;
using Zarvo.ServicesEmulator;

namespace Zarvo.Game.Tests.App;

/// <summary>
/// The game, as its own process, against the emulator speaking https. The test's certificate authority is trusted
/// by that process only, through the trust store its environment names (SSL_CERT_FILE, read by OpenSSL); the game
/// itself checks certificates as it always does.
/// </summary>
public sealed class HttpsServicesTests : IDisposable
{
    /// <summary>
    /// One reading of the clock serves all the validity periods, so the authority's and the server
    /// certificates' dates are measured from the same instant.
    /// </summary>
    private static readonly DateTimeOffset Now = GameComposition.UtcClock.GetUtcNow();

    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "zarvo-https-" + Guid.NewGuid().ToString("N"));
    private readonly RSA m_authorityKey = RSA.Create(2048);
    private readonly X509Certificate2 m_authority;

    public HttpsServicesTests()
    {
        Directory.CreateDirectory(m_folder);
        var request = new CertificateRequest("CN=Zarvo Test Authority", m_authorityKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Marks the certificate as an authority. No path length is set, so the 0 has no effect.
        // CertificateRequest.Create refuses an issuer that lacks this mark, or whose key usage
        // leaves out certificate signing.
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        // The period must enclose that of each certificate signed with it, or
        // CertificateRequest.Create throws. The widest needs are 20 days back, for the expired
        // case, and 10 days ahead; 60 and 30 cover both.
        m_authority = request.CreateSelfSigned(Now.AddDays(-60), Now.AddDays(30));
        File.WriteAllText(Path.Combine(m_folder, "authority.pem"), m_authority.ExportCertificatePem());
        Directory.CreateDirectory(Path.Combine(m_folder, "no-other-authorities"));
    }

    public void Dispose()
    {
        m_authority.Dispose();
        m_authorityKey.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    [Fact]
    public async Task Uploads_remote_values_and_geolocation_go_through_https_with_a_trusted_certificate()
    {
        using var certificate = Issue("127.0.0.1", Now.AddDays(-1), Now.AddDays(10), selfSigned: false);

        var run = await Run(certificate);

        // The game's output is the failure message, so a child that crashed shows its reason in
        // the test result.
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.NotEmpty(run.Stored);
        Assert.Contains("[event_appmetrica] remote_config_applied", run.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("Remote configuration fetch failed", run.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("Geolocation look-up failed", run.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("Amplitude upload", run.Log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each name picks an arm of the switch in the test below. The last arm is the default, so a
    /// name added here without an arm of its own would be tested as self-signed.
    /// </summary>
    public static TheoryData<string> Refused => new() { "another host name", "expired", "self-signed" };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_certificate_the_game_cannot_trust_is_refused_once_per_service_and_the_events_stay_queued(string kind)
    {
        using var certificate = kind switch
        {
            "another host name" => Issue("elsewhere.example", Now.AddDays(-1), Now.AddDays(10), selfSigned: false),
            "expired" => Issue("127.0.0.1", Now.AddDays(-20), Now.AddDays(-1), selfSigned: false),
            _ => Issue("127.0.0.1", Now.AddDays(-1), Now.AddDays(10), selfSigned: true),
        };

        var run = await Run(certificate);

        // Refused services must not stop the game: it still plays its frames and exits with 0.
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Empty(run.Stored);
        // No route was answered at all, so the connection ended before any request, and with it
        // any event data, was sent.
        Assert.Empty(run.Requests);
        // Each service tells it once, as a refused secure connection (not, say, one refused outright).
        foreach (var told in new[] { "Remote configuration fetch failed", "Geolocation look-up failed", "Amplitude upload of" })
        {
            // Assert.Single fails on none and on two or more, so a service that repeats its
            // message at each retry fails here; the one matching line is returned for the next
            // check.
            var line = Assert.Single(run.Lines, l => l.Contains(told, StringComparison.Ordinal));
            Assert.Contains("SSL connection could not be established", line, StringComparison.Ordinal);
        }

        Assert.DoesNotContain("remote_config_applied", run.Log, StringComparison.Ordinal);
        // Single throws unless there is exactly one queue file under the test's folder. Finding an
        // insert_id in it shows that the unsent events were kept on disk.
        var queue = Directory.EnumerateFiles(m_folder, "amplitude-queue.jsonl", SearchOption.AllDirectories).Single();
        Assert.Contains("\"insert_id\"", File.ReadAllText(queue), StringComparison.Ordinal);
    }

    private X509Certificate2 Issue(string name, DateTimeOffset from, DateTimeOffset until, bool selfSigned)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=" + name, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        if (IPAddress.TryParse(name, out var ip))
        {
            names.AddIpAddress(ip);
        }
        else
        {
            names.AddDnsName(name);
        }

        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment, false));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        X509Certificate2 issued;
        if (selfSigned)
        {
            issued = request.CreateSelfSigned(from, until);
        }
        else
        {
            request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(m_authority, false, false));
            using var bare = request.Create(m_authority, from, until, RandomNumberGenerator.GetBytes(8));
            // Create signs the public part only and returns a certificate without a private key;
            // the key is joined to a copy here. CreateSelfSigned returns one that already has it.
            issued = bare.CopyWithPrivateKey(key);
        }

        // The server needs its key in a form it can use; a round trip through PKCS#12 gives one.
        using (issued)
        {
            // The loaded certificate is a separate object, so disposing the issued one does not
            // touch it. The caller owns the result and disposes it.
            return X509CertificateLoader.LoadPkcs12(issued.Export(X509ContentType.Pkcs12), null);
        }
    }

    private async Task<HttpsRun> Run(X509Certificate2 certificate)
    {
        var data = Path.Combine(m_folder, "emulator");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "remote-values.json"), "{}");
        await using var emulator = await ServicesEmulatorApp.StartAsync(new EmulatorOptions
        {
            DatabasePath = Path.Combine(data, "emulator.db"),
            RemoteValuesPath = Path.Combine(data, "remote-values.json"),
            Certificate = certificate,
        });
        // Guards the tests' meaning: over plain http the good case would pass without any
        // certificate being checked.
        Assert.Equal(Uri.UriSchemeHttps, emulator.BaseAddress.Scheme);

        var log = Path.Combine(m_folder, "game", "zarvo.log");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Zarvo.Launcher.dll"), "--headless", "--frames", (60 * 45).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--services", emulator.BaseAddress.ToString(), "--prefs", Path.Combine(m_folder, "game", "prefs.json"), "--log", log,
        })
        {
            start.ArgumentList.Add(argument);
        }

        // This process's trust store alone: the test's authority, and no folder of others.
        start.Environment["SSL_CERT_FILE"] = Path.Combine(m_folder, "authority.pem");
        start.Environment["SSL_CERT_DIR"] = Path.Combine(m_folder, "no-other-authorities");
        using var process = Process.Start(start)!;
        // Both streams are read from the start, before the wait. A child that fills a pipe nobody
        // reads would block on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        var text = File.Exists(log) ? await File.ReadAllTextAsync(log) : string.Empty;
        // Copied into a list, like the event count below, because the emulator is disposed when
        // this method returns.
        var answered = emulator.Requests.Select(r => r.Route).ToList();
        return new HttpsRun(process.ExitCode, await output + await errors, text, emulator.Store.Events().Count, answered);
    }

    private sealed record HttpsRun(int ExitCode, string Output, string Log, int StoredCount, IReadOnlyList<string> Requests)
    {
        /// <summary>
        /// Turns the count into a sequence of that length, so that Assert.Empty and Assert.NotEmpty
        /// can be used on it; the zeros carry no meaning.
        /// </summary>
        public IEnumerable<int> Stored => Enumerable.Repeat(0, StoredCount);

        public IEnumerable<string> Lines => Log.Split('\n');
    }
}
