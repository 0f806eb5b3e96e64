namespace Zarvo.GameCore;

/// <summary>Marks a list of level ids (names of the level asset table) for the authoring tools; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LevelIdAttribute : Attribute
{
}
