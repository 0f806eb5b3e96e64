namespace Zarvo.Core.Modules.Meta.Rewards;

/// <summary>Marks a string field that holds a reward id (for authoring tools; no run-time behaviour).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RewardIdAttribute : Attribute
{
}
