namespace Quiltora.Import.Pieces;

/// <summary>
/// Splits pieces in paint order into layers: the broad shapes drawn first open the picture, the
/// small late ones finish it. Later layers hold more pieces, as details outnumber broad shapes.
/// </summary>
public static class LayerPlanner
{
    public static int LayerCount(int pieces) => pieces switch
    {
        <= 3 => 1,
        <= 12 => 2,
        <= 30 => 3,
        <= 60 => 4,
        _ => 5,
    };

    /// <summary>The layer (from 1) of each piece, in paint order.</summary>
    public static int[] Plan(int pieces)
    {
        var layers = LayerCount(pieces);
        // Layer k takes a share k of the pieces: 1 : 2 : … : L.
        var weights = layers * (layers + 1) / 2f;
        var result = new int[pieces];
        var boundary = 0f;
        var index = 0;
        for (var layer = 1; layer <= layers; layer++)
        {
            boundary += pieces * layer / weights;
            var end = layer == layers ? pieces : Math.Max(index + 1, (int)MathF.Round(boundary));
            // Leave at least one piece for each layer still to come.
            end = Math.Min(end, pieces - (layers - layer));
            for (; index < end; index++)
            {
                result[index] = layer;
            }
        }
        return result;
    }
}
