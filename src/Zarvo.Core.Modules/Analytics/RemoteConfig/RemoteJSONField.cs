using System.Collections;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Zarvo.Analytics.RemoteConfig;

/// <summary>
/// A JSON value deserialised into <see cref="ObjectType"/>. Remote text is outside input: it is read without
/// type tags, and "null", lists holding null, blank text and absurd sizes are refused. An empty list is refused
/// too unless <see cref="AllowEmpty"/> says it is a choice the remote side may make.
/// </summary>
public sealed class RemoteJSONField : RemoteField
{
    /// <summary>Elements a remote list may hold at most.</summary>
    public const int MaxItems = 10_000;

    /// <summary>
    /// Shared by the serializer and Normalize, so both see the same property names and types for a
    /// class.
    /// </summary>
    private static readonly DefaultContractResolver Resolver = new();

    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        ContractResolver = Resolver,
        FloatParseHandling = FloatParseHandling.Double,
        MaxDepth = 32,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
    });

    public RemoteJSONField(string name, Type objectType)
        : base(name)
    {
        ObjectType = objectType;
    }

    public Type ObjectType { get; }

    /// <summary>Whether "[]" is a value (for a list where none is a meaningful answer, such as no offers).</summary>
    public bool AllowEmpty { get; init; }

    public override bool TryParse(string? text, out object? value)
    {
        value = null;
        if (string.IsNullOrWhiteSpace(text) || text.Length > MaxTextLength)
        {
            return false;
        }

        try
        {
            // Date-like strings stay plain text instead of becoming dates while the tree is read.
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, MaxDepth = 32 };
            var token = JToken.ReadFrom(reader);
            if (reader.Read())
            {
                // Something after the value: not one JSON value.
                return false;
            }

            if (token.Type == JTokenType.Null)
            {
                return false;
            }

            // Must come before ToObject, because the serializer knows nothing of RemoteAlias and
            // would ignore members under their alias.
            Normalize(token, ObjectType);
            var parsed = token.ToObject(ObjectType, Serializer);
            if (!Acceptable(parsed))
            {
                return false;
            }

            value = parsed;
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            return false;
        }
    }

    private bool Acceptable(object? parsed)
    {
        if (parsed == null)
        {
            return false;
        }

        if (parsed is IEnumerable list and not string)
        {
            var count = 0;
            foreach (var item in list)
            {
                if (item == null || ++count > MaxItems)
                {
                    return false;
                }
            }

            return count > 0 || AllowEmpty;
        }

        return true;
    }

    /// <summary>Renames aliased members to their own names (dropping an alias when both are present), all the way down.</summary>
    private static void Normalize(JToken token, Type type)
    {
        // Types with other contracts, such as numbers, strings and dictionaries, are left as they
        // are.
        switch (Resolver.ResolveContract(type))
        {
            case JsonArrayContract array when token is JArray items && array.CollectionItemType != null:
                foreach (var item in items)
                {
                    Normalize(item, array.CollectionItemType);
                }

                break;
            case JsonObjectContract contract when token is JObject obj:
                // Walks the contract's properties rather than the object's, so members can be
                // removed and added inside the loop.
                foreach (var property in contract.Properties)
                {
                    if (property.PropertyName == null)
                    {
                        continue;
                    }

                    foreach (RemoteAlias alias in property.AttributeProvider?.GetAttributes(typeof(RemoteAlias), true) ?? Array.Empty<Attribute>())
                    {
                        foreach (var name in alias.Names)
                        {
                            if (obj.Property(name, StringComparison.Ordinal) is not { } aliased)
                            {
                                continue;
                            }

                            // Removed before the lookup, which ignores case: an alias differing
                            // from the own name only in case would otherwise find itself. With
                            // alias "hp" for "Health", {"hp":5} becomes {"Health":5}, and
                            // {"hp":5,"health":7} keeps only 7.
                            aliased.Remove();
                            if (obj.Property(property.PropertyName, StringComparison.OrdinalIgnoreCase) == null)
                            {
                                obj[property.PropertyName] = aliased.Value;
                            }
                        }
                    }

                    // Looked up after the renaming, so a value that arrived under an alias is
                    // normalised too. Recursion follows the token tree, so a type that contains
                    // itself still ends.
                    if (property.PropertyType != null && obj.Property(property.PropertyName, StringComparison.OrdinalIgnoreCase) is { } child)
                    {
                        Normalize(child.Value, property.PropertyType);
                    }
                }

                break;
        }
    }
}
