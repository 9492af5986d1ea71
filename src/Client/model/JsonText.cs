/*
 * Lets a bare JSON string pass through Expect like any record: the attribute selects the nested
 * converter, which turns the reply "OK", quotes included, into the Value OK and back.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace GameModel;

/// <summary>A reply that is one JSON string, read as its value.</summary>
[JsonConverter(typeof(JsonTextConverter))]
internal sealed class JsonText(string value)
{
    public string Value { get; } = value;

    sealed class JsonTextConverter : JsonConverter<JsonText>
    {
        /// <summary>
        /// GetString cannot give null here, as the token is a string; a JSON null skips this
        /// method, because the serializer itself returns null for it.
        /// </summary>
        public override JsonText Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.String ? new JsonText(reader.GetString()!) : throw new JsonException("not a JSON string");

        public override void Write(Utf8JsonWriter writer, JsonText value, JsonSerializerOptions options) => writer.WriteStringValue(value.Value);
    }
}
