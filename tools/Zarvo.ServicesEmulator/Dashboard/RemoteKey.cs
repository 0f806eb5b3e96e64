using System.Reflection;
using Zarvo.Analytics.RemoteConfig;

namespace Zarvo.ServicesEmulator.Dashboard;

/// <summary>A remote key the game registers: the field it sets, read with the field's own parsing.</summary>
public sealed record RemoteKey(string Name, RemoteField Field, FieldInfo Target)
{
    /// <summary>What the page says the value is (a whole number, a number, or JSON of a list of …).</summary>
    public string Kind => Field switch
    {
        RemoteIntField => "whole number",
        RemoteFloatField => "number",
        RemoteJSONField json => "JSON: " + Describe(json.ObjectType),
        _ => Field.GetType().Name,
    };

    /// <summary>Every key of every configuration object in the framework, in name order; a key set by two objects is listed once.</summary>
    public static IReadOnlyList<RemoteKey> All { get; } = Discover();

    private static List<RemoteKey> Discover()
    {
        var keys = new Dictionary<string, RemoteKey>(StringComparer.Ordinal);
        foreach (var type in typeof(RemoteConfig).Assembly.GetTypes().Where(t => typeof(RemoteConfig).IsAssignableFrom(t)))
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.GetCustomAttribute<RemoteField>(true) is { } remote && !keys.ContainsKey(remote.Name))
                {
                    keys[remote.Name] = new RemoteKey(remote.Name, remote, field);
                }
            }
        }

        return keys.Values.OrderBy(k => k.Name, StringComparer.Ordinal).ToList();
    }

    private static string Describe(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? "a list of " + type.GetGenericArguments()[0].Name : type.Name;
}
