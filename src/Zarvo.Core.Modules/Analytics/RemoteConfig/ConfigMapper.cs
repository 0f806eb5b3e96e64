using System.Reflection;
using Newtonsoft.Json;

namespace Zarvo.Analytics.RemoteConfig;

/// <summary>Applies fetched remote values to a configuration object, falling back to the last good value with an issue report.</summary>
public static class ConfigMapper
{
    public static void SetRemappedData(RemoteConfig origin, FirebaseManager manager)
    {
        if (!manager.IsReady.CurrentValue)
        {
            return;
        }

        for (var type = origin.GetType(); type != null; type = type.BaseType)
        {
            foreach (var field in type.GetFields(RemoteConfigExtensions.Fields | BindingFlags.DeclaredOnly))
            {
                if (field.GetCustomAttribute<RemoteField>(true) is { } remote)
                {
                    Apply(origin, field, remote, manager);
                }
            }
        }
    }

    private static void Apply(RemoteConfig origin, FieldInfo field, RemoteField remote, FirebaseManager manager)
    {
        var received = manager.GetConfig(remote.Name);
        if (remote.TryParse(received, out var value) && Fits(field, value))
        {
            manager.SetDefaultValue(remote.Name, received);
            field.SetValue(origin, value);
            return;
        }

        if (remote.TryParse(manager.GetDefaultConfig(remote.Name), out var fallback) && Fits(field, fallback))
        {
            // The last good text stays as it was: a refused answer leaves the kept values untouched.
            field.SetValue(origin, fallback);
            var applied = JsonConvert.SerializeObject(field.GetValue(origin));
            manager.HandleRemoteConfigIssue(remote.Name, received, applied);
        }
    }

    private static bool Fits(FieldInfo field, object? value) => value == null ? !field.FieldType.IsValueType : field.FieldType.IsInstanceOfType(value);
}
