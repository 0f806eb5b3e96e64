namespace Zarvo.Game.Tests.Support;

/// <summary>
/// A test of the build players run: skipped in a development build, whose debug traces format their text on every
/// touch by design (they are compiled out of the other build).
/// </summary>
public sealed class PlayerBuildFactAttribute : FactAttribute
{
    public PlayerBuildFactAttribute()
    {
        if (DeveloperKeys.Enabled)
        {
            Skip = "A development build writes debug traces; run the tests in Release (as CI does).";
        }
    }
}
