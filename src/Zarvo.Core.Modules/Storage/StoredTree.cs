using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using Newtonsoft.Json.Linq;

namespace Zarvo.Storage;

/// <summary>
/// The tree of a stored text read by the runtime's strict JSON reader, which tokenizes a record several times faster
/// than the serializer's own. Only plain JSON that reads to the same tree either way is taken; anything else (a
/// comment, a text after the end, a duplicate member, a number beyond 64 bits or not finite, a deep nesting, a lone
/// surrogate) answers false, and the caller reads it as before, so what a damaged text is told and where it goes stay
/// the same.
/// </summary>
internal static class StoredTree
{
    // Records are a few levels deep; deeper texts go the serializer's way, which knows the storage's own depth limit.
    private const int MaxDepth = 16;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static bool TryRead(string text, [NotNullWhen(true)] out JToken? tree)
    {
        tree = null;
        byte[]? bytes = null;
        try
        {
            bytes = ArrayPool<byte>.Shared.Rent(StrictUtf8.GetByteCount(text));
            var length = StrictUtf8.GetBytes(text, bytes);
            var reader = new Utf8JsonReader(bytes.AsSpan(0, length), new JsonReaderOptions { MaxDepth = MaxDepth });
            if (!reader.Read() || ReadValue(ref reader) is not { } value || reader.Read())
            {
                return false;
            }

            tree = value;
            return true;
        }
        catch (Exception e) when (e is JsonException or EncoderFallbackException or ArgumentException or InvalidOperationException)
        {
            return false;
        }
        finally
        {
            if (bytes != null)
            {
                ArrayPool<byte>.Shared.Return(bytes);
            }
        }
    }

    /// <summary>The value the reader stands on, read to its end; null when the serializer's reader could read it otherwise.</summary>
    private static JToken? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var members = new JObject();
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = reader.GetString()!;
                    if (members.ContainsKey(name) || !reader.Read() || ReadValue(ref reader) is not { } member)
                    {
                        return null;
                    }

                    members.Add(new JProperty(name, member));
                }

                return members;
            case JsonTokenType.StartArray:
                var items = new JArray();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (ReadValue(ref reader) is not { } item)
                    {
                        return null;
                    }

                    items.Add(item);
                }

                return items;
            case JsonTokenType.String:
                return new JValue(reader.GetString());
            case JsonTokenType.Number:
                return Number(ref reader);
            case JsonTokenType.True:
                return new JValue(true);
            case JsonTokenType.False:
                return new JValue(false);
            case JsonTokenType.Null:
                return JValue.CreateNull();
            default:
                return null;
        }
    }

    // The serializer's reader makes a number with a point or an exponent a double and any other a long (a bigger one
    // a BigInteger, left to it here).
    private static JValue? Number(ref Utf8JsonReader reader)
    {
        var digits = reader.ValueSpan;
        if (digits.IndexOfAny((byte)'.', (byte)'e', (byte)'E') >= 0)
        {
            return reader.TryGetDouble(out var d) && double.IsFinite(d) ? new JValue(d) : null;
        }

        return reader.TryGetInt64(out var l) ? new JValue(l) : null;
    }
}
