using System.Collections;
using System.Globalization;
using Zarvo.Platform.Input.Gestures;
using Zarvo.Platform.Scenes;
using Zarvo.Platform;
using Zarvo.Platform.UI;

namespace Zarvo.Game;

/// <summary>
/// The in-level panel: "LEVEL{n}", a hint asking for a tap, and the player's hit-point bar; the round of a level
/// fought in rounds, a level's lesson, and the seconds left once the fight nears its time limit.
/// </summary>
public sealed class InGamePanel : Component
{
    public const string LevelFormat = "LEVEL{0}";

    public const string RoundTerm = "level_round";
    public const string RoundFormat = "Round {0}/{1}";
    public const string TimeLeftTerm = "level_time_left";
    public const string TimeLeftFormat = "Time left: {0} s";

    /// <summary>Seconds before the time limit from which the seconds left are shown.</summary>
    public const int TimeWarningSeconds = 20;

    [Platform.Injection.Inject(Optional = true)]
    private readonly Core.Localization.ILocalization? m_localization = null;

    // The seconds-left texts are made as a fight is shown, so the countdown formats nothing.
    private readonly string[] m_timeTexts = new string[TimeWarningSeconds + 1];
    private TextLabel? m_roundText;
    private SceneObject? m_timeBlock;
    private TextLabel? m_timeText;
    private SceneObject? m_lesson;
    private TextLabel? m_lessonText;
    private int m_shownSecond = -1;

    private TextLabel? m_levelNumberText;
    private SceneObject? m_tap2Block;
    private Image? m_hpBar;
    private HealthNumbers? m_hpNumbers;
    private Fighter? m_player;

    /// <summary>The level label's format in the current language; <see cref="LevelFormat"/> until one is given.</summary>
    public string LevelTextFormat { get; set; } = LevelFormat;

    internal TextLabel? LevelNumberText => m_levelNumberText;

    internal TextLabel? RoundText => m_roundText;

    internal TextLabel? TimeText => m_timeText;

    internal SceneObject? TimeBlock => m_timeBlock;

    internal SceneObject? Lesson => m_lesson;

    internal TextLabel? LessonText => m_lessonText;

    /// <summary>The player's hit-point bar.</summary>
    internal Image? HpBar => m_hpBar;

    /// <summary>The round label, the seconds-left plate with its text, and the lesson card with its text.</summary>
    internal void ConfigureFightCues(TextLabel? roundText, SceneObject? timeBlock, TextLabel? timeText, SceneObject? lesson, TextLabel? lessonText)
    {
        m_roundText = roundText;
        m_timeBlock = timeBlock ?? timeText?.SceneObject;
        m_timeText = timeText;
        m_lesson = lesson;
        m_lessonText = lessonText;
        m_roundText?.SceneObject.SetActive(false);
        m_timeBlock?.SetActive(false);
        m_lesson?.SetActive(false);
    }

    /// <summary>"Round 2/3" for the second of three rounds; nothing for a level of one fight.</summary>
    public void SetRound(int round, int rounds)
    {
        if (m_roundText == null)
        {
            return;
        }

        var shown = rounds > 1;
        m_roundText.SceneObject.SetActive(shown);
        if (shown)
        {
            m_roundText.Text = string.Format(CultureInfo.CurrentCulture, Term(RoundTerm, RoundFormat), round, rounds);
        }
    }

    /// <summary>Shows a lesson (a term's key) on its card, or hides the card for null.</summary>
    public void ShowLesson(string? term, string english)
    {
        if (m_lesson == null)
        {
            return;
        }

        m_lesson.SetActive(term != null);
        if (term != null && m_lessonText != null)
        {
            m_lessonText.Text = Term(term, english);
        }
    }

    public void HideLesson()
    {
        if (m_lesson is { ActiveSelf: true })
        {
            m_lesson.SetActive(false);
        }
    }

    /// <summary>Makes the seconds-left texts of the current language and hides them, ahead of a fight.</summary>
    public void PrepareTimeLeft()
    {
        var format = Term(TimeLeftTerm, TimeLeftFormat);
        for (var i = 0; i < m_timeTexts.Length; i++)
        {
            m_timeTexts[i] = string.Format(CultureInfo.CurrentCulture, format, i);
        }

        m_shownSecond = -2;
        ShowTimeLeft(float.MaxValue);
    }

    /// <summary>The seconds left before the time limit, shown once they are <see cref="TimeWarningSeconds"/> or fewer.</summary>
    public void ShowTimeLeft(float secondsLeft)
    {
        if (m_timeText == null)
        {
            return;
        }

        var second = (int)Math.Ceiling(Math.Max(0f, secondsLeft));
        if (second > TimeWarningSeconds)
        {
            second = -1;
        }

        if (second == m_shownSecond)
        {
            return;
        }

        m_shownSecond = second;
        m_timeBlock?.SetActive(second >= 0);
        if (second >= 0)
        {
            m_timeText.Text = m_timeTexts[second] ?? string.Empty;
        }
    }

    /// <summary>Its label, tap hint, hit-point bar and the bar's numbers.</summary>
    internal void Configure(TextLabel? levelNumberText, SceneObject? tap2Block, Image? hpBar, HealthNumbers? hpNumbers = null)
    {
        m_levelNumberText = levelNumberText;
        m_tap2Block = tap2Block;
        m_hpBar = hpBar;
        m_hpNumbers = hpNumbers;
    }

    /// <summary>The numbers on the player's bar.</summary>
    internal HealthNumbers? HpNumbers => m_hpNumbers;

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

        m_hpNumbers?.Watch(player);

        // A press on a card shown over the level (an ad after a replay, the pause panel) is the card's, not the start.
        var ui = Engine.Ui();
        yield return RoutineUtility.WaitForClick(Engine.Input, ui, KeyboardControls.Summon, () => ui.IsScreenCovered);
        m_tap2Block?.SetActive(false);
        Watch(player);
    }

    protected override void OnDestroy()
    {
        Watch(null);
        m_hpNumbers?.Watch(null);
    }

    private string Term(string key, string english) => m_localization?.Get(key) ?? english;

    private void Watch(Fighter? player)
    {
        // Dropping the old subscription first keeps one handler at most, even when the same
        // fighter is watched again.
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
            // A MaxHp of 0 divides by 1 instead; 30 of 120 gives 0.25, and -5 is clamped to an
            // empty bar.
            m_hpBar.FillAmount = Math.Clamp(hp / (float)Math.Max(1, fighter.MaxHp), 0f, 1f);
        }
    }
}
