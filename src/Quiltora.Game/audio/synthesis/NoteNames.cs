/*
 * Turns a note name into a MIDI number, then into hertz, with each semitone multiplying the
 * frequency by the twelfth root of two. ToFrequency throws on a bad name, while TryParseMidi
 * reports it by returning false.
 */
using System.Globalization;

namespace Quiltora.Game.Audio.Synthesis;

/// <summary>Scientific pitch names ("A4" = 440 Hz, "C#5", "Bb3") to frequencies in equal temperament.</summary>
public static class NoteNames
{
    public static double ToFrequency(string name)
    {
        if (!TryParseMidi(name, out var midi))
        {
            throw new FormatException($"'{name}' is not a note name such as C4, F#3 or Bb5");
        }
        return MidiToFrequency(midi);
    }

    public static double MidiToFrequency(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    public static bool TryParseMidi(string name, out int midi)
    {
        midi = 0;
        if (name.Length < 2)
        {
            return false;
        }
        int step = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (step < 0)
        {
            return false;
        }
        var i = 1;
        // Accidentals may repeat, and they shift the step without wrapping it, so Cb4 is 60 - 1 =
        // 59, the same key as B3.
        for (; i < name.Length && (name[i] == '#' || name[i] == 'b'); i++)
        {
            step += name[i] == '#' ? 1 : -1;
        }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave))
        {
            return false;
        }
        // Octave -1 starts at 0, so A4 gives (4 + 1) * 12 + 9 = 69.
        midi = (octave + 1) * 12 + step;
        return midi is >= 0 and <= 127;
    }
}
