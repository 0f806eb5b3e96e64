namespace Zarvo.Platform.Tests.Support;

/// <summary>
/// Tests that run with no other test of this assembly beside them: the physics library keeps process-wide pools
/// (arbiters, islands) that worlds stepping in parallel would fill and drain under an allocation count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
