using Zarvo.Game.Content;
using Zarvo.Platform;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Randomness;

namespace Zarvo.Game.Replays;

/// <summary>
/// Plays a recorded fight again on the real fight code: the arena and the level's fighters built as the level builds
/// them, left to settle for the recorded physics steps, the clocks put where they were at the start, the opponent's
/// generator seeded as recorded, then each recorded frame with its clock reading and its input. After every physics
/// step the fighters' hash is held against the recorded one; the first step where they part is kept.
/// </summary>
public sealed class ReplayPlayback : IFrameSystem
{
    private readonly GameHost m_host;
    private readonly Action<double> m_setClock;
    private readonly FightReplay m_replay;
    private readonly ReplayInput m_input;
    private DuelLevel? m_fight;
    private Platform.Scenes.SceneObject? m_cover;
    private int m_step;

    /// <param name="setClock">sets the host's real clock for the next frame</param>
    public ReplayPlayback(GameHost host, Action<double> setClock, FightReplay replay)
    {
        m_host = host;
        m_setClock = setClock;
        m_replay = replay;
        m_input = new ReplayInput(replay);
    }

    public FightReplay Replay => m_replay;

    /// <summary>Recorded frames played so far.</summary>
    public int Frame => m_input.NextFrame;

    public bool IsFinished => m_input.NextFrame >= m_replay.Frames.Length;

    /// <summary>The first physics step whose fighters differ from the recording, or -1 while none has.</summary>
    public int FirstDeparture { get; private set; } = -1;

    /// <summary>The recorded frame (from the fight's start) that physics step fell in.</summary>
    public int DepartureFrame { get; private set; } = -1;

    internal DuelLevel Fight => m_fight ?? throw new InvalidOperationException("The playback has not been prepared.");

    /// <summary>Builds the fight under <paramref name="root"/> (in a scene holding the arena) and brings it to the recorded start.</summary>
    public void Prepare(Platform.Scenes.SceneObject root, FightLevelConfig config, DuelLooks looks)
    {
        var engine = m_host.Engine;
        var start = m_replay.Start;
        engine.Screen.Width = start.ScreenWidth;
        engine.Screen.Height = start.ScreenHeight;
        m_fight = DuelLevel.Build(root, config, looks);
        m_cover = MakeCover(root);
        var step = engine.Time.FixedDeltaTime;
        var builtAt = engine.Time.FixedTime;
        var clock = 0.0;
        while ((int)Math.Round((engine.Time.FixedTime - builtAt) / step) < m_replay.SettleSteps)
        {
            m_setClock(clock);
            clock += step;
            m_host.RunFrame();
        }

        FightRecorder.RenewShapes(m_fight);
        FightRecorder.Put(m_fight.PlayerFighter, m_replay.PlayerStart);
        FightRecorder.Put(m_fight.BotFighter, m_replay.BotStart);
        engine.Time.Resume(start.Time, start.RealTime, start.FixedTime, start.FrameCount);
        engine.FixedAccumulator = start.FixedAccumulator;
        m_fight.Bot.UseRandom(new GlobalRandom(m_replay.Seed));
        m_fight.SetControllersEnabled(true);
        m_host.InputSource = m_input;
        engine.AddSystem(FrameStage.FixedStep, this, FrameOrder.Physics + 1);
    }

    /// <summary>Plays the next recorded frame; false once every frame has been played.</summary>
    public bool PlayFrame()
    {
        if (IsFinished)
        {
            return false;
        }

        var frame = m_replay.Frames[m_input.NextFrame];
        m_host.Engine.Time.TimeScale = frame.TimeScale;
        m_setClock(frame.RealTime);
        var covered = m_input.NextFrame > 0 && m_replay.Frames[m_input.NextFrame - 1].Covered;
        if (m_cover!.ActiveSelf != covered)
        {
            m_cover.SetActive(covered);
        }

        m_host.RunFrame();
        if (IsFinished)
        {
            m_host.Engine.RemoveSystem(this);
            m_fight!.SetControllersEnabled(false);
        }

        return true;
    }

    /// <summary>How the played fight ended against how the recorded one did.</summary>
    public ReplayVerdict Verdict()
    {
        var fight = Fight;
        var winner = fight.PlayerWon ? ReplayWinner.Player : fight.BotFighter.Hp > 0 && fight.PlayerFighter.Hp <= 0 ? ReplayWinner.Opponent : ReplayWinner.None;
        var recorded = m_replay.End;
        var played = new ReplayEnd(fight.PlayerFighter.Hp, fight.BotFighter.Hp, recorded.Winner == ReplayWinner.None ? ReplayWinner.None : winner, Frame, m_step);
        return new ReplayVerdict(recorded, played, FirstDeparture, DepartureFrame);
    }

    /// <summary>
    /// An unseen backdrop over the whole screen, up on the frames a card or the pause panel covered the recorded one:
    /// the fight leaves keys alone under it, as it did under theirs.
    /// </summary>
    private static Platform.Scenes.SceneObject MakeCover(Platform.Scenes.SceneObject root)
    {
        var cover = root.Scene.CreateObject("ReplayCover");
        cover.AddComponent<Platform.UI.Canvas>();
        var backdrop = Platform.UI.RectTransform.CreateChild(cover, "Backdrop").Stretch().SceneObject.AddComponent<Platform.UI.Image>();
        backdrop.Color = Platform.Rendering.Color.Clear;
        backdrop.RaycastTarget = true;
        cover.SetActive(false);
        return cover;
    }

    void IFrameSystem.Run(FrameStage stage)
    {
        if (m_fight == null)
        {
            return;
        }

        var i = m_step++;
        if (FirstDeparture < 0 && (i >= m_replay.StepHashes.Length || m_replay.StepHashes[i] != FightStepHash.Of(m_fight)))
        {
            FirstDeparture = i;
            DepartureFrame = m_input.NextFrame - 1;
        }
    }
}

/// <summary>The recorded end, the played one, and the first physics step where the fight departed (-1 for none).</summary>
public readonly record struct ReplayVerdict(ReplayEnd Recorded, ReplayEnd Played, int FirstDeparture, int DepartureFrame)
{
    public bool Matches => FirstDeparture < 0 && Recorded == Played;

    /// <summary>One line for the log and the console.</summary>
    public override string ToString() => Matches
        ? $"the fight ended as recorded: {Played.PlayerHp} to {Played.BotHp} hit points, winner {Played.Winner}, {Played.FrameCount} frames, {Played.StepCount} physics steps"
        : $"the fight departed from the recording{(FirstDeparture >= 0 ? $" at physics step {FirstDeparture} (frame {DepartureFrame} of the fight)" : string.Empty)}: recorded {Describe(Recorded)}, played {Describe(Played)}";

    private static string Describe(ReplayEnd e) => $"{e.PlayerHp} to {e.BotHp} hit points, winner {e.Winner}, {e.FrameCount} frames, {e.StepCount} steps";
}
