namespace Zarvo.Game;

/// <summary>
/// How an opponent fights: the waits of its fixed cycle (dodge, summon, throw, block, dodge, summon, throw), the
/// distances it keeps and the forces it keeps them with, and optionally how it reacts to an incoming stone.
/// </summary>
public sealed class OpponentSettings
{
    /// <summary>Seconds after each of the cycle's seven actions, in cycle order.</summary>
    public List<float> CycleWaits { get; set; } = new() { 1f, 1f, 1f, 1f, 0.2f, 0.5f, 1f };

    public float NearDistance { get; set; } = 10.5f;

    public float FarDistance { get; set; } = 13.5f;

    public float NearForce { get; set; } = 520f;

    public float FarForce { get; set; } = 520f;

    /// <summary>Strength of its dodges (a velocity change per step, as the player's); 0 keeps the fighter's own.</summary>
    public float DodgeForce { get; set; }

    /// <summary>Seconds from a stone leaving the player's hand to the opponent's answer; 0 or less: it does not react.</summary>
    public float ReactionTime { get; set; }

    /// <summary>Chance (0..1) that it answers a thrown stone at all.</summary>
    public float ReactionChance { get; set; }

    /// <summary>Of the answers, the share that are blocks; the rest are dodges.</summary>
    public float BlockShare { get; set; } = 0.5f;
}
