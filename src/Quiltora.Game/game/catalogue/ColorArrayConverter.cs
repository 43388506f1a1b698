/*
 * Converts colours between JSON arrays and Color, accepting three or four numbers when reading and
 * writing all four channels back in the same order.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quiltora.Engine;

namespace Quiltora.Game.Game;

/// <summary>Reads and writes a colour as [r, g, b, a] (alpha optional, 1 when left out).</summary>
public sealed class ColorArrayConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("a colour is an array [r, g, b, a] of numbers from 0 to 1");
        }
        Span<float> parts = stackalloc float[4];
        // Preset so that [1, 0, 0] gives alpha 1; a fourth number overwrites it.
        parts[3] = 1f;
        var count = 0;
        // Stops on the closing bracket, which is where the serializer requires a converter to
        // leave the reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Checking the count before the store makes a fifth element fail as a JsonException
            // rather than index past the four slots.
            if (reader.TokenType != JsonTokenType.Number || count == 4)
            {
                throw new JsonException("a colour is an array [r, g, b, a] of numbers from 0 to 1");
            }
            parts[count++] = reader.GetSingle();
        }
        if (count < 3)
        {
            throw new JsonException("a colour needs at least red, green and blue");
        }
        return new Color(parts[0], parts[1], parts[2], parts[3]);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.R);
        writer.WriteNumberValue(value.G);
        writer.WriteNumberValue(value.B);
        writer.WriteNumberValue(value.A);
        writer.WriteEndArray();
    }
}
