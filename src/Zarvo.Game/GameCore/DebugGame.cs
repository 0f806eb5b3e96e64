#if DEVELOPMENT
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Ads;
using Zarvo.Analytics;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Core.UI.Debug;
using Zarvo.GameCore;
using Zarvo.Platform.Input;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.GameCore;

/// <summary>
/// The session's rows on the developer options panel (development builds only): ad switches and calls, a test
/// event, the level number and id, level results, a reload, optional modules and a user save.
/// </summary>
public sealed class DebugGame : Component
{
    public const string AdsCategory = "Ads";
    public const string AnalyticsCategory = "Analytics";
    public const string GameCategory = "Game";

    /// <summary>Opens the shop from anywhere in the session.</summary>
    public const Key ShopKey = Key.F4;

    [Inject]
    private readonly ILevelResult m_levelResult = null!;
    [Inject]
    private readonly IAds m_ads = null!;
    [Inject]
    private readonly IAnalytics m_analytics = null!;
    [Inject]
    private readonly GameCoreConfig m_config = null!;
    [Inject]
    private readonly User m_user = null!;
    [Inject]
    private readonly ModulesController m_modulesController = null!;
    [Inject(Optional = true)]
    private readonly DebugOptions? m_options = null;
    [Inject]
    private readonly GameCoreModule m_module = null!;
    [Inject(Optional = true)]
    private readonly Zarvo.Core.UI.UIManager? m_ui = null;
    private readonly List<(string Category, string Name)> m_added = new();
    private int m_lastLevelNumberValue;

    public DebugOptions? Options => m_options;

    /// <summary>The coming level's number (1 for the first); writing it moves the level index, never below the first level.</summary>
    public int LevelNumber
    {
        get => m_user.Data.CurrentLevelIndex.Value + 1;
        set
        {
            m_user.Data.CurrentLevelIndex.Value = Math.Max(1, value) - 1;
            m_user.Data.CurrentSubLevel.Value = 0;
        }
    }

    public string LevelId => m_config.LevelsConfig.GetLevelConfig(m_user.Data.CurrentLevelIndex.Value).LevelId;

    /// <summary>Shows the current sub-level again: hides a different one first, then shows it without a reshow.</summary>
    public void ReloadLevel()
    {
        var loader = m_module.LevelLoader;
        if (loader == null)
        {
            return;
        }

        var id = m_user.GetTargetLevelId(m_config);
        if (loader.IsLevelShowed && !loader.IsLevel(id))
        {
            loader.TryHideCurrentLevel();
        }

        loader.Show(id);
    }

    protected override void Start()
    {
        var options = m_options;
        if (options == null)
        {
            return;
        }

        options.AddBool(AdsCategory, "IsSkipRewardedVideo", () => m_ads.IsSkipRewardedVideo, v => m_ads.IsSkipRewardedVideo = v);
        options.AddBool(AdsCategory, "IsSkipInterstitial", () => m_ads.IsSkipInterstitial, v => m_ads.IsSkipInterstitial = v);
        options.AddAction(AdsCategory, "ShowRewardedVideo", () => m_ads.TryShowRewardedVideo(null, null, null, null, null));
        options.AddAction(AdsCategory, "DisplayBanner", m_ads.DisplayBanner);
        options.AddAction(AdsCategory, "HideBanner", m_ads.HideBanner);
        options.AddAction(AdsCategory, "ShowInterstitial", () => m_ads.ShowInterstitial(null));
        options.AddAction(AdsCategory, "ClearInterstitialTimer", m_ads.ClearInterstitialTimer);
        options.AddAction(AnalyticsCategory, "TestEvent", () => m_analytics.CustomEvent("test_event", null, AnalyticsType.All, true));
        options.AddInt(GameCategory, "LevelNumber", () => LevelNumber, v => LevelNumber = v, min: 1);
        options.AddText(GameCategory, "LevelId", () => LevelId);
        options.AddAction(GameCategory, "CompleteLevel", m_levelResult.OnLevelComplete);
        options.AddAction(GameCategory, "FailLevel", m_levelResult.OnLevelFail);
        options.AddAction(GameCategory, "RestartLevel", m_levelResult.OnLevelRestart);
        options.AddAction(GameCategory, "ReloadLevel", ReloadLevel);
        foreach (var module in new[] { "FortuneWheelModule", "BonusProgressGiftModule", "GiftsModule" })
        {
            options.AddAction(GameCategory, module, () => m_modulesController.TryShowModule(module));
        }

        options.AddAction(GameCategory, "UserSave", () => m_user.Save());
        options.AddAction(GameCategory, "OpenShop", OpenShop);
        options.AddAction(GameCategory, "AddCoins", () => m_user.CoinsCount += 500);
        m_lastLevelNumberValue = LevelNumber;
        var mine = new HashSet<string>(StringComparer.Ordinal)
        {
            "IsSkipRewardedVideo", "IsSkipInterstitial", "ShowRewardedVideo", "DisplayBanner", "HideBanner", "ShowInterstitial",
            "ClearInterstitialTimer", "TestEvent", "LevelNumber", "LevelId", "CompleteLevel", "FailLevel", "RestartLevel",
            "ReloadLevel", "FortuneWheelModule", "BonusProgressGiftModule", "GiftsModule", "UserSave", "OpenShop", "AddCoins",
        };
        m_added.AddRange(options.Options.Where(o => mine.Contains(o.Name)).Select(o => (o.Category, o.Name)));
    }

    /// <summary>Opens the shop by its id, as the menu's button does.</summary>
    public void OpenShop()
    {
        if (m_ui != null && !m_ui.IsShow(Zarvo.Core.UI.UIPanels.ShopPanel))
        {
            m_ui.ShowPanel(Zarvo.Core.UI.UIPanels.ShopPanel);
        }
    }

    protected override void Update()
    {
        if (Engine.Input.IsKeyPressedThisFrame(ShopKey))
        {
            OpenShop();
        }

        if (m_options != null && LevelNumber != m_lastLevelNumberValue)
        {
            m_lastLevelNumberValue = LevelNumber;
            m_options.RefreshAll();
        }
    }

    protected override void OnDestroy()
    {
        if (m_options == null)
        {
            return;
        }

        // Only this object's rows: other parts of the game put rows under "Ads" too.
        foreach (var (category, name) in m_added)
        {
            m_options.Remove(category, name);
        }
    }
}
#endif
