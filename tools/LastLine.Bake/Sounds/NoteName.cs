/*
 * Converts a note letter, an optional # or b and an octave number into hertz by way of the MIDI
 * note number.
 */
using System.Globalization;

namespace LastLine.Bake.Sounds;

/// <summary>Note names to frequencies (A4 = 440 Hz, equal temperament).</summary>
public static class NoteName
{
    static readonly Dictionary<char, int> Steps = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    public static double Frequency(string note, int transpose = 0)
    {
        if (note.Length < 2 || !Steps.TryGetValue(char.ToUpperInvariant(note[0]), out var semis))
            throw new FormatException($"Not a note: {note}");
        var i = 1;
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        if (!int.TryParse(note[i..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var octave))
            throw new FormatException($"Not a note: {note}");
        // A4 gives (4 + 1) * 12 + 9 = 69, hence 440 Hz; Bb3 gives 48 + 10 = 58, about 233 Hz.
        var midi = (octave + 1) * 12 + semis + transpose;
        return 440.0 * Math.Pow(2, (midi - 69) / 12.0);
    }
}
