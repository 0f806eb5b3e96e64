namespace Zarvo.Storage;

public static class IPersistenceExtensions
{
    /// <summary>The full type name of the persistent object itself (not of its record).</summary>
    public static string GetDefaultSaveKey(this IPersistence persistence) =>
        persistence.GetType().FullName ?? persistence.GetType().Name;
}
