/*
 * Converts between float samples and RIFF/WAVE bytes held in memory. Encode writes a fixed 44-byte
 * header and then the samples; Decode walks the chunks until it meets the audio data, so it also
 * reads files with other chunks in between.
 */
namespace LastLine.Bake.Sounds;

/// <summary>16-bit PCM WAV files, mono or stereo.</summary>
public static class WavFile
{
    public static byte[] Encode(float[] samples, int sampleRate = Synth.SampleRate, int channels = 1)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        var dataBytes = samples.Length * 2;
        // The RIFF size leaves out its own first 8 bytes: 36 remaining header bytes plus the data.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(sampleRate);
        w.Write(sampleRate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        // Clamping stops loud samples from overflowing 16 bits; 1.0 becomes 32767, which Decode
        // returns as about 0.99997.
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>Reads a 16-bit PCM file back: format values and samples scaled to -1..1 (interleaved when stereo).</summary>
    public static (int SampleRate, int Channels, int Bits, float[] Samples) Decode(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("not RIFF");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("not WAVE");
        int rate = 0, channels = 0, bits = 0;
        // A chunk needs 8 bytes for its id and size; fewer left over end the search.
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            var size = r.ReadInt32();
            if (id == "fmt ")
            {
                if (r.ReadInt16() != 1) throw new InvalidDataException("not PCM");
                channels = r.ReadInt16(); rate = r.ReadInt32(); r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16();
                // The fields above took 16 bytes; this skips any format extension.
                r.BaseStream.Position += size - 16;
            }
            else if (id == "data")
            {
                var samples = new float[size / 2];
                for (var i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16() / 32768f;
                return (rate, channels, bits, samples);
            }
            else r.BaseStream.Position += size;
        }
        throw new InvalidDataException("no data chunk");
    }
}
