using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Core.UI;
using Zarvo.GameCore;
using Zarvo.Meta;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>
/// The levels on a winding path: each with the best stars earned on it, the next one marked, those after it locked.
/// Its play button starts the next level through the menu's own play, so both start it the same way.
/// </summary>
public sealed class LevelMapPanel : UIPanel
{
    public const string TitleTerm = "map_title";
    public const string NextTerm = "map_next";
    public const string BackTerm = "map_back";

    [Inject(Optional = true)]
    private readonly User? m_user = null;
    [Inject(Optional = true)]
    private readonly LevelStarsModel? m_stars = null;
    [Inject(Optional = true)]
    private readonly LevelsConfig? m_levels = null;
    [Inject(Optional = true)]
    private readonly ILog? m_log = null;

    public Button? PlayButton { get; set; }

    public Button? BackButton { get; set; }

    /// <summary>The map's places, in level order.</summary>
    public IList<LevelMapNode> Nodes { get; } = new List<LevelMapNode>();

    /// <summary>The index of the level the map marks as next, or -1 when every level on it was passed.</summary>
    public int NextIndex { get; private set; } = -1;

    public override void ShowPanel(bool showInstance)
    {
        var next = m_user?.Data.CurrentLevelIndex.Value ?? 0;
        var count = Math.Min(Nodes.Count, m_levels?.Levels.Count ?? Nodes.Count);
        NextIndex = next < count ? next : -1;
        for (var i = 0; i < Nodes.Count; i++)
        {
            var state = i >= count ? LevelMapNode.Place.Absent : i == NextIndex ? LevelMapNode.Place.Next : i < next ? LevelMapNode.Place.Passed : LevelMapNode.Place.Locked;
            Nodes[i].Show(state, m_stars?.StarsOf(i) ?? 0);
        }

        Listen(PlayButton, Play);
        Listen(BackButton, Close);
        base.ShowPanel(showInstance);
    }

    public override void HidePanel(bool hideInstance)
    {
        PlayButton?.OnClick.RemoveListener(Play);
        BackButton?.OnClick.RemoveListener(Close);
        base.HidePanel(hideInstance);
    }

    /// <summary>The menu's play: the map goes and the menu starts the next level.</summary>
    public void Play()
    {
        var menu = UIManager?.TryGetPanel<MenuPanel>(UIPanels.MenuPanel);
        if (menu == null || menu.State != PanelState.Show)
        {
            m_log?.Warning("The level map's play was pressed without the menu up; nothing starts.");
            return;
        }

        InvokeHidePanel();
        menu.OnStartGame();
    }

    public void Close() => InvokeHidePanel();

    private static void Listen(Button? button, Action action)
    {
        button?.OnClick.RemoveListener(action);
        button?.OnClick.AddListener(action);
    }
}
