/*
 * Checks that the command which shows an interstitial completes exactly once, and with which
 * result. A close gives true, while a show failure, a refused show or an expired time limit gives
 * false. Run builds the command through its factory, collects each completion in m_results and
 * executes it, so a test can then play reports or move the clock and compare the whole list.
 */
using Zarvo.Ads;
using Zarvo.Ads.Simulator;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Tests.Ads;

public sealed class ShowInterstitialCommandTests : IDisposable
{
    private readonly AdsRig m_rig = new();
    private readonly ScriptedAdManager m_manager;
    private readonly List<bool> m_results = new();

    public ShowInterstitialCommandTests()
    {
        m_manager = m_rig.Manager();
    }

    [Theory]
    [InlineData("inter closed", true)]
    [InlineData("inter show failed:1037", false)]
    public void A_shown_interstitial_completes_on_its_close_or_its_failure(string report, bool expected)
    {
        Run("after_result_screen");
        Assert.Empty(m_results);

        m_manager.Report(report);
        // A further report after the end must not complete the command again, so the list keeps
        // one entry.
        m_manager.Report("inter closed");

        Assert.Equal([expected], m_results);
    }

    [Fact]
    public void None_shown_completes_false_at_once()
    {
        m_manager.InterstitialReady = false;
        Run("after_result_screen");
        Assert.Equal([false], m_results);
    }

    [Fact]
    public void An_interstitial_that_never_ends_is_given_up_after_the_time_limit()
    {
        Run("after_result_screen", 10);
        m_rig.Seconds(9.9);
        Assert.Empty(m_results);
        // Brings the total to 10.1 seconds, just past the limit of 10; at 9.9 the command was
        // still waiting.
        m_rig.Seconds(0.2);
        Assert.Equal([false], m_results);
        Assert.True(m_rig.Capture.Contains(LogLevel.Warning, "reported neither its close nor a failure"));

        // The close arrives after the command gave up, and must not add a second result.
        m_manager.Report("inter closed");
        Assert.Equal([false], m_results);
    }

    [Fact]
    public void The_simulator_closing_inside_the_call_completes_true_at_once()
    {
        var simulator = new ZarvoAdsSimulator(new ZarvoAdsSimulationConfig(), m_rig.Clock, m_rig.Log);
        var command = new ShowInterstitialCommand(simulator, "after_result_screen", m_rig.Clock, m_rig.Log);
        // The simulator closes the interstitial during Execute, so the handler has to be in place
        // before that call.
        command.Completed += (_, ok) => m_results.Add(ok);
        command.Execute();
        Assert.Equal([true], m_results);
    }

    public void Dispose() => m_rig.Dispose();

    private void Run(string placement, double limit = ShowInterstitialCommand.DefaultTimeLimit)
    {
        var command = new ShowInterstitialCommand.Factory(m_manager, m_rig.Clock, m_rig.Log).Create(placement, limit);
        command.Completed += (_, ok) => m_results.Add(ok);
        command.Execute();
    }
}
