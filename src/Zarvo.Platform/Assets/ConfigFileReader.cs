using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zarvo.Platform.Logging;

namespace Zarvo.Platform.Assets;

/// <summary>
/// Reads a configuration file field by field into a fresh object: a field whose value does not fit is an error
/// naming the file and the field, and the field keeps the value the type's constructor gave it; a field the type
/// does not have is a warning. A file that is not a JSON object leaves every field at its default.
/// Fields match public settable properties by name, ignoring case.
/// </summary>
public static class ConfigFileReader
{
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(AssetCatalogue.ConfigSettings);

    public static T Read<T>(string path, ILog log)
        where T : class, new() => (T)Read(typeof(T), path, log);

    public static object Read(Type type, string path, ILog log)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(log);
        var config = Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"{type.FullName} could not be created.");
        var file = Path.GetFileName(path);
        JObject json;
        try
        {
            json = JObject.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Configuration {file}: {e.Message}; every field keeps its default.");
            return config;
        }

        Apply(config, json, file, log);
        return config;
    }

    /// <summary>Applies the members of <paramref name="json"/> to <paramref name="config"/> as <see cref="Read(Type, string, ILog)"/> does.</summary>
    public static void Apply(object config, JObject json, string file, ILog log)
    {
        var properties = config.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .Where(p => p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0)
            .ToArray();
        foreach (var member in json.Properties())
        {
            var property = Array.Find(properties, p => string.Equals(p.Name, member.Name, StringComparison.OrdinalIgnoreCase));
            if (property == null)
            {
                log.Warning($"Configuration {file}: field '{member.Name}' is not a field of {config.GetType().Name}; ignored.");
                continue;
            }

            try
            {
                var value = member.Value.ToObject(property.PropertyType, Serializer);
                if (value == null && property.PropertyType.IsValueType && Nullable.GetUnderlyingType(property.PropertyType) == null)
                {
                    throw new JsonSerializationException("null is not a value of this field");
                }

                property.SetValue(config, value);
            }
            catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
            {
                log.Error($"Configuration {file}: field '{member.Name}' has a bad value ({Short(member.Value)}): {e.Message}; it keeps its default {Describe(property.GetValue(config))}.");
            }
            catch (TargetInvocationException e) when (e.InnerException is ArgumentException)
            {
                log.Error($"Configuration {file}: field '{member.Name}' has a bad value ({Short(member.Value)}): {e.InnerException.Message}; it keeps its default {Describe(property.GetValue(config))}.");
            }
        }
    }

    private static string Short(JToken token)
    {
        var text = token.ToString(Formatting.None);
        return text.Length > 60 ? text[..57] + "..." : text;
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => $"\"{s}\"",
        System.Collections.IEnumerable e => $"[{string.Join(", ", e.Cast<object?>())}]",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}
