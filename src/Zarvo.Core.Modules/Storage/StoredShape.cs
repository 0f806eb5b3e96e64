using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Zarvo.Storage;

/// <summary>
/// Checks a stored text's members against the record's types before it is read. The reader would turn a
/// member of the wrong JSON type into its default (a list given as a text reads as empty) and takes
/// numbers that are not finite; either is damage, so the record is refused whole. A missing member is not
/// checked: it keeps its default.
/// </summary>
internal static class StoredShape
{
    /// <summary>The first member that breaks its type, or null when every present member fits.</summary>
    public static string? FindProblem(JToken token, Type type, JsonSerializer serializer)
    {
        // A member typed object (or a token) takes any JSON; the reader decides what it becomes.
        if (token.Type == JTokenType.Null || type == typeof(object) || typeof(JToken).IsAssignableFrom(type))
        {
            return null;
        }

        var value = ReactivePropertyConverter.ValueTypeOf(type);
        if (value != null)
        {
            return token is JObject reactive
                ? reactive.TryGetValue("Value", StringComparison.Ordinal, out var inner) ? FindProblem(inner, value, serializer) : null
                : Wrong(token, "an object");
        }

        switch (serializer.ContractResolver.ResolveContract(type))
        {
            case JsonPrimitiveContract primitive:
                return CheckPrimitive(token, Nullable.GetUnderlyingType(primitive.UnderlyingType) ?? primitive.UnderlyingType);
            case JsonArrayContract array:
                if (token is not JArray items)
                {
                    return Wrong(token, "a list");
                }

                foreach (var item in items)
                {
                    if (FindProblem(item, array.CollectionItemType ?? typeof(object), serializer) is { } problem)
                    {
                        return problem;
                    }
                }

                return null;
            case JsonDictionaryContract dictionary:
                if (token is not JObject entries)
                {
                    return Wrong(token, "an object");
                }

                foreach (var entry in entries.Properties())
                {
                    if (FindProblem(entry.Value, dictionary.DictionaryValueType ?? typeof(object), serializer) is { } problem)
                    {
                        return problem;
                    }
                }

                return null;
            case JsonObjectContract record:
                return token is JObject members ? CheckMembers(members, record, serializer) : Wrong(token, "an object");
            default:
                return null;
        }
    }

    private static string? CheckMembers(JObject members, JsonObjectContract record, JsonSerializer serializer)
    {
        // A tagged member is read as the tagged type; a tag the binder refuses fails the read itself.
        if (members.TryGetValue("$type", StringComparison.Ordinal, out var tag) && tag.Type == JTokenType.String)
        {
            var name = (string)tag!;
            var comma = name.IndexOf(',', StringComparison.Ordinal);
            try
            {
                var tagged = serializer.SerializationBinder.BindToType(comma < 0 ? null : name[(comma + 1)..].Trim(), comma < 0 ? name : name[..comma].Trim());
                if (tagged != record.UnderlyingType && serializer.ContractResolver.ResolveContract(tagged) is JsonObjectContract taggedRecord)
                {
                    record = taggedRecord;
                }
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
            {
                return null;
            }
        }

        foreach (var member in members.Properties())
        {
            var property = record.Properties.GetClosestMatchProperty(member.Name);
            if (property == null || property.Ignored || property.PropertyType == null || property.Converter != null)
            {
                continue;
            }

            if (FindProblem(member.Value, property.PropertyType, serializer) is { } problem)
            {
                return problem;
            }
        }

        return null;
    }

    private static string? CheckPrimitive(JToken token, Type type)
    {
        if (type == typeof(double) || type == typeof(float) || type == typeof(decimal))
        {
            if (token.Type == JTokenType.Integer)
            {
                return null;
            }

            if (token.Type != JTokenType.Float)
            {
                return Wrong(token, "a number");
            }

            var number = token.Value<double>();
            return double.IsFinite(number) && (type != typeof(float) || float.IsFinite((float)number))
                ? null
                : $"'{token.Path}' holds {number.ToString(CultureInfo.InvariantCulture)}, not a finite number";
        }

        if (type.IsEnum)
        {
            return token.Type is JTokenType.Integer or JTokenType.String ? null : Wrong(token, "a name or a number");
        }

        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
            || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte))
        {
            return token.Type == JTokenType.Integer ? null : Wrong(token, "a whole number");
        }

        if (type == typeof(bool))
        {
            return token.Type == JTokenType.Boolean ? null : Wrong(token, "true or false");
        }

        if (type == typeof(string))
        {
            return token.Type == JTokenType.String ? null : Wrong(token, "a text");
        }

        return null;
    }

    private static string Wrong(JToken token, string expected) =>
        $"'{token.Path}' holds {token.Type.ToString().ToLowerInvariant()} {Shorten(token)}, not {expected}";

    private static string Shorten(JToken token)
    {
        var text = token.ToString(Formatting.None);
        return text.Length <= 40 ? text : text[..40] + "…";
    }
}
