/*
 * Turns a recipe into samples in stages: notes are added into one work buffer, echo runs over the
 * whole mix, the buffer is folded (loop) or trimmed and faded (one-shot), and the result is scaled
 * to the recipe's peak. Render drives this; RenderNote combines oscillator or noise, filter and
 * envelope sample by sample. Phases, noise state and filter history are local to one note, so
 * notes share only the buffer they add to.
 */
namespace LastLine.Bake.Sounds;

/// <summary>
/// Renders a recipe to mono samples at 44.1 kHz. Everything is computed from the recipe alone (noise comes from a
/// seeded generator), so the same recipe always gives the same samples.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;
    const double TailSeconds = 4.0;

    public static float[] Render(SoundRecipe recipe)
    {
        var beat = recipe.BeatSeconds;
        var length = recipe.IsLoop ? recipe.LoopBeats * beat : recipe.Length;
        var total = (int)Math.Ceiling(length * SampleRate);
        // A loop gets four extra seconds for releases and echoes; whatever rings past the buffer's
        // end is dropped.
        var work = new double[total + (recipe.IsLoop ? (int)(TailSeconds * SampleRate) : 0)];

        for (var t = 0; t < recipe.Tracks.Count; t++)
        {
            var track = recipe.Tracks[t];
            var notes = Sequence.Notes(track, beat);
            for (var n = 0; n < notes.Count; n++)
                RenderNote(work, track, notes[n], Mix(recipe.Seed, (uint)t, (uint)n));
        }
        if (recipe.Echo is { } echo) ApplyEcho(work, echo);

        var output = new double[total];
        if (recipe.IsLoop)
        {
            // Fold everything that rings past the end back onto the start: the file then loops seamlessly.
            for (var i = 0; i < work.Length; i++) output[i % total] += work[i];
        }
        else
        {
            Array.Copy(work, output, total);
            // Fades the last 5 ms (220 samples, or a quarter of a very short sound) to exactly
            // zero, so a cut release does not click.
            var fade = Math.Min(total / 4, SampleRate / 200);
            for (var i = 0; i < fade; i++) output[total - 1 - i] *= (double)i / fade;
        }

        var peak = output.Length == 0 ? 0 : output.Max(Math.Abs);
        // Peak is a target, not just a limit: quiet mixes are raised too. Silence stays silent
        // instead of dividing by zero.
        var scale = peak > 0 ? recipe.Peak / peak : 0;
        return output.Select(x => (float)(x * scale)).ToArray();
    }

    /// <summary>
    /// Hashes recipe seed, track index and note index into a note's noise seed. Zero becomes 1,
    /// because the xorshift in RenderNote would never leave zero.
    /// </summary>
    static uint Mix(uint a, uint b, uint c)
    {
        var h = a * 0x9E3779B1u ^ (b + 0x7F4A7C15u) * 0x85EBCA77u ^ (c + 0x165667B1u) * 0xC2B2AE3Du;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12;
        return h == 0 ? 1u : h;
    }

    static void RenderNote(double[] buffer, TrackSpec track, NoteEvent note, uint seed)
    {
        var env = track.Env;
        var start = (int)Math.Round(note.Start * SampleRate);
        // At least one sample long, since progress divides by it.
        var gate = Math.Max(note.Gate, 1.0 / SampleRate);
        var length = (int)Math.Ceiling((gate + env.R) * SampleRate);
        var phase1 = 0.0;
        var phase2 = 0.25;
        var noise = seed;
        var filter = track.Filter is { } f ? new Biquad(f) : null;
        var detune = Math.Pow(2, track.Detune / 1200.0);
        var gain = track.Gain * note.Velocity;

        for (var i = 0; i < length; i++)
        {
            var index = start + i;
            if (index >= buffer.Length) break;
            var time = (double)i / SampleRate;
            var progress = Math.Min(1, time / gate);

            // Glides by equal ratios: 400 to 100 Hz passes 200 Hz at half the gate, then stays at
            // 100 through the release.
            var freq = note.Freq <= 0 ? 0 : note.Freq * Math.Pow(note.FreqEnd / note.Freq, progress);
            // The extra semitones shrink linearly to none: 12 over 0.05 s start at double pitch
            // and give about 1.41 times at 0.025 s.
            if (track.PitchDrop is { } drop && drop.Time > 0)
                freq *= Math.Pow(2, drop.Semitones / 12.0 * Math.Max(0, 1 - time / drop.Time));
            if (track.Vibrato is { } vib)
                freq *= Math.Pow(2, vib.Depth / 12.0 * Math.Sin(2 * Math.PI * vib.Rate * time));

            double sample;
            if (track.Wave == "noise")
            {
                noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                sample = noise / (double)uint.MaxValue * 2 - 1;
            }
            else
            {
                var dt = freq / SampleRate;
                sample = Oscillator(track.Wave, phase1, dt, track.Duty);
                phase1 = (phase1 + dt) % 1.0;
                // The second voice starts a quarter cycle on; halving the sum keeps it within one
                // voice's range.
                if (track.Detune != 0)
                {
                    var dt2 = dt * detune;
                    sample = 0.5 * (sample + Oscillator(track.Wave, phase2, dt2, track.Duty));
                    phase2 = (phase2 + dt2) % 1.0;
                }
            }

            if (filter != null)
            {
                // Recomputes coefficients only every 32 samples to save trigonometry; i = 0 sets
                // them before the first Process.
                if ((i & 31) == 0) filter.Set(progress);
                sample = filter.Process(sample);
            }
            buffer[index] += sample * gain * Envelope(env, time, gate);
        }
    }

    /// <summary>
    /// Release starts from the level reached when the gate closes: with A 0.1, D 0.1, S 0.5 and a
    /// gate of 0.15, it fades from 0.75, not from 0.5.
    /// </summary>
    static double Envelope(EnvelopeSpec env, double time, double gate)
    {
        double Held(double t)
        {
            if (t < env.A) return env.A <= 0 ? 1 : t / env.A;
            var d = t - env.A;
            if (d < env.D) return 1 - (1 - env.S) * (env.D <= 0 ? 1 : d / env.D);
            return env.S;
        }
        if (time <= gate) return Held(time);
        var level = Held(gate);
        return env.R <= 0 ? 0 : Math.Max(0, level * (1 - (time - gate) / env.R));
    }

    /// <summary>
    /// Phase runs from 0 to 1. The square jumps up at 0 and down at duty, so its second PolyBlep is
    /// shifted to centre on duty.
    /// </summary>
    static double Oscillator(string wave, double phase, double dt, double duty) => wave switch
    {
        "sine" => Math.Sin(2 * Math.PI * phase),
        "triangle" => 1 - 4 * Math.Abs(phase - 0.5),
        "saw" => 2 * phase - 1 - PolyBlep(phase, dt),
        "square" => (phase < duty ? 1.0 : -1.0) + PolyBlep(phase, dt) - PolyBlep((phase + 1 - duty) % 1.0, dt),
        _ => throw new InvalidDataException($"Unknown wave {wave}"),
    };

    // Smooths the jump of a saw or square so that high notes do not alias harshly.
    static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>
    /// Each repeat is multiplied by Feedback; dividing by it at the end puts the first repeat at
    /// Mix and the second at Mix times Feedback. Feedback 0 gives no echo.
    /// </summary>
    static void ApplyEcho(double[] buffer, EchoSpec echo)
    {
        var delay = Math.Max(1, (int)(echo.Delay * SampleRate));
        var wet = new double[buffer.Length];
        for (var i = delay; i < buffer.Length; i++)
            wet[i] = (buffer[i - delay] + wet[i - delay]) * echo.Feedback;
        for (var i = 0; i < buffer.Length; i++) buffer[i] += wet[i] * echo.Mix / Math.Max(echo.Feedback, 1e-6);
    }

    /// <summary>A resonant two-pole filter (the usual cookbook form) whose cutoff glides over the note.</summary>
    sealed class Biquad(FilterSpec spec)
    {
        double b0, b1, b2, a1, a2, x1, x2, y1, y2;

        public void Set(double progress)
        {
            var end = spec.CutoffEnd ?? spec.Cutoff;
            // Glides by ratio like the pitch; the clamp keeps the cutoff below half the sample
            // rate.
            var cutoff = Math.Clamp(spec.Cutoff * Math.Pow(end / spec.Cutoff, progress), 20, SampleRate * 0.45);
            var w = 2 * Math.PI * cutoff / SampleRate;
            var alpha = Math.Sin(w) / (2 * Math.Max(spec.Q, 0.1));
            var cos = Math.Cos(w);
            double nb0, nb1, nb2;
            switch (spec.Type)
            {
                case "highpass": nb0 = (1 + cos) / 2; nb1 = -(1 + cos); nb2 = (1 + cos) / 2; break;
                case "bandpass": nb0 = alpha; nb1 = 0; nb2 = -alpha; break;
                case "lowpass": nb0 = (1 - cos) / 2; nb1 = 1 - cos; nb2 = (1 - cos) / 2; break;
                default: throw new InvalidDataException($"Unknown filter {spec.Type}");
            }
            var a0 = 1 + alpha;
            b0 = nb0 / a0; b1 = nb1 / a0; b2 = nb2 / a0; a1 = -2 * cos / a0; a2 = (1 - alpha) / a0;
        }

        public double Process(double x)
        {
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }
}
