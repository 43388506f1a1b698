/*
 * Turns tab-separated text into rows of integers that may differ in length.
 */
using System.Globalization;
using Quiltora.Engine;

namespace Quiltora.Game.Tools;

/// <summary>Reads a text asset as a table of integers: rows by line, cells by tab.</summary>
public static class TextDataExtensions
{
    public static List<List<int>> ParseToInt(this TextAsset ta)
    {
        var rows = new List<List<int>>();
        foreach (var piece in ta.text.Split('\r', '\n'))
        {
            // A "\r\n" pair leaves an empty piece between its characters; blank lines give no row
            // either, so row indices can differ from line numbers.
            if (piece.Length == 0)
            {
                continue;
            }
            var row = new List<int>();
            foreach (var cell in piece.Split('\t'))
            {
                var clean = cell.Replace(" ", "", StringComparison.Ordinal);
                // "1 200" reads as 1200; empty, non-integer or overflowing cells become 0, which
                // keeps later columns in place.
                row.Add(int.TryParse(clean, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0);
            }
            rows.Add(row);
        }
        return rows;
    }
}
