namespace Zarvo.Game;

/// <summary>A component of a pooled summon: told which pool it goes back to when its part is done.</summary>
internal interface IPooledSummon
{
    SummonPool? Pool { get; set; }

    /// <summary>In play: neither back in its pool nor destroyed.</summary>
    bool InUse { get; }

    /// <summary>Ends its part: back to its pool, or destroyed when it has none.</summary>
    void Finish();
}
