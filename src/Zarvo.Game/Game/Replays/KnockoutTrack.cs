using System.Numerics;
using Zarvo.Game.Content;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Replays;

/// <summary>A pose as drawn: where an object stands, how it is turned and (for a stone) how big it has grown.</summary>
internal readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Shown);

/// <summary>
/// The last seconds of a fight as the fighters and stones were drawn after each physics step: a ring of preallocated
/// poses, overwritten step by step, read once as the fight ends for the knockout shown again on the result screen.
/// </summary>
internal sealed class KnockoutTrack
{
    public const int Steps = 150;
    public const int MaxStones = 16;

    private readonly Pose[] m_fighters = new Pose[Steps * 2];
    private readonly Pose[] m_stones = new Pose[Steps * MaxStones];
    private readonly List<Stone> m_known = new(MaxStones);
    private int m_count;
    private int m_head;
    private DuelLevel? m_fight;

    /// <summary>Starts over for a fight, with the stones its scene holds (its pool is warmed before it starts).</summary>
    public void Begin(DuelLevel fight)
    {
        m_fight = fight;
        m_count = 0;
        m_head = 0;
        m_known.Clear();
        foreach (var stone in fight.Root.Scene.FindAll<Stone>(includeInactive: true))
        {
            if (m_known.Count < MaxStones)
            {
                m_known.Add(stone);
            }
        }
    }

    public void Record()
    {
        var fight = m_fight!;
        var at = m_head;
        m_fighters[at * 2] = PoseOf(fight.PlayerFighter.Transform, true);
        m_fighters[(at * 2) + 1] = PoseOf(fight.BotFighter.Transform, true);
        for (var i = 0; i < MaxStones; i++)
        {
            var stone = i < m_known.Count ? m_known[i] : null;
            var view = stone?.View;
            m_stones[(at * MaxStones) + i] = stone != null && view != null && stone.InUse ? PoseOf(view, true) : default;
        }

        m_head = (m_head + 1) % Steps;
        m_count = Math.Min(m_count + 1, Steps);
    }

    /// <summary>The recorded steps, oldest first, as a clip of its own; null when nothing was recorded.</summary>
    public KnockoutClip? Take()
    {
        var fight = m_fight;
        if (fight == null || m_count == 0)
        {
            return null;
        }

        var fighters = new Pose[m_count * 2];
        var stones = new Pose[m_count * MaxStones];
        var first = (m_head - m_count + Steps) % Steps;
        for (var s = 0; s < m_count; s++)
        {
            var from = (first + s) % Steps;
            Array.Copy(m_fighters, from * 2, fighters, s * 2, 2);
            Array.Copy(m_stones, from * MaxStones, stones, s * MaxStones, MaxStones);
        }

        var loser = fight.PlayerFighter.Hp <= 0 ? 0 : 1;
        return new KnockoutClip(fight, m_known.ToArray(), fighters, stones, m_count, loser, FinalStone(fighters, stones, loser));
    }

    /// <summary>The stone last seen nearest the fighter who went down: the one that put it down.</summary>
    private int FinalStone(Pose[] fighters, Pose[] stones, int loser)
    {
        for (var s = m_count - 1; s >= 0; s--)
        {
            var best = -1;
            var bestDistance = float.MaxValue;
            var target = fighters[(s * 2) + loser].Position;
            for (var i = 0; i < MaxStones; i++)
            {
                var pose = stones[(s * MaxStones) + i];
                var distance = Vector3.DistanceSquared(pose.Position, target);
                if (pose.Shown && distance < bestDistance)
                {
                    best = i;
                    bestDistance = distance;
                }
            }

            if (best >= 0)
            {
                return best;
            }
        }

        return -1;
    }

    private static Pose PoseOf(Transform t, bool shown) => new(t.Position, t.Rotation, t.LossyScale, shown);
}

/// <summary>A fight's last seconds: its stones, each step's poses, who went down and which stone did it (-1: none seen).</summary>
internal sealed record KnockoutClip(DuelLevel Fight, Stone[] Stones, Pose[] Fighters, Pose[] StonePoses, int StepCount, int Loser, int FinalStone);
