/*
 * Builds the result-screen surroundings without the module system, so coins, ads and panel code
 * can be tested directly against a real UI manager. The constructor loads the models, binds them
 * with the recording services, finishes the container and runs one frame. Panel events, analytics
 * and ads write to the same Journal, so their relative order can be checked. Tests then advance
 * time with Frames or Seconds and filter the journal with Events.
 */
using System.Numerics;
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Ads;
using Zarvo.Analytics;
using Zarvo.Core.Modules.Meta.Coins;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Utils;
using Zarvo.Platform;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Tests.Support;
using Zarvo.Platform.UI;
using Zarvo.ResultScreen.DataModel;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>
/// A headless engine with the UI manager, a loaded user and result-screen record over one fake store, scripted
/// rewarded videos, recorded analytics, and a coins panel registered under its framework id.
/// </summary>
public sealed class ResultRig : IDisposable
{
    public static readonly ObjectTemplate Coin = new("Coin", root =>
    {
        RectTransform.Of(root).SizeDelta = new Vector2(40, 40);
        root.AddComponent<Image>();
    }, typeof(RectTransform));

    public ResultRig(Action<DiContainer>? more = null)
    {
        // The frame length must match the factor of 60 in Seconds, or the two would disagree about
        // how long a wait lasts.
        Host = new TestHost(1f / 60f);
        Catalogue = new AssetCatalogue();
        var loader = new AssetLoader(Engine, Catalogue, readOnWorker: false);
        // Shares the rig's own Preferences, so what the models save can be inspected there.
        Storage = new StorageRig(Preferences);
        // Both models load from a store that is still empty, since the rig creates it itself. A
        // test that wants stored values must write them afterwards and load again.
        User = Storage.Model<User>();
        User.Load();
        Data = Storage.Model<ResultScreenData>();
        Data.Load();
        Analytics = new RecordingAnalytics(Journal);
        Ads = new ScriptedRewardedAds(Journal);
        Container = new DiContainer(Host.Engine.Log);
        Container.BindInstance(loader);
        Container.Install(new UiInstaller(Engine, UiRig.ManagerTemplate));
        Container.BindInstance(User);
        Container.BindInstance(Data);
        Container.Bind<IAds>().FromInstance(Ads);
        Container.Bind<IAnalytics>().FromInstance(Analytics);
        Container.DeclareSignal<CoinsAwaiter>().OptionalSubscriber();
        // Runs before FinishInstall, so a test's extra bindings are part of the same installation.
        more?.Invoke(Container);
        Container.FinishInstall();
        Manager = Container.Resolve<UIManager>();
        Manager.EventPanelShow += id => Journal.Add($"show {UiName(id)}");
        Manager.EventPanelHide += id => Journal.Add($"hide {UiName(id)}");
        // The template is registered under the framework id after the manager is resolved, but
        // before the first frame runs.
        Catalogue.RegisterTemplate(UIPanels.CoinsPanel, "UI/CoinsPanel", CoinsPanelTemplate);
        Host.Frames(1);
    }

    public static ObjectTemplate CoinsPanelTemplate { get; } = new("CoinsPanel", root =>
    {
        RectTransform.Of(root).Stretch();
        var panel = root.AddComponent<CoinsPanel>();
        var content = RectTransform.CreateChild(root, "Content");
        content.SizeDelta = new Vector2(200, 60);
        panel.ContentRect = content;
        panel.CoinsValue = content.SceneObject.AddComponent<TextLabel>();
        var target = RectTransform.CreateChild(content.SceneObject, "Target");
        panel.TargetTag = target;
        var flyLayer = RectTransform.CreateChild(root, "Fly").Stretch();
        // The prototype coin lives in the fly layer and is switched off, so it is not itself a
        // visible coin; the pool is built from it.
        var proto = Coin.Instantiate(root.Engine, flyLayer.SceneObject).GetComponent<RectTransform>()!;
        proto.SceneObject.SetActive(false);
        panel.CoinPool = new TransformPool(proto);
    }, typeof(CoinsPanel));

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public AssetCatalogue Catalogue { get; }

    public FakePreferences Preferences { get; } = new();

    public StorageRig Storage { get; }

    public User User { get; }

    public ResultScreenData Data { get; }

    public List<string> Journal { get; } = new();

    public RecordingAnalytics Analytics { get; }

    public ScriptedRewardedAds Ads { get; }

    public DiContainer Container { get; }

    public UIManager Manager { get; }

    public CapturingLogSink Log => Host.Capture;

    /// <summary>
    /// Null while the manager has no such panel, so tests can also use it to check absence.
    /// </summary>
    public CoinsPanel? CoinsPanel => Manager.TryGetPanel<CoinsPanel>(UIPanels.CoinsPanel);

    /// <summary>
    /// Gives readable journal names to the four known panels; other ids are cut to eight
    /// characters, so "abcdefghijkl" becomes "abcdefgh" and a shorter id stays whole.
    /// </summary>
    public static string UiName(string id) => id switch
    {
        UIPanels.CoinsPanel => "coins",
        UIPanels.ResultPanel => "result",
        UIPanels.LosePanel => "lose",
        UIPanels.RestartPanel => "restart",
        _ => id.Length > 8 ? id[..8] : id,
    };

    public void Frames(int n) => Host.Frames(n);

    /// <summary>
    /// Rounds up to whole frames: 0.5 seconds is 30 frames, and 0.01 seconds (0.6 of a frame) still
    /// runs one.
    /// </summary>
    public void Seconds(float seconds) => Host.Frames((int)MathF.Ceiling(seconds * 60f));

    public string[] Events(string prefix) => Journal.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        Container.Dispose();
        Host.Dispose();
    }
}
