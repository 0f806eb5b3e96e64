using System.Collections.Concurrent;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using R3;

namespace Zarvo.Storage;

/// <summary>
/// Stores a reactive value as {"Value": v, "HasValue": true}. Reading sets the existing reactive value in
/// place, so its subscribers stay attached; only "Value" is applied, and one without a "Value" fails the read.
/// </summary>
public sealed class ReactivePropertyConverter : JsonConverter
{
    private static readonly ConcurrentDictionary<Type, Handler?> Handlers = new();

    public override bool CanConvert(Type objectType) => HandlerFor(objectType) != null;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value == null)
        {
            writer.WriteNull();
            return;
        }

        writer.WriteStartObject();
        writer.WritePropertyName("Value");
        serializer.Serialize(writer, HandlerFor(value.GetType())!.Read(value));
        writer.WritePropertyName("HasValue");
        writer.WriteValue(true);
        writer.WriteEndObject();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            return existingValue;
        }

        var handler = HandlerFor(objectType)!;
        var stored = JObject.Load(reader);
        var target = existingValue ?? handler.Create();
        // A reactive value without its value says nothing the model could show: the record is rejected, not guessed at.
        if (!stored.TryGetValue("Value", StringComparison.Ordinal, out var token) || token.Type == JTokenType.Null)
        {
            throw new JsonSerializationException($"The reactive value at '{stored.Path}' has no \"Value\".");
        }

        handler.Write(target, token.ToObject(handler.ValueType, serializer));
        return target;
    }

    /// <summary>The type of the value a reactive value of <paramref name="type"/> holds, or null when it is not one.</summary>
    public static Type? ValueTypeOf(Type type) => HandlerFor(type)?.ValueType;

    private static Handler? HandlerFor(Type type) => Handlers.GetOrAdd(type, static t =>
    {
        for (var current = t; current != null; current = current.BaseType)
        {
            if (current.IsGenericType && current.GetGenericTypeDefinition() == typeof(ReadOnlyReactiveProperty<>))
            {
                var make = typeof(ReactivePropertyConverter).GetMethod(nameof(MakeHandler), BindingFlags.NonPublic | BindingFlags.Static)!;
                return (Handler)make.MakeGenericMethod(current.GetGenericArguments()[0]).Invoke(null, null)!;
            }
        }

        return null;
    });

    private static Handler MakeHandler<T>() => new(
        typeof(T),
        o => ((ReadOnlyReactiveProperty<T>)o).CurrentValue,
        (o, v) =>
        {
            if (o is ReactiveProperty<T> writable)
            {
                writable.Value = (T)v!;
            }
        },
        () => new ReactiveProperty<T>());

    private sealed record Handler(Type ValueType, Func<object, object?> Read, Action<object, object?> Write, Func<object> Create);
}
