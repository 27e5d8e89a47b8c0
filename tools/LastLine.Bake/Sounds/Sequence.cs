/*
 * Flattens two ways of writing a tune into one list of notes timed in seconds, which Synth.Render
 * plays. Timed events come first and keep their own seconds; step tokens follow, each placed by
 * its index in beats. List order matters, since a note's index feeds its noise seed.
 */
using System.Globalization;

namespace LastLine.Bake.Sounds;

/// <summary>Turns a track's events and step sequence into notes.</summary>
public static class Sequence
{
    public static List<NoteEvent> Notes(TrackSpec track, double beatSeconds)
    {
        var notes = new List<NoteEvent>();
        foreach (var e in track.Events)
        {
            var f = e.N != null ? NoteName.Frequency(e.N, track.Transpose) : e.F;
            notes.Add(new NoteEvent(e.T, e.Len, f, e.FEnd ?? f, e.V));
        }
        if (string.IsNullOrWhiteSpace(track.Seq)) return notes;

        // Bar lines go before indexing, so a token's index is its step number.
        var tokens = track.Seq.Split([' ', '\n', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToList();
        // Count how many steps each token lasts (its own plus the "-" that follow).
        for (var i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            if (token is "." or "-") continue;
            var steps = 1;
            while (i + steps < tokens.Count && tokens[i + steps] == "-") steps++;
            var velocity = 1.0;
            var at = token.IndexOf('@');
            if (at >= 0)
            {
                velocity = double.Parse(token[(at + 1)..], CultureInfo.InvariantCulture);
                token = token[..at];
            }
            // With Step 0.5 and 0.5 s a beat, "C4 - . E4" holds C4 for 0.5 s (times Gate) and
            // starts E4, index 3, at 0.75 s.
            var start = (track.Start + i * track.Step) * beatSeconds;
            var gate = steps * track.Step * beatSeconds * track.Gate;
            foreach (var part in token.Split('+'))
            {
                var f = part == "x" ? 0 : NoteName.Frequency(part, track.Transpose);
                notes.Add(new NoteEvent(start, gate, f, f, velocity));
            }
        }
        return notes;
    }
}
