/*
 * Checks the geolocation look-up at two levels: Parse alone on literal answers, and the whole boot
 * step against a local services emulator. The boot tests set up the emulator first, then create a
 * rig, call Start and drive the waiters to their end. Whatever goes wrong, the boot must finish in
 * time with data that claims no region.
 */
using Zarvo.Analytics.Privacy;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.ServicesEmulator;

namespace Zarvo.Core.Modules.Tests.Analytics.Privacy;

public sealed class IpApiServiceTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before each test on a new instance, so faults and
    /// options added by one test do not reach another.
    /// </summary>
    private EmulatorFixture m_emulator = null!;

    public async Task InitializeAsync() => m_emulator = await EmulatorFixture.StartAsync();

    public async Task DisposeAsync() => await m_emulator.DisposeAsync();

    [Theory]
    [InlineData("DE", "DE", true, false)]
    [InlineData("GB", "GB", true, false)]
    [InlineData("CN", "CN", false, true)]
    [InlineData("US", "US", false, false)]
    [InlineData("de", "DE", true, false)]
    public void A_country_code_gives_the_consent_region_and_china_flags(string answered, string code, bool inEu, bool inCn)
    {
        // Doubled braces are literal ones in an interpolated string, so the first row parses
        // {"country":"Somewhere","cc":"DE"}. The last row shows that a lower-case code is raised
        // to upper case, and the GB row that InEu covers more than the member states.
        var (data, problem) = IpApiService.Parse($"{{\"country\":\"Somewhere\",\"cc\":\"{answered}\"}}");

        Assert.Null(problem);
        Assert.Equal(code, data!.CountryCode);
        Assert.Equal(inEu, data.InEu);
        Assert.Equal(inCn, data.InCn);
        Assert.True(data.IsInited);
        Assert.Equal("Somewhere", data.Country);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("{\"cc\":\"DEU\"}")]
    [InlineData("{\"cc\":\"D1\"}")]
    [InlineData("{\"cc\":\"ÄÖ\"}")]
    [InlineData("{\"cc\":7}")]
    [InlineData("<html>")]
    public void An_answer_without_a_two_letter_code_is_refused(string text)
    {
        // The rows cover a null document, a wrong root type, a missing code, a wrong length, a
        // digit, letters outside A to Z, a number instead of text, and text that is not JSON. Each
        // must give a problem and no data.
        var (data, problem) = IpApiService.Parse(text);

        Assert.Null(data);
        Assert.NotNull(problem);
    }

    public static TheoryData<string> Faults => new() { "500", "429", "garbage", "hang" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_look_up_ends_the_boot_step_within_its_limit_with_every_flag_false(string fault)
    {
        // The last arm takes "hang" and also any name it does not know, so a new entry in Faults
        // needs its own arm here or it would run as a hang.
        m_emulator.App.Faults.Add(fault switch
        {
            "500" => new FaultRule { Route = "geo", Status = 500 },
            "429" => new FaultRule { Route = "geo", Status = 429 },
            "garbage" => new FaultRule { Route = "geo", Garbage = true },
            _ => new FaultRule { Route = "geo", Hang = true },
        });
        using var rig = new ServicesRig(m_emulator);
        if (fault == "hang")
        {
            // A hanging route gives no answer to wait for, so a short real-time patience keeps the
            // test quick.
            rig.GeoPatience = TimeSpan.FromMilliseconds(20);
        }

        rig.Start();

        var took = rig.RunWaiters();

        // A null result would mean that the waiters did not finish.
        Assert.NotNull(took);
        // The half second on top of the configured time-out leaves room for the steps around the
        // look-up. The long message prints the start of the trace and the log without event lines,
        // to show where the time went.
        Assert.True(took!.Value <= rig.Settings.Geo.TimeoutSeconds + 0.5, string.Join("\n", rig.Trace.Take(40)) + string.Join("\n", rig.Capture.Entries.Select(e => e.Message).Where(m => !m.StartsWith("[event", StringComparison.Ordinal))));
        // GeoData must exist even after a failure, so its readers get an object with false flags
        // and not null.
        var data = rig.Geo.GeoData!;
        Assert.False(data.IsInited);
        Assert.False(data.InEu);
        Assert.False(data.InCn);
        Assert.Contains(rig.Capture.Messages(Zarvo.Platform.Logging.LogLevel.Warning), m => m.StartsWith("Geolocation look-up failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_good_answer_is_kept_for_the_game()
    {
        // The answer is set before Start, so the look-up cannot run against the emulator's default
        // country.
        m_emulator.App.Options.GeoCountryCode = "FR";
        m_emulator.App.Options.GeoCountry = "France";
        using var rig = new ServicesRig(m_emulator);
        rig.Start();

        Assert.NotNull(rig.RunWaiters());

        Assert.Equal("FR", rig.Geo.GeoData!.CountryCode);
        Assert.True(rig.Geo.GeoData.InEu);
        Assert.True(rig.Geo.GeoData.IsInited);
    }
}
