using System.Collections;
using Modules.Core.Modules.Scripts.Model.GameData;
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Analytics;
using Zarvo.Game.Content;
using Zarvo.GameCore;
using Zarvo.GameCore.States;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Input;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Scenes;
using Zarvo.ResultScreen.Widgets;
using GameCoreDataModel = Zarvo.GameCore.Main.DataModel;

namespace Zarvo.Game;

/// <summary>
/// The fight level: clears leftovers, shows the in-level panel and waits for a tap, then lets both fighters loose;
/// when one is down it stops the fight and reports the result to the session flow. A fight that runs past the
/// cap ends as the player's loss; its last seconds count down on the panel. A won fight earns stars by the hit points
/// it left the player (a level of rounds by its worst round), and a level's lesson shows once in a profile.
/// </summary>
public sealed class Level : LevelInfo
{
    /// <summary>Game seconds a fight may last; past it the fight ends as a loss (neither side could finish it).</summary>
    public const float MaxFightSeconds = 150f;

    /// <summary>Game seconds a lesson stays up once the fight has begun.</summary>
    public const float LessonSeconds = 8f;

    /// <summary>The preference holding the lessons this profile has seen: their terms' keys, comma-separated.</summary>
    public const string LessonsShownKey = "DUEL_LESSONS_SHOWN";

    private InGamePanel? m_inGamePanel;
    private CameraShaker? m_cameraShaker;
    private DuelCamera? m_camera;
    private DuelSounds? m_sounds;
    private LevelLook? m_look;

    [Platform.Injection.Inject(Optional = true)]
    private readonly Core.Modules.Meta.Audio.IAudioManager? m_audio = null;

    [Inject]
    private readonly User m_userService = null!;
    [Inject(Optional = true)]
    private readonly User? m_user = null;
    [Inject]
    private readonly ILevelResult m_levelResult = null!;
    [Inject]
    private readonly IAnalytics m_analytics = null!;
    [Inject]
    private readonly GameDataModel m_model = null!;
    [Inject(Optional = true)]
    private readonly GameCoreModule? m_modulesController = null;
    [Inject(Optional = true)]
    private readonly StateManagerProxy? m_states = null;
    [Inject(Optional = true)]
    private readonly GameCoreConfig? m_gameConfig = null;
    [Inject(Optional = true)]
    private readonly GameCoreDataModel? m_session = null;
    [Inject(Optional = true)]
    private readonly IPreferences? m_preferences = null;
    [Inject(Optional = true)]
    private readonly IDuelLooks? m_looks = null;
    [Inject(Optional = true)]
    private readonly Replays.FightRecording? m_recording = null;

    private DuelLevel? m_fight;
    private SceneObject? m_fightRoot;

    // The last fight, hidden, whose objects the next one is built on.
    private DuelLevel? m_lastFight;

    public User User => m_userService;

    public ILevelResult LevelResult => m_levelResult;

    public IAnalytics Analytics => m_analytics;

    internal DuelLevel? Fight => m_fight;

    internal InGamePanel? InGamePanel => m_inGamePanel;

    /// <summary>The scene's parts a fight uses: its camera and shake, sounds, look and in-level panel.</summary>
    internal void Configure(DuelCamera? camera, CameraShaker? cameraShaker, DuelSounds? sounds, LevelLook? look, InGamePanel? inGamePanel)
    {
        m_camera = camera;
        m_cameraShaker = cameraShaker;
        m_sounds = sounds;
        m_look = look;
        m_inGamePanel = inGamePanel;
    }

    /// <summary>Fighting now: the tap came and nobody is down yet.</summary>
    public bool IsFighting { get; private set; }

    /// <summary>The last fight ran into the cap.</summary>
    public bool EndedByCap { get; private set; }

    public float FightSeconds { get; private set; }

    /// <summary>The stars the last won fight earned (0 until one is won).</summary>
    public int Stars { get; private set; }

    /// <summary>This fight's round and the level's number of rounds (1 of 1 for a level of one fight).</summary>
    public (int Round, int Rounds) Round { get; private set; } = (1, 1);

    /// <summary>The lesson shown with this fight (a term's key), if any.</summary>
    public string? Lesson { get; private set; }

    public FightLevelConfig Config => BaseLevelConfig as FightLevelConfig ?? DefaultConfig;

    private static FightLevelConfig DefaultConfig { get; } = new();

    public override void Initialize(LevelConfig? config)
    {
        base.Initialize(config);
        Clear();
        if (m_lastFight is { Root.IsDestroyed: false } last && last.Root.Transform.Parent == Transform)
        {
            m_fightRoot = last.Root;
        }
        else
        {
            m_lastFight = null;
            m_fightRoot = SceneObject.CreateChild("Fight");
        }

        var looks = m_looks?.Current ?? DuelLooks.Default;
        m_fight = DuelLevel.Build(m_fightRoot, Config, looks, m_lastFight);
        m_lastFight = m_fight;
        m_recording?.Built(Engine, m_fight);
        m_look?.Apply(Config, looks);
        m_camera?.SnapTo(m_fight.PlayerFighter.Transform, m_fight.BotFighter.Transform);

        m_sounds?.Watch((m_fight.PlayerFighter, 1f), (m_fight.BotFighter, DuelSounds.OpponentVolume));
        m_cameraShaker?.Watch(m_fight.PlayerFighter);
        StartRoutine(Run());
    }

    /// <summary>Builds the waiting fight again with the current looks (the menu's fighter in new clothes); a running fight is left alone.</summary>
    internal void ShowLooks()
    {
        if (!IsFighting && m_fight != null)
        {
            Initialize(BaseLevelConfig);
        }
    }

    public override void DeInitialize()
    {
        Clear();
        base.DeInitialize();
    }

    protected override void OnDisable()
    {
        // Hidden by the level loader: this fight is over without a result.
        Clear();
    }

    private void Clear()
    {
        // A fight left without a result (a restart, the level hidden) is kept as it went, with no winner.
        m_recording?.End(Replays.ReplayWinner.None);
        StopAllRoutines();
        IsFighting = false;
        m_cameraShaker?.Watch(null);

        // The next fight is built on these fighters: setting them back must not sound as hits.
        m_sounds?.Watch();
        if (m_fightRoot != null && !m_fightRoot.IsDestroyed)
        {
            // Kept hidden for the next fight to reuse.
            m_fight?.SetControllersEnabled(false);
            m_fightRoot.SetActive(false);
        }

        m_fightRoot = null;
        m_fight = null;
        m_inGamePanel?.SceneObject.SetActive(false);
    }

    private IEnumerator Run()
    {
        var fight = m_fight!;
        ClearLeftovers();

        // The opponent's bar shows with the level's own panel: behind the menu or a result card it would only
        // peek out around them with numbers of no fight.
        fight.Hud?.SetActive(false);

        // Shown behind the menu, the fight waits until the session plays it, so the menu's tap does not start it.
        while (m_states != null && m_states.CurrentState is not SubLevelStartState)
        {
            yield return null;
        }

        var levelNumber = m_user?.Data.CurrentLevelIndex.Value ?? 0;
        fight.Hud?.SetActive(true);
        Round = CurrentRound(levelNumber);
        Lesson = UnseenLesson();
        Stars = 0;
        m_inGamePanel?.SetRound(Round.Round, Round.Rounds);
        m_inGamePanel?.ShowLesson(Lesson, Lesson ?? string.Empty);
        m_inGamePanel?.PrepareTimeLeft();
        if (m_inGamePanel != null)
        {
            yield return m_inGamePanel.Show(fight.PlayerFighter, levelNumber);
        }

        if (Lesson != null)
        {
            MarkLessonSeen(Lesson);
        }

        m_analytics.CustomEvent(GameEvents.StartLevel, null, AnalyticsType.Default, true);
        m_userService.IncAttemptsCount();
        fight.SetControllersEnabled(true);
        BeginRecording(fight, levelNumber);
        IsFighting = true;
        EndedByCap = false;
        FightSeconds = 0f;
        while (fight.PlayerFighter.Hp > 0 && fight.BotFighter.Hp > 0)
        {
            if (DeveloperKeys.Enabled && DeveloperKey(fight))
            {
                yield break;
            }

            FightSeconds += Engine.Time.DeltaTime;
            m_inGamePanel?.ShowTimeLeft(MaxFightSeconds - FightSeconds);
            if (FightSeconds >= LessonSeconds)
            {
                m_inGamePanel?.HideLesson();
            }

            if (FightSeconds >= MaxFightSeconds)
            {
                Engine.Log.Warning($"Level {levelNumber + 1}: the fight reached its cap of {MaxFightSeconds} s ({fight.PlayerFighter.Hp} to {fight.BotFighter.Hp}); it ends as a loss.");
                EndedByCap = true;
                break;
            }

            yield return null;
        }

        IsFighting = false;
        m_inGamePanel?.SceneObject.SetActive(false);
        fight.Hud?.SetActive(false);
        fight.SetControllersEnabled(false);
        m_recording?.End(EndedByCap ? Replays.ReplayWinner.None : fight.PlayerWon ? Replays.ReplayWinner.Player : Replays.ReplayWinner.Opponent);
        m_modulesController?.FlowMachine?.ResetTrigger(GameState.OnLevelRestart);
        if (EndedByCap || fight.PlayerFighter.Hp <= 0)
        {
            m_model.IsWin = false;
            m_look?.FadeToGrayscale();
            m_audio?.PlaySound(Content.GameAudio.Lose);
            m_levelResult.OnLevelFail();
        }
        else
        {
            m_model.IsWin = true;
            RecordStars(Config.StarsFor(fight.PlayerFighter.Hp, fight.PlayerFighter.MaxHp));
            m_audio?.PlaySound(Content.GameAudio.Win);
            m_levelResult.OnLevelComplete();
        }
    }

    /// <summary>Records the fight from here: what it was built from and the looks it wears.</summary>
    private void BeginRecording(DuelLevel fight, int levelNumber)
    {
        if (m_recording == null)
        {
            return;
        }

        var levelId = m_user != null && m_gameConfig != null ? m_user.GetTargetLevelId(m_gameConfig) : string.Empty;
        var info = new Replays.FightInfo(levelId, levelNumber, m_user?.Data.CurrentSubLevel.Value ?? 0, Config, m_looks?.Current ?? DuelLooks.Default);
        m_recording.Begin(Engine, fight, info);
    }

    /// <summary>C: the player falls; Z: the opponent falls; A: restart. True when the fight was left by a restart.</summary>
    private bool DeveloperKey(DuelLevel fight)
    {
        var input = Engine.Input;
        if (input.IsKeyPressedThisFrame(Key.C))
        {
            fight.PlayerFighter.Hp = 0;
        }

        if (input.IsKeyPressedThisFrame(Key.A))
        {
            m_levelResult.OnLevelRestart();
            return false;
        }

        if (input.IsKeyPressedThisFrame(Key.Z))
        {
            fight.BotFighter.Hp = 0;
        }

        return false;
    }

    /// <summary>The level's stars are its worst round's; the result screen reads them from the session.</summary>
    private void RecordStars(int stars)
    {
        Stars = stars;
        if (m_session == null)
        {
            return;
        }

        var record = m_session.LastSessionData.GetOrCreateWidgetArgs<StarsWidgetData>();
        record.ActiveStarsCount = record.ActiveStarsCount > 0 ? Math.Min(record.ActiveStarsCount, stars) : stars;
    }

    private (int Round, int Rounds) CurrentRound(int levelIndex)
    {
        var rounds = m_gameConfig?.LevelsConfig.GetLevelConfig(levelIndex).SubLevels.Count ?? 1;
        var round = (m_user?.Data.CurrentSubLevel.Value ?? 0) + 1;
        return rounds > 1 ? (Math.Clamp(round, 1, rounds), rounds) : (1, 1);
    }

    /// <summary>The level's lesson when this profile has not seen it yet.</summary>
    private string? UnseenLesson()
    {
        var lesson = Config.Lesson;
        if (string.IsNullOrEmpty(lesson))
        {
            return null;
        }

        var seen = m_preferences?.GetString(LessonsShownKey) ?? string.Empty;
        return seen.Split(',').Contains(lesson, StringComparer.Ordinal) ? null : lesson;
    }

    private void MarkLessonSeen(string lesson)
    {
        if (m_preferences == null)
        {
            return;
        }

        var seen = m_preferences.GetString(LessonsShownKey);
        m_preferences.SetString(LessonsShownKey, seen.Length == 0 ? lesson : seen + "," + lesson);
        if (!m_preferences.TrySave(out var error))
        {
            Engine.Log.Warning($"The lesson '{lesson}' is marked seen for this run only: {error}");
        }
    }

    private void ClearLeftovers()
    {
        var scene = SceneObject.Scene;
        SummonPool.ClearScene(scene);
    }
}
