/*
 * Reads and writes a vector as a JSON object, one component at a time through a pair of float
 * helpers that agree on non-finite values. Reading ends on the object's own closing brace, where
 * the serializer expects a converter to stop.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kuon.Engine.UI;

namespace Kuon.Engine.Json;

/// <summary>A 2D vector as {"x":..,"y":..}; missing components read as 0, other keys are skipped.</summary>
internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a 2D vector must be an object with x and y");
        var v = Vector2.Zero;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) return v;
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("malformed 2D vector");
            // Compared before the next Read, which leaves the name for its value. Case matters,
            // and a repeated key overwrites: {"x":1,"x":2} gives X = 2.
            bool isX = reader.ValueTextEquals("x"u8), isY = reader.ValueTextEquals("y"u8);
            reader.Read();
            // Skip passes a nested object whole, so its closing brace is not taken for the
            // vector's.
            if (isX) v.X = ReadFloat(ref reader);
            else if (isY) v.Y = ReadFloat(ref reader);
            else reader.Skip();
        }
        throw new JsonException("unterminated 2D vector");
    }

    private static float ReadFloat(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number) return reader.GetSingle();
        // Takes back the "NaN" and "Infinity" that WriteFloat writes, and quoted numbers such as
        // "1.5"; null or true falls through to the throw.
        if (reader.TokenType == JsonTokenType.String && float.TryParse(reader.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f)) return f;
        throw new JsonException("a 2D vector component must be a number");
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        WriteFloat(writer, "x"u8, value.X);
        WriteFloat(writer, "y"u8, value.Y);
        writer.WriteEndObject();
    }

    private static void WriteFloat(Utf8JsonWriter writer, ReadOnlySpan<byte> name, float f)
    {
        // JSON has no number for NaN or the infinities, and WriteNumber throws on them.
        if (float.IsFinite(f)) writer.WriteNumber(name, f);
        else writer.WriteString(name, f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
