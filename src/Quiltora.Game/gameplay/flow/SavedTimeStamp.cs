using System.Globalization;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// A point in time as the save document holds it: decimal text of a signed 64-bit integer whose
/// top bit marks a local time and whose low 62 bits are UTC ticks; 0 is the minimum date (never).
/// </summary>
public static class SavedTimeStamp
{
    public static string Write(DateTime time) =>
        (time == DateTime.MinValue ? 0L : time.ToLocalTime().ToBinary()).ToString(CultureInfo.InvariantCulture);

    /// <summary>The time written in <paramref name="text"/>; the minimum date for 0 or text that is not a stamp.</summary>
    public static DateTime Read(string? text)
    {
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value == 0)
        {
            return DateTime.MinValue;
        }
        try
        {
            return DateTime.FromBinary(value);
        }
        catch (ArgumentException)
        {
            return DateTime.MinValue;
        }
    }
}
