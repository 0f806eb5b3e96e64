using System.Globalization;
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Core.UI;
using Zarvo.Platform.Injection;
using Zarvo.Platform.UI;

namespace Zarvo.GameCore;

/// <summary>The main menu: the coming level's number and a play button that ends the menu step.</summary>
public class MenuPanel : UIPanel
{
    public const string RateUsModule = "RateUsModule";

    /// <summary>The level label's text, with the level number (1 for the first level).</summary>
    public const string LevelFormat = "LEVEL {0}";

    [Inject]
    private readonly IStateComplete m_stateComplete = null!;
    [Inject(Optional = true)]
    private readonly ModulesController? m_modulesController = null;
    [Inject(Optional = true)]
    private readonly User? m_user = null;
    private bool m_started;

    public TextLabel? LevelLabel { get; set; }

    /// <summary>The level label's format in the current language; <see cref="LevelFormat"/> until one is given.</summary>
    public string LevelTextFormat { get; set; } = LevelFormat;

    public Button? PlayButton { get; set; }

    /// <summary>The coins the player has, as a whole number.</summary>
    public TextLabel? CoinsLabel { get; set; }

    public IStateComplete StateComplete => m_stateComplete;

    public ModulesController? ModulesController => m_modulesController;

    public override void HidePanel(bool hideInstance)
    {
        PlayButton?.OnClick.RemoveListener(OnStartGame);
        base.HidePanel(hideInstance);
    }

    public override void ShowPanel(bool showInstance)
    {
        m_started = false;
        if (LevelLabel != null)
        {
            var number = (m_user?.Data.CurrentLevelIndex.Value ?? 0) + 1;
            LevelLabel.Text = string.Format(CultureInfo.InvariantCulture, LevelTextFormat, number);
        }

        if (CoinsLabel != null)
        {
            CoinsLabel.Text = Math.Floor(m_user?.CoinsCountReactive.CurrentValue ?? 0).ToString("0", CultureInfo.InvariantCulture);
        }

        PlayButton?.OnClick.RemoveListener(OnStartGame);
        PlayButton?.OnClick.AddListener(OnStartGame);
        base.ShowPanel(showInstance);

        // Optional: a game without the rate-us module still has a working menu.
        if (m_modulesController != null && m_modulesController.IsCanShow(RateUsModule, null))
        {
            m_modulesController.TryShowModule(RateUsModule);
        }
    }

    /// <summary>Once per showing: a double tap does not start two levels.</summary>
    public virtual void OnStartGame()
    {
        if (m_started)
        {
            return;
        }

        m_started = true;
        m_stateComplete.OnStateComplete();
    }
}
