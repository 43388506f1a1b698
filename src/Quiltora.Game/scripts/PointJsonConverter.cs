/*
 * Reads and writes a Vector3 as a JSON array of exactly three numbers, in the same x, y, z order
 * both ways. Any other shape is refused with a JsonException, not padded or cut.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quiltora.Game.Scripts;

/// <summary>A 3D point written as [x, y, z].</summary>
public sealed class PointJsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("a point must be an array [x, y, z]");
        }
        Span<float> xyz = stackalloc float[3];
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Testing count before the store keeps the index inside the span: in [1, 2, 3, 4] the
            // fourth number arrives with count at 3 and throws here.
            if (reader.TokenType != JsonTokenType.Number || count == 3)
            {
                throw new JsonException("a point must be an array of three numbers [x, y, z]");
            }
            xyz[count++] = reader.GetSingle();
        }
        // Catches arrays that end early: [1, 2] leaves the loop with count at 2.
        if (count != 3)
        {
            throw new JsonException("a point must be an array of three numbers [x, y, z]");
        }
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
