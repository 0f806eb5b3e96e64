/*
 * Drives the ads simulator with its on-screen cards attached and checks what the cards show, when
 * they leave and which callbacks run. The constructor builds a host, the cards and a simulator
 * that uses them as its screen; each test then asks the simulator for an ad and steps frames.
 * Rewarded requests go through Request, whose callbacks write to a shared list that the tests
 * compare whole.
 */
using Zarvo.Ads;
using Zarvo.Ads.Simulator;
using Zarvo.Game.Ads;
using Zarvo.Platform.Reactive;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Game.Tests.Game.Ads;

public sealed class SimulatedAdCardsTests : IDisposable
{
    /// <summary>
    /// Each frame advances 0.1 s, so the 2 s video configured below lasts about 20 frames.
    /// </summary>
    private readonly TestHost m_t = new(0.1f);
    private readonly ZarvoAdsSimulationConfig m_config = new() { DelayToEndAds = 2f };
    private readonly ZarvoAdsSimulator m_simulator;
    private readonly SimulatedAdCards m_cards;
    private readonly List<string> m_calls = new();

    public SimulatedAdCardsTests()
    {
        m_t.Engine.Screen.Width = 540;
        m_t.Engine.Screen.Height = 960;
        m_t.Frames(1);
        m_cards = SimulatedAdCards.Create(m_t.Engine);
        var clock = new AdsClock(m_t.Engine.Services.Get<EngineReactive>().RealTime);
        m_simulator = new ZarvoAdsSimulator(m_config, clock, m_t.Engine.Log) { Screen = m_cards };
        m_t.Frames(1);
    }

    [Fact]
    public void The_rewarded_card_fills_its_bar_over_the_video_and_goes_when_it_pays()
    {
        Request();
        m_t.Frames(10);

        Assert.Equal(SimulatedAdCardKind.Rewarded, m_cards.Showing);
        Assert.Equal(SimulatedAdCards.RewardedTitle, m_cards.TitleText);
        Assert.Equal("Placement: coins_multiplier", m_cards.PlacementText);
        // Ten frames are 1.0 s of the 2 s video: the bar stands near 0.5 and 1.0 s is left.
        Assert.InRange(m_cards.BarFill, 0.45f, 0.55f);
        Assert.Equal("Reward in 1.0 s", m_cards.StatusText);

        // This makes 21 frames, 2.1 s in all, which carries the video just past its end.
        m_t.Frames(11);

        Assert.Equal(SimulatedAdCardKind.None, m_cards.Showing);
        Assert.Equal(["success"], m_calls);
    }

    [Fact]
    public void Tapping_close_on_the_rewarded_card_ends_the_video_unpaid()
    {
        Request();
        m_t.Frames(5);
        var bounds = m_cards.CloseButton!.SceneObject.GetComponent<Zarvo.Platform.UI.RectTransform>()!.ScreenBounds.Center;

        // UI bounds count from the bottom left, the pointer from the top left.
        var close = new System.Numerics.Vector2(bounds.X, m_t.Engine.Screen.Height - bounds.Y);
        var now = m_t.Engine.Time.FrameCount;
        // Input is scheduled by frame number: the press lands on the next frame and the release on
        // the one after, both within the three frames run below.
        m_t.Host.Input.PressAt(now + 1, close).ReleaseAt(now + 2);
        m_t.Frames(3);

        Assert.Equal(SimulatedAdCardKind.None, m_cards.Showing);
        Assert.Equal(["closed"], m_calls);
        Assert.False(m_simulator.IsRewardShowing);
        // Another 3 s outlasts the 2 s video, so a payment left pending after the close would show
        // up in the list.
        m_t.Frames(30);
        Assert.Equal(["closed"], m_calls);
    }

    [Fact]
    public void The_interstitial_card_shows_while_the_game_goes_on_and_leaves_by_itself()
    {
        var closed = false;
        m_simulator.EventOnInterstitialAdClosedEvent += () => closed = true;

        Assert.True(m_simulator.ShowInterstitial("after_result_screen"));
        // No frame has run yet: the closed event is raised inside ShowInterstitial, so the game
        // does not wait for the card.
        Assert.True(closed);
        m_t.Frames(1);
        Assert.Equal(SimulatedAdCardKind.Interstitial, m_cards.Showing);
        Assert.Equal(SimulatedAdCards.InterstitialTitle, m_cards.TitleText);

        m_t.Frames((int)(SimulatedAdCards.InterstitialCardSeconds * 10) + 1);
        Assert.Equal(SimulatedAdCardKind.None, m_cards.Showing);
    }

    [Fact]
    public void Closing_the_interstitial_card_takes_it_away()
    {
        m_simulator.ShowInterstitial("after_result_screen");
        m_t.Frames(1);
        Assert.True(m_cards.CloseButton!.Click());
        Assert.Equal(SimulatedAdCardKind.None, m_cards.Showing);
    }

    public void Dispose() => m_t.Dispose();

    /// <summary>
    /// Each callback adds its own word, so comparing the list proves which ones ran, how often and
    /// in what order.
    /// </summary>
    private void Request() =>
        m_simulator.TryShowRewardedVideo(() => m_calls.Add("closed"), () => m_calls.Add("finished"), () => m_calls.Add("success"), c => m_calls.Add($"error {c}"), "coins_multiplier");
}
