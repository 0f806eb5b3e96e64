using System.Reflection;

namespace Zarvo.Storage;

public static class IPersistenceExtensions
{
    /// <summary>The full type name of the persistent object itself (not of its record).</summary>
    public static string GetDefaultSaveKey(this IPersistence persistence) =>
        persistence.GetType().FullName ?? persistence.GetType().Name;

    /// <summary>The keys earlier versions stored this object's record under, in the order the class lists them.</summary>
    public static IEnumerable<string> GetFormerSaveKeys(this IPersistence persistence) =>
        persistence.GetType().GetCustomAttributes<FormerSaveKeyAttribute>(false).Select(a => a.Key);
}
