using System.Collections;
using System.Numerics;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Routines;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game;

/// <summary>
/// The opponent: keeps its distance from the player every physics step and runs a fixed cycle of
/// dodges, throws and blocks. It does not react to what the player does.
/// </summary>
public sealed class Bot : Component
{
    private Player? m_player;
    private Image? m_image;
    private Fighter? m_fighter;
    private float m_farDistance = 10f;
    private float m_farForce = 100f;
    private float m_nearDistance = 10f;
    private float m_nearForce = 100f;
    private OpponentSettings? m_settings;
    private Platform.Randomness.GlobalRandom? m_random;

    public bool IsWorking { get; set; } = true;

    public Fighter? Fighter => m_fighter;

    /// <summary>The health bar it fills.</summary>
    internal Image? Image => m_image;

    /// <summary>Inside this distance from the player it gives way.</summary>
    internal float NearDistance => m_nearDistance;

    /// <summary>Past this distance from the player it closes in.</summary>
    internal float FarDistance => m_farDistance;

    /// <summary>Who it fights, the fighter it moves and the health bar it fills.</summary>
    internal void Configure(Player? player, Fighter? fighter, Image? image)
    {
        m_player = player;
        m_fighter = fighter;
        m_image = image;
    }

    /// <summary>The distances it keeps from the player and the strengths with which it closes in and gives way.</summary>
    internal void SetSpacing(float nearDistance, float farDistance, float nearForce, float farForce)
    {
        m_nearDistance = nearDistance;
        m_farDistance = farDistance;
        m_nearForce = nearForce;
        m_farForce = farForce;
    }

    /// <summary>
    /// The generator its choices come from: a fight's own, seeded as it starts, so a recorded fight makes the same
    /// choices when played again whatever else drew from the engine's generator; the engine's when none is given.
    /// </summary>
    internal void UseRandom(Platform.Randomness.GlobalRandom? random) => m_random = random;

    /// <summary>A level's opponent: how it answers throws and the cycle it runs; none for the fixed cycle.</summary>
    internal void SetSettings(OpponentSettings? settings) => m_settings = settings;

    protected override void Start() => StartRoutine(Cycle());

    /// <summary>Answers given to thrown stones so far (blocks and dodges of the reacting option).</summary>
    public int Reactions { get; private set; }

    /// <summary>Seconds after an answer before the next one; an opponent that only ever answers would never attack.</summary>
    internal const float ReactionCooldown = 1.5f;

    // Seconds after each action of the cycle when the level authors none: dodge, summon, throw, block, dodge, summon, throw.
    private static readonly float[] FixedCycle = [1f, 1f, 1f, 1f, 0.2f, 0.5f, 1f];

    // Game-time waits end with the same slack as the routine scheduler's.
    private const double TimeSlack = 1e-6;

    private Stone? m_incoming;
    private int m_incomingGeneration;
    private float m_nextReaction;
    private WaitForSeconds?[]? m_waits;

    // Answers decided and waiting for their reaction time (a long one may overlap the next): due time, block, side.
    private readonly List<(double At, bool Block, float Side)> m_reactions = new(4);

    protected override void Update()
    {
        React();
        if (m_player != null)
        {
            Transform.LookAt(m_player.Transform.Position);
            WatchThrows();
        }
    }

    /// <summary>
    /// The reacting option: when the player's held stone leaves its hand, the opponent answers it with the
    /// authored chance, after the authored reaction time, by a block or a dodge.
    /// </summary>
    private void WatchThrows()
    {
        var settings = m_settings;
        var held = m_player?.Fighter?.Stone;
        var heldGeneration = held?.Generation ?? 0;
        if (settings == null || settings.ReactionTime <= 0f || settings.ReactionChance <= 0f)
        {
            m_incoming = held;
            m_incomingGeneration = heldGeneration;
            return;
        }

        // A pooled stone comes back for later summons: the one let go is the same object only in the same summon.
        var previous = m_incoming;
        var previousGeneration = m_incomingGeneration;
        m_incoming = held;
        m_incomingGeneration = heldGeneration;
        if (previous == null || (held == previous && heldGeneration == previousGeneration) || !previous.InUse || previous.Generation != previousGeneration
            || previous.Body is not { IsKinematic: false })
        {
            return;
        }

        // Not while summoning (an answer would drop its own stone), nor again too soon.
        if (m_fighter?.Stone != null || Engine.Time.Time < m_nextReaction)
        {
            return;
        }

        var random = m_random ?? Engine.Random;
        m_nextReaction = (float)Engine.Time.Time + ReactionCooldown;
        if (random.Value >= settings.ReactionChance)
        {
            return;
        }

        var block = random.Value < settings.BlockShare;
        var side = random.Value < 0.5f ? -1f : 1f;
        m_reactions.Add((Engine.Time.Time + settings.ReactionTime, block, side));
    }

    /// <summary>Carries out the answers whose reaction time has passed (game seconds, as a routine's wait would).</summary>
    private void React()
    {
        var fighter = m_fighter;
        for (var i = 0; i < m_reactions.Count; i++)
        {
            var (at, block, side) = m_reactions[i];
            if (Engine.Time.Time + TimeSlack < at)
            {
                continue;
            }

            m_reactions.RemoveAt(i--);
            if (fighter == null)
            {
                continue;
            }

            Reactions++;
            if (block)
            {
                fighter.CreateBlock();
            }
            else
            {
                fighter.PushPlayer(side);
            }
        }
    }

    protected override void FixedUpdate()
    {
        var body = m_fighter?.Body;
        if (m_player == null || body == null)
        {
            return;
        }

        var distanceSquared = Vector3.DistanceSquared(Transform.Position, m_player.Transform.Position);
        var forward = Transform.Forward;
        if (distanceSquared >= m_farDistance * m_farDistance)
        {
            body.AddForce(forward * m_farForce, ForceMode.Force);
        }

        if (distanceSquared <= m_nearDistance * m_nearDistance)
        {
            body.AddForce(forward * -m_nearForce, ForceMode.Force);
        }
    }

    protected override void OnDisable()
    {
        // As a stopped routine would: a disabled opponent carries out nothing it had decided.
        m_reactions.Clear();
        m_fighter?.CancelPushWhenRisen();
    }

    protected override void OnDestroy()
    {
        if (m_fighter != null)
        {
            m_fighter.HpChanged -= OnHpChanged;
        }
    }

    private IEnumerator Cycle()
    {
        var fighter = m_fighter;
        if (fighter == null)
        {
            yield break;
        }

        fighter.HpChanged += OnHpChanged;
        if (!IsWorking)
        {
            yield break;
        }

        // Every step's wait made as the fight starts, so the first time round makes none.
        for (var step = 0; step < FixedCycle.Length; step++)
        {
            Wait(step);
        }

        while (true)
        {
            fighter.PushPlayer(-1);
            yield return Wait(0);
            fighter.TryCreateBigStone();
            yield return Wait(1);
            fighter.PushStoneWhenRisen();
            yield return Wait(2);
            fighter.CreateBlock();
            yield return Wait(3);
            fighter.PushPlayer(1);
            yield return Wait(4);
            fighter.TryCreateBigStone();
            yield return Wait(5);
            fighter.PushStoneWhenRisen();
            yield return Wait(6);
        }
    }

    /// <summary>The authored wait after cycle action <paramref name="step"/>; the fixed cycle's own when none is authored.</summary>
    private float WaitSeconds(int step)
    {
        var waits = m_settings?.CycleWaits;
        return waits != null && step < waits.Count && waits[step] > 0f ? waits[step] : FixedCycle[step];
    }

    /// <summary>The wait after a cycle step, made once per step and length (the scheduler only reads it).</summary>
    private WaitForSeconds Wait(int step)
    {
        m_waits ??= new WaitForSeconds?[FixedCycle.Length];
        var seconds = WaitSeconds(step);
        var wait = m_waits[step];
        if (wait == null || wait.Seconds != seconds)
        {
            wait = new WaitForSeconds(seconds);
            m_waits[step] = wait;
        }

        return wait;
    }

    private void OnHpChanged(Fighter fighter, int hp)
    {
        if (m_image != null)
        {
            m_image.Transform.LocalScale = new Vector3(Math.Max(0, hp) / (float)fighter.MaxHp, 1f, 1f);
        }
    }
}
