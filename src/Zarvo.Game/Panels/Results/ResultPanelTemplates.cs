/*
 * Builds the object trees of the result screen in code and wires their labels, images and buttons
 * into the panel and widget components that drive them. Each template pairs a name with a build
 * callback, which adds components to the root it is handed, creates children through PanelWidgets
 * and stores the references in the components' fields. Creation order matters, because later
 * siblings draw over earlier ones. The result panel nests the star template and the coin counter
 * nests the coin template, both as inactive children, while the lose and restart panels share
 * BuildLose. The shared state is static and read-only: names, colours and the star graph.
 */
using System.Numerics;
using Zarvo.Core.Modules.Meta.Coins;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Core.UI.Animation;
using Zarvo.Core.UI.Utils;
using Zarvo.Game.Content;
using Zarvo.Platform.Animation;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tweens;
using Zarvo.Platform.UI;
using Zarvo.ResultScreen;
using Zarvo.ResultScreen.Panels;
using Zarvo.ResultScreen.Widgets;

namespace Zarvo.Panels.Results;

/// <summary>
/// The result screen's templates: the module, the coin counter, the result card with its widget queues, and the
/// revive and free-restart cards with their countdown ring. Laid out on the 540 × 960 portrait reference.
/// </summary>
internal static class ResultPanelTemplates
{
    /// <summary>
    /// Used for the flying coin, the counter's icon and the profit amount alike, so the coins match
    /// the icon they land on; replacing the image changes all three.
    /// </summary>
    public const string CoinImage = "Content/Images/coin.png";
    public const string StarOnImage = "Content/Images/star_on.png";
    public const string StarOffImage = "Content/Images/star_off.png";
    public const string RaysImage = "Content/Images/rays.png";
    public const string RingImage = "Content/Images/ring.png";
    public const string RingMaskImage = "Content/Images/ring_mask.png";

    /// <summary>
    /// Localization keys, given together with an English text wherever a label is built. ReplayTerm
    /// serves both the long and the short replay button, so the two read the same in every
    /// language.
    /// </summary>
    public const string ReplayTerm = "result_replay";
    public const string ReviveTerm = "revive_video";
    public const string ReviveOfferTerm = "revive_offer";
    public const string RestartTerm = "restart_free";
    public const string RestartOfferTerm = "restart_offer";

    private static readonly Color Gold = Color.FromHex("#E8B23A");
    /// <summary>
    /// Colours the "Victory!" title and also the free restart button.
    /// </summary>
    private static readonly Color Win = Color.FromHex("#3E9C4B");
    private static readonly Color Pill = Color.FromHex("#1E1A18D8");
    /// <summary>
    /// Marks what costs a video: the multiplier button and the paid revive, both of which also
    /// carry the video icon.
    /// </summary>
    private static readonly Color Video = Color.FromHex("#7A4FD0");
    private static readonly Color Ring = Color.FromHex("#D9C08C");
    private static readonly Color RingBack = Color.FromHex("#3A3A4830");

    /// <summary>
    /// One graph serves all star cells, each through its own Animator; the behaviours are passed as
    /// factories rather than as shared instances. The transitions start from any state, so a
    /// trigger works whether the star is lit or dark. "show" and "showForce" both lead to "on", and
    /// only "hideForce" leads back to "off".
    /// </summary>
    private static AnimatorGraph StarGraph { get; } = new AnimatorGraphBuilder()
        .Trigger("show").Trigger("showForce").Trigger("hideForce")
        .Layer("Base", l => l
            .State("off", s => s.Behaviour(() => new StarStateBehaviour(false)))
            .State("on", s => s.Behaviour(() => new StarStateBehaviour(true)))
            .AnyState("on", t => t.When("show"))
            .AnyState("on", t => t.When("showForce"))
            .AnyState("off", t => t.When("hideForce")))
        .Build();

    /// <summary>One star cell: the lit and the dark image, swapped by its state machine (dark until told otherwise).</summary>
    private static ObjectTemplate Star { get; } = new("Star", root =>
    {
        // Three cells of 84 take 252 units, which fits the 300-wide stars widget with 48 to spare;
        // the duel's session filler asks for three.
        RectTransform.Of(root).SizeDelta = new Vector2(84, 84);
        var star = root.AddComponent<UIStarElement>();
        var off = PanelWidgets.Fill(root, "Off");
        PanelWidgets.Paint(off, Color.White).Sprite = StarOffImage;
        var on = PanelWidgets.Fill(root, "On");
        PanelWidgets.Paint(on, Color.White).Sprite = StarOnImage;
        // The two images cover the same square, so the lists must hold opposite images: the lit
        // one under active, the dark one under inactive. Both are filled before IsActive is
        // cleared below.
        star.ActiveObjects.Add(on.SceneObject);
        star.InactiveObjects.Add(off.SceneObject);
        star.IsActive = false;
        var animator = root.AddComponent<Animator>();
        animator.Graph = StarGraph;
        star.StarAnimator = animator;
    }, typeof(UIStarElement));

    public static ObjectTemplate Module { get; } = new("ResultScreenModule", root =>
    {
        root.AddComponent<TemplateModuleInstaller>();
        root.AddComponent<ResultScreenModule>();
        // The UI component goes on a child of its own, while the installer and the module share
        // the root.
        root.CreateChild("Ui").AddComponent<ResultScreenModuleUi>();
    }, typeof(TemplateModuleInstaller), typeof(ResultScreenModule));

    public static ObjectTemplate Coin { get; } = new("Coin", root =>
    {
        var rect = RectTransform.Of(root);
        rect.SizeDelta = new Vector2(44, 44);
        var image = root.AddComponent<Image>();
        image.Sprite = CoinImage;
        // Flying coins cross the whole screen, so they must not take clicks from the buttons
        // beneath them.
        image.RaycastTarget = false;
    }, typeof(RectTransform));

    /// <summary>The counter in a dark pill near the top; the coins fly to its coin icon.</summary>
    public static ObjectTemplate CoinsPanel { get; } = new("CoinsPanel", root =>
    {
        RectTransform.Of(root).Stretch();
        var panel = root.AddComponent<CoinsPanel>();
        panel.LayerOrder = PanelLayers.Coins;
        // Anchored to the top centre, so the pill keeps its distance of 60 from the top edge
        // whatever the screen's height.
        var content = PanelWidgets.At(root, "Content", new Vector2(0.5f, 1f), new Vector2(230, 64), new Vector2(0, -60));
        PanelWidgets.Paint(content, Pill).CornerRadius = PanelStyle.CardRadius;
        // With centred pivots the 52-wide icon spans 10 to 62 from the pill's left edge, and the
        // value box below spans 68 to 218 of the 230, so the two stay 6 apart. Widening either
        // means moving the other.
        var icon = PanelWidgets.At(content.SceneObject, "Icon", new Vector2(0f, 0.5f), new Vector2(52, 52), new Vector2(36, 0));
        PanelWidgets.Paint(icon, Color.White).Sprite = CoinImage;
        var value = PanelWidgets.At(content.SceneObject, "Value", new Vector2(0.5f, 0.5f), new Vector2(150, 56), new Vector2(28, 0));
        panel.CoinsValue = PanelWidgets.Label(value.SceneObject, "Text", "0", 30f, PanelStyle.ToastText);
        panel.ContentRect = content;
        panel.TargetTag = icon;
        panel.DefaultFormat = "0";
        // A full-size layer beside the pill, not inside it: the coins can travel anywhere on the
        // panel and do not move with the pill's slide. Created after the pill, it draws above it.
        var fly = PanelWidgets.Fill(root, "Fly");
        var proto = Coin.Instantiate(root.Engine, fly.SceneObject).GetComponent<RectTransform>()!;
        // The prototype is only a pattern for the pool; left active, it would show as a stray coin
        // in the middle of the screen.
        proto.SceneObject.SetActive(false);
        panel.CoinPool = new TransformPool(proto);
        panel.FlyItemLogic = new FlyMultipleItemLogic { ExplosionRadius = new Vector2(120, 120), FlyTime = 0.8f, AnimType = Ease.InOutSine };
        panel.Animators.Add(PanelAnimations.Animate(content.SceneObject, PanelMotion.Slide, new UIPanelAnimator.Config { VerticalAlign = MoveVerticalAlign.Top }));
    }, typeof(CoinsPanel));

    public static ObjectTemplate ResultPanel { get; } = new("ResultPanel", root =>
    {
        RectTransform.Of(root).Stretch();
        var panel = root.AddComponent<ResultPanel>();
        panel.LayerOrder = PanelLayers.Results;
        var backdrop = PanelWidgets.Fill(root, "Backdrop");
        PanelWidgets.Paint(backdrop, PanelStyle.Backdrop, catchesPointer: true);
        // Created between the backdrop and the card, so the rays shine over the dimming but behind
        // the card. At 620 they are wider than the 540 reference and run off both sides.
        var rays = PanelWidgets.At(root, "Rays", new Vector2(0.5f, 0.5f), new Vector2(620, 620), new Vector2(0, 150));
        PanelWidgets.Paint(rays, Color.White).Sprite = RaysImage;
        panel.RaysElement = rays.SceneObject;
        var card = PanelWidgets.At(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(440, 560), new Vector2(0, -20));
        PanelWidgets.Paint(card, PanelStyle.CardEdge, catchesPointer: true).CornerRadius = PanelStyle.CardRadius;
        // An inset of 3 on each side turns the 440 × 560 card into a 434 × 554 face, leaving a
        // 3-wide edge visible. The radius shrinks by the same 3 so the edge keeps its width round
        // the corners.
        var face = PanelWidgets.Fill(card.SceneObject, "Face", 3f);
        PanelWidgets.Paint(face, PanelStyle.Card).CornerRadius = PanelStyle.CardRadius - 3f;
        panel.Animators.Add(PanelAnimations.Animate(backdrop.SceneObject, PanelMotion.Fade));
        // The card starts 0.05 after the backdrop, so the dimming is under way before the card
        // pops.
        panel.Animators.Add(PanelAnimations.Animate(card.SceneObject, PanelMotion.Pop, new UIPanelAnimator.Config { Delay = 0.05f }));

        var title = Widget<ResultTitleWidget>(face.SceneObject, "Title", new Vector2(400, 64), new Vector2(0, -44), PanelMotion.Pop);
        // Both titles fill the same box and would overprint each other if shown together; the
        // widget gets them as separate groups so that one can be hidden.
        title.WinGroup = LocalizedText.Attach(PanelWidgets.Label(title.SceneObject, "Win", "Victory!", 44f, Win), "result_victory").SceneObject;
        title.LoseGroup = LocalizedText.Attach(PanelWidgets.Label(title.SceneObject, "Lose", "Defeated", 44f, PanelStyle.Decline), "result_defeat").SceneObject;

        var level = Widget<ResultLevelWidget>(face.SceneObject, "Level", new Vector2(300, 36), new Vector2(0, -96), PanelMotion.Fade);
        level.LevelText = PanelWidgets.Label(level.SceneObject, "Text", "Level 1", 26f, PanelStyle.Ink);
        // Bind hands over the localized format instead of writing to the label, because the level
        // number still has to be put into it. "Level 1" is only the starting text.
        LocalizedText.Bind(level.SceneObject, "result_level", format => level.LevelTextFormat = format);

        var stars = Widget<StarsWidget>(face.SceneObject, "Stars", new Vector2(300, 110), new Vector2(0, -160), PanelMotion.Fade);
        // Kept inactive as a pattern cell, so it does not appear as an extra star.
        Star.Instantiate(root.Engine, stars.SceneObject).SetActive(false);
        var curve = stars.SceneObject.AddComponent<UICurveLayoutGroup>();
        // The curve is 0 at both ends and peaks at 0.22 in the middle, which gives the row an arch
        // rather than a straight line.
        curve.AnimationCurve = AnimationCurve.FromPoints(CurveInterpolation.Smooth, new Vector2(0f, 0f), new Vector2(0.5f, 0.22f), new Vector2(1f, 0f));
        stars.UiCurveLayoutGroup = curve;

        var money = Widget<MoneyProfitWidget>(face.SceneObject, "Money", new Vector2(420, 220), new Vector2(0, -385), PanelMotion.Pop);
        BuildMoney(money);

        var next = Widget<ResultNextButtonWidget>(face.SceneObject, "Next", new Vector2(240, 64), new Vector2(0, -490), PanelMotion.Pop);
        next.NextButton = PanelWidgets.Button(next.SceneObject, "Button", "Next", PanelStyle.Confirm, new Vector2(0.5f, 0.5f), new Vector2(220, 60), term: "result_next").Button;

        // Below the card, clear of every button on it: the knockout shown again, when the fight ended in one.
        var knockout = PanelWidgets.Button(root, "Knockout", "Watch the knockout", PanelStyle.Confirm, new Vector2(0.5f, 0f), new Vector2(280, 52), new Vector2(0, 130), WatchKnockout.Term).Button;
        // The component sits on the panel's root and is handed the button, so hiding the button
        // does not switch the component off with it.
        root.AddComponent<WatchKnockout>().Configure(knockout);

        // The order of these calls is the order of the queues: title, level, stars, then money and
        // the Next button together. A widget left out of every queue is unknown to the panel's
        // queue list, even though it exists in the tree.
        panel.ResultWidgetQueues.Add(Queue(title));
        panel.ResultWidgetQueues.Add(Queue(level));
        panel.ResultWidgetQueues.Add(Queue(stars));
        panel.ResultWidgetQueues.Add(Queue(money, next));
    }, typeof(ResultPanel));

    /// <summary>
    /// Mind the tuple order: the title is (text, term), while the revive and the offer are (term,
    /// text). All are strings, so a swapped pair still compiles and would show a key on screen.
    /// </summary>
    public static ObjectTemplate LosePanel { get; } = new("LosePanel", root => BuildLose<LosePanel>(root, ("Revive?", "revive_title"), (ReviveTerm, "Revive (video)"), (ReviveOfferTerm, "Watch a video: fight again, no ad after"), Video, PanelIcons.Video), typeof(LosePanel));

    public static ObjectTemplate RestartPanel { get; } = new("RestartPanel", root => BuildLose<RestartPanel>(root, ("Try again?", "restart_title"), (RestartTerm, "Restart (free)"), (RestartOfferTerm, "Fight this level again now, for free"), Win, PanelIcons.Play), typeof(RestartPanel));

    private static ResultPanel.ResultWidgetQueue Queue(params UiAnimatedWidget[] widgets)
    {
        var queue = new ResultPanel.ResultWidgetQueue();
        queue.ResultWidgetItems.AddRange(widgets);
        return queue;
    }

    /// <summary>
    /// Anchors the widget to the top centre of its parent, so a negative Y offset is the distance
    /// down from the face's top. Its animator goes to the widget and not to the panel's Animators,
    /// which keeps its entrance separate from the card's.
    /// </summary>
    private static T Widget<T>(SceneObject parent, string name, Vector2 size, Vector2 offset, PanelMotion motion)
        where T : UiAnimatedWidget, new()
    {
        var rect = PanelWidgets.At(parent, name, new Vector2(0.5f, 1f), size, offset);
        var widget = rect.SceneObject.AddComponent<T>();
        widget.UiPanelAnimator = PanelAnimations.Animate(rect.SceneObject, motion);
        return widget;
    }

    /// <summary>
    /// Fills the widget with two alternative layouts: the video offer, and the plain collect and
    /// replay buttons in a long and a short form.
    /// </summary>
    private static void BuildMoney(MoneyProfitWidget money)
    {
        var o = money.SceneObject;
        var amount = PanelWidgets.At(o, "Amount", new Vector2(0.5f, 1f), new Vector2(240, 60), new Vector2(0, -32));
        var icon = PanelWidgets.At(amount.SceneObject, "Icon", new Vector2(0f, 0.5f), new Vector2(52, 52), new Vector2(30, 0));
        PanelWidgets.Paint(icon, Color.White).Sprite = CoinImage;
        var text = PanelWidgets.At(amount.SceneObject, "Text", new Vector2(0.5f, 0.5f), new Vector2(170, 56), new Vector2(30, 0));
        money.MoneyProfitText = PanelWidgets.Label(text.SceneObject, "Label", "0", 40f, PanelStyle.Ink);

        var offer = PanelWidgets.At(o, "Offer", new Vector2(0.5f, 0.5f), new Vector2(420, 80), new Vector2(0, -10));
        // No term is attached, because the multiplier shown varies; the label is handed to the
        // widget below along with the button. "x2" is the starting text.
        var (yes, yesLabel) = PanelWidgets.Button(offer.SceneObject, "Yes", "x2", Video, new Vector2(0.5f, 0.5f), new Vector2(260, 66), icon: PanelIcons.Video);
        yesLabel.FontSize = 32f;
        money.OfferGroup = offer.SceneObject;
        money.MultiplierYesButton = yes;
        money.MultiplierYesTitleText = yesLabel;
        // Its label is set as the card shows: "No, thanks" beside the offer, what it takes after a loss.
        var (no, noLabel) = PanelWidgets.Button(o, "NoThanks", "No, thanks", PanelStyle.Decline, new Vector2(0.5f, 0f), new Vector2(240, 50), new Vector2(0, 30));
        money.MultiplierNoButton = no;
        money.MultiplierNoTitleText = noLabel;

        // Same place and size as the offer group, so the two are alternatives. "NoThanks" and the
        // long "Replay" hang on the widget itself, outside both groups, and hiding a group does
        // not hide them.
        var noOffer = PanelWidgets.At(o, "NoOffer", new Vector2(0.5f, 0.5f), new Vector2(420, 80), new Vector2(0, -10));
        money.NoOfferGroup = noOffer.SceneObject;
        money.NoMultiplierContinueLong = PanelWidgets.Button(noOffer.SceneObject, "Collect", "Collect", Gold, new Vector2(0.5f, 0.5f), new Vector2(260, 66), term: "result_collect").Button;
        // The short pair shares one row: centres at -90 and 90 are 180 apart, and with widths of
        // 160 that leaves a gap of 20. The long "Collect" is centred on the same row and would
        // overlap both.
        money.NoMultiplierContinueShort = PanelWidgets.Button(noOffer.SceneObject, "CollectShort", "Collect", Gold, new Vector2(0.5f, 0.5f), new Vector2(160, 60), new Vector2(-90, 0), "result_collect").Button;
        money.NoMultiplierReplayLong = PanelWidgets.Button(o, "Replay", "Replay", PanelStyle.Confirm, new Vector2(0.5f, 0f), new Vector2(150, 44), new Vector2(0, -26), ReplayTerm).Button;
        money.NoMultiplierReplayShort = PanelWidgets.Button(noOffer.SceneObject, "ReplayShort", "Replay", PanelStyle.Confirm, new Vector2(0.5f, 0.5f), new Vector2(160, 60), new Vector2(90, 0), ReplayTerm).Button;
        // Above the card's top edge, clear of the stars the coins would otherwise cover.
        money.CoinsPanelAnchorPosition = new Vector3(0f, -140f, 0f);
        // Must stay last, so that the layout is applied with every group, button and label already
        // assigned.
        money.ApplyLayout();
    }

    /// <summary>
    /// Builds the card shared by the two panels. The constraint makes RestartPanel a kind of
    /// LosePanel, so the same fields are filled for both and only the texts, the colour and the
    /// icon differ.
    /// </summary>
    private static void BuildLose<T>(SceneObject root, (string Text, string Term) title, (string Term, string English) revive, (string Term, string English) offer, Color reviveColor, string reviveIcon)
        where T : LosePanel, new()
    {
        RectTransform.Of(root).Stretch();
        var panel = root.AddComponent<T>();
        panel.LayerOrder = PanelLayers.Results;
        var backdrop = PanelWidgets.Fill(root, "Backdrop");
        PanelWidgets.Paint(backdrop, PanelStyle.Backdrop, catchesPointer: true);
        var card = PanelWidgets.Card(root, title.Text, new Vector2(420, 460), title.Term);
        // Relies on PanelWidgets.Card creating "Face" as the card's first child. If another child
        // were created before it, the timer and buttons would silently land in the wrong parent.
        var face = card.SceneObject.Transform.Children[0].SceneObject;

        // The face is 454 high, so with centred pivots the timer's lower edge is at 227 + 50 - 85
        // = 192 from the bottom, and the offer line's top is at 170 + 15 = 185: only 7 to spare.
        var timer = PanelWidgets.At(face, "Timer", new Vector2(0.5f, 0.5f), new Vector2(170, 170), new Vector2(0, 50));
        // The same ring image is used twice: a faint full ring that stays, and above it the
        // coloured one whose fill changes, so the elapsed part remains visible as a track.
        PanelWidgets.Paint(PanelWidgets.Fill(timer.SceneObject, "Back"), RingBack).Sprite = RingImage;
        var ring = PanelWidgets.Paint(PanelWidgets.Fill(timer.SceneObject, "Ring"), Ring);
        ring.Sprite = RingImage;
        ring.Type = ImageType.Filled;
        ring.FillMethod = ImageFillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillClockwise = false;

        // The fill is drawn as a square fan; the card-coloured mask leaves only its ring part showing.
        PanelWidgets.Paint(PanelWidgets.Fill(timer.SceneObject, "Mask"), Color.White).Sprite = RingMaskImage;
        var widget = timer.SceneObject.AddComponent<TimerWidget>();
        widget.ProgressImage = ring;
        // Added after the mask, so the seconds draw on top of it; created earlier they would be
        // covered.
        widget.TimeText = PanelWidgets.Label(timer.SceneObject, "Seconds", "5", 64f, PanelStyle.Ink);
        panel.TimerWidget = widget;

        // What the revive gives, one short line between the countdown and its button (labels do not wrap).
        var offerRect = PanelWidgets.At(face, "Offer", new Vector2(0.5f, 0f), new Vector2(380, 30), new Vector2(0, 170));
        LocalizedText.Attach(PanelWidgets.Label(offerRect.SceneObject, "Text", offer.English, 17f, PanelStyle.Ink), offer.Term);
        // Both revive buttons sit at the same point and differ only in height, 66 against 56, so
        // they are meant to be shown one at a time. They share text, colour and icon.
        panel.ReviveDefaultButton = PanelWidgets.Button(face, "Revive", revive.English, reviveColor, new Vector2(0.5f, 0f), new Vector2(360, 66), new Vector2(0, 110), revive.Term, reviveIcon).Button;
        panel.ReviveSmallButton = PanelWidgets.Button(face, "ReviveSmall", revive.English, reviveColor, new Vector2(0.5f, 0f), new Vector2(360, 56), new Vector2(0, 110), revive.Term, reviveIcon).Button;
        panel.DeclineButton = PanelWidgets.Button(face, "Decline", "No, thanks", PanelStyle.Decline, new Vector2(0.5f, 0f), new Vector2(220, 48), new Vector2(0, 40), MoneyProfitWidget.DeclineTerm).Button;
        panel.Animators.Add(PanelAnimations.Animate(backdrop.SceneObject, PanelMotion.Fade));
        panel.Animators.Add(PanelAnimations.Animate(card.SceneObject, PanelMotion.Pop, new UIPanelAnimator.Config { Delay = 0.05f }));
    }
}
