/*
 * Finds fields marked with RemoteField by reflection and addresses them by the attribute's name,
 * not the field's. GetRemappedData turns their values into JSON text. SetJson goes the other way,
 * parsing through the attribute itself.
 */
using System.Reflection;
using Newtonsoft.Json;

namespace Zarvo.Analytics.RemoteConfig;

/// <summary>The debug tools' view of a configuration object: fields of its own type (inherited private ones are not seen).</summary>
public static class RemoteConfigExtensions
{
    internal const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static Dictionary<string, string> GetRemappedData(RemoteConfig origin)
    {
        var data = new Dictionary<string, string>();
        foreach (var field in origin.GetType().GetFields(Fields))
        {
            if (field.GetCustomAttribute<RemoteField>(true) is { } remote)
            {
                // When two fields share a name, the later one replaces the earlier here, while
                // SetJson sets both.
                data[remote.Name] = JsonConvert.SerializeObject(field.GetValue(origin));
            }
        }

        return data;
    }

    public static void SetJson(RemoteConfig origin, string fieldName, string value)
    {
        foreach (var field in origin.GetType().GetFields(Fields))
        {
            // Text the attribute refuses leaves the field's value as it was.
            if (field.GetCustomAttribute<RemoteField>(true) is { } remote && remote.Name == fieldName && remote.TryParse(value, out var parsed))
            {
                field.SetValue(origin, parsed);
            }
        }
    }
}
