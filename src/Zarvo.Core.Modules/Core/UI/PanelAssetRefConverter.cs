using Newtonsoft.Json;

namespace Zarvo.Core.UI;

/// <summary>Reads and writes a <see cref="PanelAssetRef"/> as its guid text; null or an empty text is an empty reference.</summary>
public sealed class PanelAssetRefConverter : JsonConverter<PanelAssetRef>
{
    public override PanelAssetRef? ReadJson(JsonReader reader, Type objectType, PanelAssetRef? existingValue, bool hasExistingValue, JsonSerializer serializer) =>
        reader.TokenType switch
        {
            JsonToken.Null => null,
            JsonToken.String => new PanelAssetRef((string?)reader.Value),
            _ => throw new JsonSerializationException($"A panel reference is the panel's guid as text, not {reader.TokenType}."),
        };

    public override void WriteJson(JsonWriter writer, PanelAssetRef? value, JsonSerializer serializer)
    {
        if (value == null)
        {
            writer.WriteNull();
            return;
        }

        writer.WriteValue(value.AssetGuid);
    }
}
