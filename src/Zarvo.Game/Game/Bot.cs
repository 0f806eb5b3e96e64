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
    internal Player? m_player;
    internal Image? m_image;
    internal Fighter? m_fighter;
    internal float m_farDistance = 10f;
    internal float m_farForce = 100f;
    internal float m_nearDistance = 10f;
    internal float m_nearForce = 100f;
    internal OpponentSettings? m_settings;

    public bool IsWorking { get; set; } = true;

    public Fighter? Fighter => m_fighter;

    protected override void Start() => StartRoutine(Cycle());

    protected override void Update()
    {
        if (m_player != null)
        {
            Transform.LookAt(m_player.Transform.Position);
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

        while (true)
        {
            fighter.PushPlayer(-1);
            yield return new WaitForSeconds(Wait(0, 1f));
            fighter.TryCreateBigStone();
            yield return new WaitForSeconds(Wait(1, 1f));
            StartRoutine(fighter.PushStone());
            yield return new WaitForSeconds(Wait(2, 1f));
            fighter.CreateBlock();
            yield return new WaitForSeconds(Wait(3, 1f));
            fighter.PushPlayer(1);
            yield return new WaitForSeconds(Wait(4, 0.2f));
            fighter.TryCreateBigStone();
            yield return new WaitForSeconds(Wait(5, 0.5f));
            StartRoutine(fighter.PushStone());
            yield return new WaitForSeconds(Wait(6, 1f));
        }
    }

    /// <summary>The authored wait after cycle action <paramref name="step"/>; the fixed cycle's own when none is authored.</summary>
    private float Wait(int step, float fixedCycle)
    {
        var waits = m_settings?.CycleWaits;
        return waits != null && step < waits.Count && waits[step] > 0f ? waits[step] : fixedCycle;
    }

    private void OnHpChanged(Fighter fighter, int hp)
    {
        if (m_image != null)
        {
            m_image.Transform.LocalScale = new Vector3(Math.Max(0, hp) / (float)fighter.MaxHp, 1f, 1f);
        }
    }
}
