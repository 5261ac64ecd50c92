/*
 * Lets an exposed reference stand in JSON as plain text, which TimelineCodec relies on when it
 * fills the fields of custom clip assets. The serializer asks the factory about each type, and the
 * factory builds a converter for the reference's type argument. That converter reads only the
 * name; finding the object it stands for is left to later code.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Reads an exposed reference from a name, or from {"name": "..."}; writes it as its name.</summary>
internal sealed class ExposedReferenceConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ExposedReference<>);

    /// <summary>
    /// The type argument is known only at run time, so the closed converter type is made by
    /// reflection.
    /// </summary>
    public override JsonConverter CreateConverter(Type t, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(t.GetGenericArguments()[0]))!;

    private sealed class Converter<T> : JsonConverter<ExposedReference<T>> where T : class
    {
        public override ExposedReference<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Null: return default;
                case JsonTokenType.String: return new ExposedReference<T>(reader.GetString());
                case JsonTokenType.StartObject:
                    string? name = null;
                    // Must finish on the object's closing brace, where the serializer expects a
                    // converter to leave the reader.
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("bad exposed reference");
                        var key = reader.GetString();
                        reader.Read();
                        // Either key works in any letter case, and the last one wins. Other keys
                        // are skipped with their whole value, nested objects included, so the next
                        // read lands on a property name again.
                        if (string.Equals(key, "name", StringComparison.OrdinalIgnoreCase) || string.Equals(key, "exposedName", StringComparison.OrdinalIgnoreCase))
                            name = reader.TokenType == JsonTokenType.String ? reader.GetString() : throw new JsonException("an exposed reference's name is text");
                        else reader.Skip();
                    }
                    // The name is still null when the object had neither key, as with {}.
                    return new ExposedReference<T>(name);
                default: throw new JsonException("an exposed reference is a name or {\"name\": ...}");
            }
        }

        public override void Write(Utf8JsonWriter writer, ExposedReference<T> value, JsonSerializerOptions options)
        {
            if (value.ExposedName is null) writer.WriteNullValue();
            else writer.WriteStringValue(value.ExposedName);
        }
    }
}
