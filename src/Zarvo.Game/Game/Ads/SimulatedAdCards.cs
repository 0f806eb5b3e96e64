using System.Globalization;
using System.Numerics;
using Zarvo.Ads.Simulator;
using Zarvo.Core.Localization;
using Zarvo.Game.Content;
using Zarvo.Platform;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Ads;

/// <summary>
/// Full-screen cards where the simulated ads would be: an interstitial card the player closes (or that goes by
/// itself after a few seconds, so an unattended run never stalls), and a rewarded-video card with a progress
/// bar for the video's length and a close control that ends it early, unpaid. Lives in the persistent scene,
/// above the game's HUD and below the debug overlay.
/// </summary>
public sealed class SimulatedAdCards : Component, ISimulatedAdScreen
{
    public const int SortingOrder = 900;

    /// <summary>Real seconds an interstitial card stays up when nobody closes it.</summary>
    public const double InterstitialCardSeconds = 5;

    public const string InterstitialTitle = "Interstitial ad";
    public const string RewardedTitle = "Rewarded video";
    public const string SimulatedNote = "Simulated: this build has no ad network";

    private static readonly Vector2 CardSize = new(900, 1240);
    private static readonly Vector2 BarSize = new(700, 44);

    private SceneObject? m_card;
    private TextLabel? m_title;
    private TextLabel? m_placement;
    private TextLabel? m_status;
    private SceneObject? m_bar;
    private Image? m_barFill;
    private Button? m_close;
    private SimulatedRewardedVideo? m_video;
    private double m_interstitialUntil = -1;
    private ILocalization? m_localization;
    private TextLabel? m_badge;
    private TextLabel? m_note;
    private TextLabel? m_closeLabel;

    /// <summary>What the player sees: the interstitial card, the rewarded card, or nothing.</summary>
    public SimulatedAdCardKind Showing { get; private set; }

    /// <summary>
    /// Hide clears no text, so this and the other readouts keep their last values; check Showing to
    /// learn whether they are on screen.
    /// </summary>
    public string TitleText => m_title?.Text ?? string.Empty;

    public string PlacementText => m_placement?.Text ?? string.Empty;

    public string StatusText => m_status?.Text ?? string.Empty;

    public float BarFill => m_barFill?.FillAmount ?? 0f;

    public Button? CloseButton => m_close;

    /// <summary>Builds the cards in the persistent scene (the ads installer's binding of the simulator's screen); their texts come from <paramref name="localization"/> where given.</summary>
    public static SimulatedAdCards Create(Engine engine, ILocalization? localization = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = DuelHud.MakeCanvas(engine.Scenes.Persistent.CreateObject("SimulatedAds"), SortingOrder);

        // The whole card fits the window: a landscape one scales it by its height rather than cutting off its top.
        root.GetComponent<CanvasScaler>()!.ScreenMatchMode = CanvasScreenMatchMode.Shrink;
        var cards = root.AddComponent<SimulatedAdCards>();
        cards.m_localization = localization;
        cards.Build(root);
        return cards;
    }

    public void ShowInterstitial(string placement)
    {
        m_video = null;
        Show(SimulatedAdCardKind.Interstitial, Term("ad_interstitial", InterstitialTitle), placement);
        m_interstitialUntil = Engine.Time.RealTime + InterstitialCardSeconds;
        m_bar!.SetActive(false);
        m_status!.Text = Term("ad_goes_on", "The game goes on when you close it");
    }

    public void ShowRewardedVideo(SimulatedRewardedVideo video)
    {
        ArgumentNullException.ThrowIfNull(video);
        m_video = video;
        Show(SimulatedAdCardKind.Rewarded, Term("ad_rewarded", RewardedTitle), video.Placement);
        m_bar!.SetActive(true);
        Refresh();
    }

    /// <summary>The close control: ends the rewarded video early, or takes the interstitial card away.</summary>
    public void Close()
    {
        if (Showing == SimulatedAdCardKind.Rewarded)
        {
            // The video must be told before Hide, which drops the reference to it.
            m_video?.Close();
        }

        Hide();
    }

    protected override void Update()
    {
        if (Showing == SimulatedAdCardKind.None)
        {
            return;
        }

        if (Showing == SimulatedAdCardKind.Interstitial && Engine.Time.RealTime >= m_interstitialUntil)
        {
            Hide();
            return;
        }

        if (Showing == SimulatedAdCardKind.Rewarded)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        var video = m_video;
        if (video == null || !video.IsRunning)
        {
            Hide();
            return;
        }

        m_barFill!.FillAmount = video.Progress;
        var left = Math.Max(0, video.Duration * (1 - video.Progress));
        m_status!.Text = string.Format(CultureInfo.InvariantCulture, Term("ad_reward_in", "Reward in {0} s"), left.ToString("0.0", CultureInfo.InvariantCulture));
    }

    private void Show(SimulatedAdCardKind kind, string title, string placement)
    {
        Showing = kind;

        // Read at every showing: the language may have changed in the settings since the last card.
        m_badge!.Text = Term("ad_badge", "AD");
        m_note!.Text = Term("ad_simulated", SimulatedNote);
        m_closeLabel!.Text = Term("ad_close", "Close  X");
        m_title!.Text = title;
        m_placement!.Text = string.IsNullOrEmpty(placement)
            ? Term("ad_no_placement", "No placement")
            : string.Format(CultureInfo.InvariantCulture, Term("ad_placement", "Placement: {0}"), placement);
        m_card!.SetActive(true);
    }

    /// <summary>
    /// Safe to repeat: with nothing showing, it only sets the same state again.
    /// </summary>
    private void Hide()
    {
        Showing = SimulatedAdCardKind.None;
        m_video = null;
        m_card?.SetActive(false);
    }

    private void Build(SceneObject root)
    {
        // The backdrop takes every touch, so nothing beneath the ad is pressed through it.
        var backdrop = RectTransform.CreateChild(root, "Backdrop");
        backdrop.Stretch();
        backdrop.SceneObject.AddComponent<Image>().Color = Color.FromHex("#0B1016EE");
        m_card = backdrop.SceneObject;

        var card = RectTransform.CreateChild(m_card, "Card");
        card.SizeDelta = CardSize;
        var cardFace = card.SceneObject.AddComponent<Image>();
        cardFace.Color = Color.FromHex("#F3EEE4");
        cardFace.CornerRadius = 36f;

        var badge = RectTransform.CreateChild(card.SceneObject, "Badge");
        badge.AnchorMin = badge.AnchorMax = new Vector2(0f, 1f);
        badge.Pivot = new Vector2(0f, 1f);
        badge.AnchoredPosition = new Vector2(40, -40);
        badge.SizeDelta = new Vector2(220, 64);
        var badgeBack = badge.SceneObject.AddComponent<Image>();
        badgeBack.Color = Color.FromHex("#F2B134");
        badgeBack.RaycastTarget = false;
        badgeBack.CornerRadius = 16f;
        m_badge = Label(badge.SceneObject, string.Empty, 36f, "#1E1A16");
        RectTransform.Of(m_badge.SceneObject).Stretch();

        m_title = Label(card.SceneObject, string.Empty, 68f, "#1E1A16");
        Place(m_title, 240, 120);
        m_note = Label(card.SceneObject, string.Empty, 30f, "#6B645B");
        Place(m_note, 120, 60);
        m_placement = Label(card.SceneObject, string.Empty, 36f, "#3B352F");
        Place(m_placement, 30, 70);

        var bar = RectTransform.CreateChild(card.SceneObject, "Progress");
        bar.AnchoredPosition = new Vector2(0, -120);
        bar.SizeDelta = BarSize + new Vector2(12, 12);
        var barBack = bar.SceneObject.AddComponent<Image>();
        barBack.Color = Color.FromHex("#3B352F");
        barBack.RaycastTarget = false;
        var fillRect = RectTransform.CreateChild(bar.SceneObject, "Fill");
        fillRect.SizeDelta = BarSize;
        m_barFill = fillRect.SceneObject.AddComponent<Image>();
        m_barFill.Color = Color.FromHex("#4CB05A");
        m_barFill.Type = ImageType.Filled;
        m_barFill.FillMethod = ImageFillMethod.Horizontal;
        m_barFill.RaycastTarget = false;
        m_bar = bar.SceneObject;

        m_status = Label(card.SceneObject, string.Empty, 34f, "#3B352F");
        Place(m_status, -230, 60);

        var close = RectTransform.CreateChild(card.SceneObject, "Close");
        close.AnchorMin = close.AnchorMax = new Vector2(1f, 1f);
        close.Pivot = new Vector2(1f, 1f);
        close.AnchoredPosition = new Vector2(-30, -30);
        close.SizeDelta = new Vector2(260, 84);
        var closeFace = close.SceneObject.AddComponent<Image>();
        closeFace.Color = Color.FromHex("#1E1A16");
        closeFace.CornerRadius = 24f;
        m_closeLabel = Label(close.SceneObject, string.Empty, 34f, "#FFFFFF");
        RectTransform.Of(m_closeLabel.SceneObject).Stretch();
        m_close = close.SceneObject.AddComponent<Button>();
        m_close.OnClick.AddListener(Close);

        m_card.SetActive(false);
    }

    private string Term(string key, string english) => LocalizedText.Term(m_localization, key, english);

    private static TextLabel Label(SceneObject parent, string text, float size, string color)
    {
        var rect = RectTransform.CreateChild(parent, "Label");
        var label = rect.SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.FromHex(color);
        // Labels take no touches, so a press on the close button's caption reaches the button.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Puts a label at a height measured from the card's middle, positive upward. The anchors span
    /// the card's width, so the -80 is a margin: 900 - 80 leaves 820 units for the text.
    /// </summary>
    private static void Place(TextLabel label, float y, float height)
    {
        var rect = RectTransform.Of(label.SceneObject);
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.AnchoredPosition = new Vector2(0, y);
        rect.SizeDelta = new Vector2(-80, height);
    }
}
