using Newtonsoft.Json;

namespace Zarvo.Storage;

/// <summary>The one set of serializer settings for stored records, the same for writing and reading.</summary>
public static class StoredJson
{
    public static JsonSerializerSettings CreateSettings(StoredTypeBinder binder) => new()
    {
        Formatting = Formatting.Indented,
        NullValueHandling = NullValueHandling.Ignore,
        TypeNameHandling = TypeNameHandling.Auto,
        SerializationBinder = binder,
        ObjectCreationHandling = ObjectCreationHandling.Auto,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        FloatParseHandling = FloatParseHandling.Double,
        Converters = { new ReactivePropertyConverter() },
    };
}
