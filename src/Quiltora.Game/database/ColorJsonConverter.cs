/*
 * Lets System.Text.Json read a colour from a hex string or an array of three or four numbers, and
 * writes it as a four-number array whichever form it came from.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quiltora.Engine;

namespace Quiltora.Game.Database;

/// <summary>A colour in data files: [r, g, b] or [r, g, b, a] with components from 0 to 1, or "#rrggbb(aa)".</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            try
            {
                return Color.FromHex(reader.GetString()!);
            }
            catch (FormatException e)
            {
                // Rethrown so that a badly formed hex string fails with the same exception type as
                // a badly formed array.
                throw new JsonException(e.Message, e);
            }
        }
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("A colour is [r, g, b, a] with components from 0 to 1.");
        }
        // Alpha starts at 1, so [0.2, 0.4, 0.6] reads as opaque.
        Span<float> c = [0, 0, 0, 1];
        var n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Testing n first makes a fifth element throw here instead of indexing past the four
            // slots.
            if (n >= 4 || reader.TokenType != JsonTokenType.Number)
            {
                throw new JsonException("A colour is [r, g, b, a] with components from 0 to 1.");
            }
            c[n++] = reader.GetSingle();
        }
        if (n < 3)
        {
            throw new JsonException("A colour needs at least r, g and b.");
        }
        return new Color(c[0], c[1], c[2], c[3]);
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
