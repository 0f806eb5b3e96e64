namespace Zarvo.Game;

/// <summary>Whether this build has the developer keys: development builds only, never the one players run.</summary>
internal static class DeveloperKeys
{
#if DEVELOPMENT
    public static bool Enabled => true;
#else
    public static bool Enabled => false;
#endif
}
