using System.Numerics;
using Zarvo.Game.Content;
using Zarvo.Platform;
using Zarvo.Platform.Input;
using Zarvo.Platform.Loop;

namespace Zarvo.Game.Replays;

/// <summary>
/// Records one fight at a time: it stands between the host's input source and the engine, writing down what the source
/// reports each frame, and hashes the fighters after each physics step. Its buffers are made once, for a fight at the
/// cap at 120 frames a second, and kept for the next fight: steady play adds nothing to the heap.
/// </summary>
internal sealed class FightRecorder : IInputSource, IFrameSystem
{
    private const int FrameCapacity = (int)(Level.MaxFightSeconds * 120);
    private const int StepCapacity = (int)(Level.MaxFightSeconds * 50) + 64;
    private const int EventCapacity = 4096;

    private ReplayFrame[] m_frames = new ReplayFrame[FrameCapacity];
    private ReplayEvent[] m_events = new ReplayEvent[EventCapacity];
    private uint[] m_steps = new uint[StepCapacity];
    private readonly List<InputEvent> m_taken = new(64);
    private int m_frameCount;
    private int m_eventCount;
    private int m_stepCount;
    private Engine? m_engine;
    private DuelLevel? m_fight;
    private IInputSource? m_inner;
    private Platform.UI.UiSystem? m_ui;
    private bool m_pressOnUi;

    /// <summary>The fight's last seconds as drawn, for the knockout shown again.</summary>
    public KnockoutTrack Track { get; } = new();

    public bool IsRecording => m_engine != null;

    public DuelLevel? Fight => m_fight;

    public ReplayStart StartedAt { get; private set; }

    public ReplayBody PlayerStart { get; private set; }

    public ReplayBody BotStart { get; private set; }

    /// <summary>A fighter's body as it stands now.</summary>
    public static ReplayBody BodyOf(Fighter fighter)
    {
        var body = fighter.Body!;
        return new ReplayBody(body.Position, body.Rotation, body.Velocity, body.AngularVelocity, body.IsSleeping);
    }

    /// <summary>Puts a fighter's body as it was recorded.</summary>
    public static void Put(Fighter fighter, ReplayBody state)
    {
        var body = fighter.Body!;
        body.Position = state.Position;
        body.Rotation = state.Rotation;
        body.Velocity = state.Velocity;
        body.AngularVelocity = state.AngularVelocity;
        body.World?.ForgetContacts(body);
        if (state.Asleep)
        {
            body.Sleep();
        }
        else
        {
            body.WakeUp();
        }
    }

    /// <summary>
    /// Gives the fight's colliders new shapes in one order (the fighters, then every summon, in play or pooled), so the
    /// physics orders their contacts as a fresh world does whatever the fights before left in this one.
    /// </summary>
    public static void RenewShapes(DuelLevel fight)
    {
        var world = fight.PlayerFighter.Body?.World;
        if (world == null)
        {
            return;
        }

        var colliders = fight.PlayerFighter.SceneObject.GetComponentsInChildren<Platform.Physics.Collider>(includeInactive: true);
        colliders.AddRange(fight.BotFighter.SceneObject.GetComponentsInChildren<Platform.Physics.Collider>(includeInactive: true));
        var scene = fight.Root.Scene;
        foreach (var stone in scene.FindAll<Stone>(includeInactive: true))
        {
            colliders.AddRange(stone.SceneObject.GetComponentsInChildren<Platform.Physics.Collider>(includeInactive: true));
        }

        foreach (var block in scene.FindAll<BlockStone>(includeInactive: true))
        {
            colliders.AddRange(block.SceneObject.GetComponentsInChildren<Platform.Physics.Collider>(includeInactive: true));
        }

        world.RenewShapes(colliders);
    }

    /// <summary>Starts recording <paramref name="fight"/> from this moment, between the engine and its input source.</summary>
    public void Begin(Engine engine, DuelLevel fight)
    {
        Stop();
        m_engine = engine;
        m_fight = fight;
        m_frameCount = 0;
        m_eventCount = 0;
        m_stepCount = 0;
        var t = engine.Time;
        StartedAt = new ReplayStart(t.Time, t.RealTime, t.FixedTime, t.FrameCount, engine.FixedAccumulator, engine.Screen.Width, engine.Screen.Height);
        // Put where they stand, awake, through the very calls a replay makes to put them there: a body asleep, or
        // one the replay teleports and the recording did not, would take its first steps differently.
        RenewShapes(fight);
        PlayerStart = BodyOf(fight.PlayerFighter) with { Asleep = false };
        BotStart = BodyOf(fight.BotFighter) with { Asleep = false };
        Put(fight.PlayerFighter, PlayerStart);
        Put(fight.BotFighter, BotStart);
        Track.Begin(fight);
        m_ui = engine.Ui();
        m_inner = engine.Input.Source;

        // A press held as the fight starts began before it: on the UI (the tap that starts it) or on the fight.
        m_pressOnUi = m_inner is { PointerDown: true } held && m_ui.IsOverUi(held.PointerPosition);
        engine.Input.Source = this;
        engine.AddSystem(FrameStage.FixedStep, this, FrameOrder.Physics + 1);
        engine.AddSystem(FrameStage.PostUpdate, this);
    }

    /// <summary>Stops recording and puts the host's source back.</summary>
    public void Stop()
    {
        if (m_engine == null)
        {
            return;
        }

        m_engine.RemoveSystem(this);
        if (m_engine.Input.Source == this)
        {
            m_engine.Input.Source = m_inner;
        }

        m_engine = null;
        m_fight = null;
        m_inner = null;
    }

    /// <summary>What was recorded so far, as a replay's frames, events and step hashes (copies).</summary>
    public (ReplayFrame[] Frames, ReplayEvent[] Events, uint[] Steps) Take() =>
        (m_frames.AsSpan(0, m_frameCount).ToArray(), m_events.AsSpan(0, m_eventCount).ToArray(), m_steps.AsSpan(0, m_stepCount).ToArray());

    public bool PointerDown => m_inner?.PointerDown ?? false;

    public Vector2 PointerPosition => m_inner?.PointerPosition ?? default;

    public bool IsKeyDown(Key key) => m_inner?.IsKeyDown(key) ?? false;

    public void Poll(long frame)
    {
        var inner = m_inner;
        inner?.Poll(frame);
        var (low, high) = inner == null ? (0UL, 0UL) : ReplayKeys.Held(inner);
        var position = PointerPosition;
        var time = m_engine!.Time;
        if (m_frameCount == m_frames.Length)
        {
            Array.Resize(ref m_frames, m_frames.Length * 2);
        }

        // A press the source shows only as its state (no event) is judged where it is now, as the gestures judge it.
        var down = PointerDown;
        if (down && m_frameCount > 0 && !m_frames[m_frameCount - 1].PointerDown)
        {
            m_pressOnUi = m_ui?.IsOverUi(position) ?? false;
        }

        m_frames[m_frameCount++] = new ReplayFrame(time.RealTime, time.TimeScale, down, down && m_pressOnUi, position.X, position.Y, low, high, 0, false);
    }

    public void TakeEvents(List<InputEvent> into)
    {
        m_taken.Clear();
        m_inner?.TakeEvents(m_taken);
        for (var i = 0; i < m_taken.Count; i++)
        {
            var e = m_taken[i];
            if (m_eventCount == m_events.Length)
            {
                Array.Resize(ref m_events, m_events.Length * 2);
            }

            if (e.IsPointer && e.Down)
            {
                m_pressOnUi = m_ui?.IsOverUi(e.Position) ?? false;
            }

            m_events[m_eventCount++] = new ReplayEvent((int)e.Key, e.Down, e.Position.X, e.Position.Y, e.IsPointer && m_pressOnUi);
            into.Add(e);
        }

        if (m_frameCount > 0)
        {
            ref var last = ref m_frames[m_frameCount - 1];
            last = last with { EventCount = last.EventCount + m_taken.Count, PointerOnUi = last.PointerDown && m_pressOnUi };
        }
    }

    public void Run(FrameStage stage)
    {
        if (m_fight == null)
        {
            return;
        }

        // After the fight's routines have read the keys: a card shown or hidden this frame has had its say.
        if (stage == FrameStage.PostUpdate)
        {
            if (m_frameCount > 0)
            {
                m_frames[m_frameCount - 1] = m_frames[m_frameCount - 1] with { Covered = m_ui?.IsScreenCovered ?? false };
            }

            return;
        }

        if (m_stepCount == m_steps.Length)
        {
            Array.Resize(ref m_steps, m_steps.Length * 2);
        }

        m_steps[m_stepCount++] = FightStepHash.Of(m_fight);
        Track.Record();
    }
}
