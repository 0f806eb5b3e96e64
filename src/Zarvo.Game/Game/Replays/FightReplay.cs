namespace Zarvo.Game.Replays;

/// <summary>
/// One recorded fight: what it was played with (build, level, seed, looks), the moment it started from, what the
/// input source reported on each of its frames, a small hash of the fighters after each physics step, and how it ended.
/// </summary>
public sealed class FightReplay
{
    /// <summary>The build that recorded it; another build plays a different fight from the same inputs.</summary>
    public required string BuildVersion { get; init; }

    /// <summary>The sub-level's id in the levels table.</summary>
    public required string LevelId { get; init; }

    /// <summary>The level's index in the session (0 for the first) and the sub-level's index in it.</summary>
    public required int LevelIndex { get; init; }

    public required int SubLevel { get; init; }

    /// <summary>The hash of the level's content as the fight read it: a changed level file plays a different fight.</summary>
    public required string LevelHash { get; init; }

    /// <summary>The seed of the fight's own generator (the opponent's choices).</summary>
    public required int Seed { get; init; }

    /// <summary>The equipped looks' ids: player's skin, stones and arena.</summary>
    public required string SkinId { get; init; }

    public required string StonesId { get; init; }

    public required string ArenaId { get; init; }

    /// <summary>Physics steps from the fight's build to its start (the fighters settle on the floor meanwhile).</summary>
    public required int SettleSteps { get; init; }

    /// <summary>The engine's clocks at the start, so waits and hold tests compare the same times.</summary>
    public required ReplayStart Start { get; init; }

    /// <summary>
    /// Each fighter's body as the fight started: where it settles depends on the world's past (a body reused from
    /// an earlier fight, contacts found a step sooner), which a replay does not have, so it is put there.
    /// </summary>
    public required ReplayBody PlayerStart { get; init; }

    public required ReplayBody BotStart { get; init; }

    /// <summary>Each recorded frame, in order.</summary>
    public required ReplayFrame[] Frames { get; init; }

    /// <summary>Presses and releases, each with the index of its frame in <see cref="Frames"/>, in order.</summary>
    public required ReplayEvent[] Events { get; init; }

    /// <summary>After each physics step of the fight: both fighters' hit points and positions, hashed.</summary>
    public required uint[] StepHashes { get; init; }

    public required ReplayEnd End { get; init; }
}

/// <summary>
/// The moment the fight started: game, real and physics time, the frame count, the physics backlog, and the screen's
/// size (touches are read as fractions of it).
/// </summary>
public readonly record struct ReplayStart(double Time, double RealTime, double FixedTime, long FrameCount, double FixedAccumulator, int ScreenWidth, int ScreenHeight);

/// <summary>A body's pose, motion and rest.</summary>
public readonly record struct ReplayBody(System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation, System.Numerics.Vector3 Velocity, System.Numerics.Vector3 AngularVelocity, bool Asleep);

/// <summary>
/// One frame as the input source reported it: the real clock, the time scale, the pointer (and whether its press began
/// on the UI, which the fight leaves alone and a replay, which has no UI, must hide), the keys held (a bit per key),
/// how many presses and releases came with it, and whether a card or the pause panel covered the screen as the frame
/// ended (the fight's keys are not its own then: a replay covers its screen on the same frames).
/// </summary>
public readonly record struct ReplayFrame(double RealTime, float TimeScale, bool PointerDown, bool PointerOnUi, float PointerX, float PointerY, ulong KeysLow, ulong KeysHigh, int EventCount, bool Covered);

/// <summary>A press or release: the key's number (0 for the pointer), up or down, where the pointer was, and whether it belongs to a press on the UI.</summary>
public readonly record struct ReplayEvent(int Key, bool Down, float X, float Y, bool OnUi);

/// <summary>How the fight ended: both fighters' hit points, who won, how many frames and physics steps it lasted.</summary>
public readonly record struct ReplayEnd(int PlayerHp, int BotHp, ReplayWinner Winner, int FrameCount, int StepCount);

/// <summary>Who won a recorded fight; one that ran into the cap or was left has none.</summary>
public enum ReplayWinner
{
    None,
    Player,
    Opponent,
}
