namespace Zarvo.Game.Tests.App;

/// <summary>Tests that run the program's composition set R3's process-wide defaults: they run one at a time.</summary>
[CollectionDefinition(Collection)]
public sealed class ProcessDefaults
{
    public const string Collection = "Process-wide defaults";
}
