namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>
/// Tests that run with no other test of this assembly beside them: the analytics events' reusable copies are kept
/// process-wide, and hubs of other tests sending in parallel can hold every one of them in flight under an allocation count;
/// the device monitor's size and orientation events reach every safe area in the process.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
