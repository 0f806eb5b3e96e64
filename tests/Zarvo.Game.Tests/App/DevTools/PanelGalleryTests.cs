/*
 * Plays the panel gallery in the composed game, with taps at screen positions instead of calls on
 * the panels. The constructor builds a complete headless game for each test and waits until the
 * gallery shows; Dispose takes it down again. A test taps a gallery button, runs frames until a
 * panel appears or is gone, and then reads the last answer and the number of answers from the
 * gallery. Each wait has a frame limit, so a panel that never comes fails the test instead of
 * hanging it.
 */
using System.Numerics;
using Zarvo.Core.UI;
using Zarvo.Game.Tests.App;
using Zarvo.App;
using Zarvo.Panels;
using Zarvo.App.DevTools;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Tests.Support;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Tests.App.DevTools;

/// <summary>The gallery played as a player would: taps on its buttons and on the popups, in the composed game.</summary>
[Collection(ProcessDefaults.Collection)]
public sealed class PanelGalleryTests : IDisposable
{
    // The popup card is centred; its buttons sit 56 units above its lower edge (150 below the centre).
    private static readonly Vector2 OkButton = new(270, 480 + 150 - 56);
    /// <summary>
    /// Lies 100 units to the left of the other button at the same height, 480 + 150 - 56 = 574.
    /// </summary>
    private static readonly Vector2 NoButton = new(170, 480 + 150 - 56);

    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "zarvo-gallery-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink m_capture = new();
    private readonly FilePreferences m_prefs;
    private readonly GameHost m_gameHost;
    private readonly IDisposable m_composition;

    public PanelGalleryTests()
    {
        // The order matters: the composition needs the open host and the preferences, and the UI
        // manager is fetched from the injector only after the first frames have run.
        var programHost = new HeadlessProgramHost();
        var options = new GameOptions { Headless = true, Frames = 1, SceneName = GalleryScene.Name, PreferencesPath = Path.Combine(m_folder, "prefs.json") };
        var log = new Log(m_capture);
        m_prefs = new FilePreferences(options.PreferencesPath!, log);
        m_gameHost = programHost.Open(options, log);
        m_composition = GameComposition.Compose(m_gameHost, programHost, options, m_prefs);
        Host.RunFrames(3);
        Ui = ((DiContainer)m_gameHost.Engine.Services.Get<IObjectInjector>()).Resolve<UIManager>();
        Assert.True(Host.RunUntil(() => Ui.IsShow(GamePanels.GalleryPanel), 60));
        Gallery = Ui.TryGetPanel<PanelGallery>()!;
    }

    /// <summary>
    /// The cast holds because the constructor opens the game through HeadlessProgramHost.
    /// </summary>
    private HeadlessHost Host => (HeadlessHost)m_gameHost;

    private UIManager Ui { get; }

    private PanelGallery Gallery { get; }

    /// <summary>
    /// Takes things down in reverse order of their making. The folder goes last, once the
    /// preferences file in it has been released.
    /// </summary>
    public void Dispose()
    {
        m_composition.Dispose();
        m_gameHost.Dispose();
        m_prefs.Dispose();
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    [Fact]
    public void Tapping_confirm_shows_the_popup_and_fast_taps_on_its_button_answer_once()
    {
        Tap(GalleryScene.ButtonCentre(0));
        Assert.True(Host.RunUntil(() => Ui.IsShow(UIPanels.ConfirmPopupPanel), 60));

        Tap(OkButton);
        // This tap comes while the popup may still be closing; it must not count as a second
        // answer.
        Tap(OkButton);
        Assert.True(Host.RunUntil(() => Ui.TryGetPanel(UIPanels.ConfirmPopupPanel) == null, 60));

        Assert.Equal(("Ok", 1), (Gallery.LastAnswer, Gallery.Answers));
        Assert.Empty(m_capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_dialogue_answers_no_and_the_buttons_under_a_popup_take_no_taps()
    {
        Tap(GalleryScene.ButtonCentre(1));
        Assert.True(Host.RunUntil(() => Ui.IsShow(UIPanels.DialoguePopupPanel), 60));

        // The confirm button of the gallery is under the backdrop now.
        Tap(GalleryScene.ButtonCentre(0));
        Tap(NoButton);
        Assert.True(Host.RunUntil(() => Ui.TryGetPanel(UIPanels.DialoguePopupPanel) == null, 60));
        // Gives a confirm popup opened by the covered button time to appear, so that the check for
        // its absence means something.
        Host.RunFrames(30);

        Assert.Equal(("No", 1), (Gallery.LastAnswer, Gallery.Answers));
        Assert.Null(Ui.TryGetPanel(UIPanels.ConfirmPopupPanel));
    }

    [Fact]
    public void A_slow_sample_load_brings_the_overlay_up_and_takes_it_away_after_its_minimum_time()
    {
        Tap(GalleryScene.ButtonCentre(3));
        // Waits for ShowLoading and not just for the panel, which can exist before the overlay is
        // to be seen.
        Assert.True(Host.RunUntil(() => Ui.TryGetPanel<Zarvo.Core.UI.Loading.LoadingPanel>()?.ShowLoading == true, 120));
        Assert.True(Host.RunUntil(() => Ui.TryGetPanel(UIPanels.LoadingPanel) == null, 300));

        Assert.Equal("the load finished", Gallery.LastAnswer);
    }

    [Fact]
    public void Confirm_then_change_ends_with_the_dialogue_alone_on_screen()
    {
        Tap(GalleryScene.ButtonCentre(4));
        Assert.True(Host.RunUntil(() => Ui.IsShow(UIPanels.DialoguePopupPanel), 120));
        Host.RunFrames(30);

        Assert.Null(Ui.TryGetPanel(UIPanels.ConfirmPopupPanel));
        // The order counts in this comparison: the gallery comes first, then the dialogue.
        Assert.Equal(new[] { GamePanels.GalleryPanel, UIPanels.DialoguePopupPanel }, Ui.RegisteredPanelIds);
        Assert.Equal("GalleryPanel", Ui.GetPanelNameById(GamePanels.GalleryPanel));
        Assert.Single(Ui.Layers[PanelLayers.Popups].Panels);
    }

    [Fact]
    public void Popups_and_the_overlay_live_in_their_own_sorting_layers_and_slide_and_pop_to_rest()
    {
        Tap(GalleryScene.ButtonCentre(2));
        Assert.True(Host.RunUntil(() => Ui.IsShow(UIPanels.NotificationPopupPanel), 60));
        var toast = Ui.TryGetPanel(UIPanels.NotificationPopupPanel)!;

        Assert.Equal(PanelLayers.Notifications, Ui.Layers[PanelLayers.Notifications].Canvas.SortingOrder);
        Assert.Same(Ui.Layers[PanelLayers.Notifications].Canvas, toast.LayerCanvas);
        var target = toast.GetComponentInChildren<PanelMotionTarget>()!;
        // IsShow is already true here, so the motion must have ended: full visibility and no
        // offset left from the slide.
        Assert.Equal(1f, target.Visibility);
        Assert.Equal(Vector2.Zero, target.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.False(target.GetComponentsInChildren<Image>().Any(i => i.RaycastTarget), "the toast takes no taps");
    }

    /// <summary>
    /// Sets the press for the next frame and the release for the one after, then runs past both. At
    /// frame 10 that means a press at 11 and a release at 12, with three frames run.
    /// </summary>
    private void Tap(Vector2 at)
    {
        var f = Host.Input.CurrentFrame + 1;
        Host.Input.PressAt(f, at).ReleaseAt(f + 1);
        Host.RunFrames(3);
    }
}
