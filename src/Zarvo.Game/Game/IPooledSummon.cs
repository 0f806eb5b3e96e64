namespace Zarvo.Game;

/// <summary>A component of a pooled summon: told which pool it goes back to when its part is done.</summary>
internal interface IPooledSummon
{
    SummonPool? Pool { get; set; }
}
