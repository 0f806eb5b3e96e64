using System.Collections;
using System.Globalization;
using Zarvo.Platform.Input.Gestures;
using Zarvo.Platform.Scenes;
using Zarvo.Platform;
using Zarvo.Platform.UI;

namespace Zarvo.Game;

/// <summary>The in-level panel: "LEVEL{n}", a hint asking for a tap, and the player's hit-point bar.</summary>
public sealed class InGamePanel : Component
{
    public const string LevelFormat = "LEVEL{0}";

    private TextLabel? m_levelNumberText;
    private SceneObject? m_tap2Block;
    private Image? m_hpBar;
    private Fighter? m_player;

    /// <summary>The level label's format in the current language; <see cref="LevelFormat"/> until one is given.</summary>
    public string LevelTextFormat { get; set; } = LevelFormat;

    internal TextLabel? LevelNumberText => m_levelNumberText;

    /// <summary>The player's hit-point bar.</summary>
    internal Image? HpBar => m_hpBar;

    /// <summary>Its label, tap hint and hit-point bar.</summary>
    internal void Configure(TextLabel? levelNumberText, SceneObject? tap2Block, Image? hpBar)
    {
        m_levelNumberText = levelNumberText;
        m_tap2Block = tap2Block;
        m_hpBar = hpBar;
    }

    /// <summary>Shows the panel with the level's label and ends once the player has tapped (or pressed Space).</summary>
    public IEnumerator Show(Fighter player, int levelNumber)
    {
        ArgumentNullException.ThrowIfNull(player);
        SceneObject.SetActive(true);
        m_tap2Block?.SetActive(true);
        if (m_levelNumberText != null)
        {
            m_levelNumberText.Text = string.Format(CultureInfo.InvariantCulture, LevelTextFormat, levelNumber + 1);
        }

        if (m_hpBar != null)
        {
            m_hpBar.FillAmount = 1f;
        }

        // A press on a card shown over the level (an ad after a replay, the pause panel) is the card's, not the start.
        var ui = Engine.Ui();
        yield return RoutineUtility.WaitForClick(Engine.Input, ui, KeyboardControls.Summon, () => ui.IsScreenCovered);
        m_tap2Block?.SetActive(false);
        Watch(player);
    }

    protected override void OnDestroy() => Watch(null);

    private void Watch(Fighter? player)
    {
        if (m_player != null)
        {
            m_player.HpChanged -= OnHpChanged;
        }

        m_player = player;
        if (m_player != null)
        {
            m_player.HpChanged += OnHpChanged;
        }
    }

    private void OnHpChanged(Fighter fighter, int hp)
    {
        if (m_hpBar != null)
        {
            m_hpBar.FillAmount = Math.Clamp(hp / (float)Math.Max(1, fighter.MaxHp), 0f, 1f);
        }
    }
}
