/*
 * Converts WAV bytes to 16-bit clips and back. TryRead walks the chunks first, noting the format
 * fields and where the sample data lies, then checks them, and converts only after that, so the
 * two chunks may come in either order. Read wraps it and logs the error text. Write emits a fixed
 * 44-byte header followed by the samples.
 */
using System.Buffers.Binary;
using LastLine.Engine.Diagnostics;

namespace LastLine.Engine.Audio;

/// <summary>
/// Reads WAV files: integer PCM of 8, 16, 24 or 32 bits and float samples of 32 or 64 bits (plain or
/// "extensible" headers), one or two channels. Other chunks are skipped. A file that cannot be read gives null
/// and one error line naming it.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip? Read(ReadOnlySpan<byte> file, string name)
    {
        if (TryRead(file, name, out var clip, out var error)) return clip;
        Log.Error($"Sound \"{name}\" could not be read: {error}.");
        return null;
    }

    public static bool TryRead(ReadOnlySpan<byte> file, string name, out AudioClip? clip, out string error)
    {
        clip = null;
        // The length is tested first because the slices would throw on fewer than 12 bytes.
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF WAVE file";
            return false;
        }
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int rate = 0;
        bool haveFormat = false;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            int available = file.Length - body;
            // The comparison is unsigned because a size above 2,147,483,647 would turn negative as
            // an int; once clamped, the cast fits.
            int length = size > (uint)available ? available : (int)size; // a cut-off last chunk keeps what is there
            if (id.SequenceEqual("fmt "u8))
            {
                if (length < 16) { error = "the format chunk is too short"; return false; }
                var f = file.Slice(body, length);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // In an extensible header the real format code is the first two bytes of the
                // sub-format at offset 24, hence the 26 bytes. A shorter chunk keeps 0xFFFE and is
                // rejected by the format check below.
                if (format == FormatExtensible && length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = file.Slice(body, length);
                haveData = true;
            }
            if (size > (uint)available) break;
            // Chunks are padded to an even length that the size field leaves out: a 5-byte body
            // starting at 20 puts the next header at 26.
            pos = body + length + (length & 1);
        }
        if (!haveFormat) { error = "it has no format chunk"; return false; }
        if (!haveData) { error = "it has no data chunk"; return false; }
        if (channels is < 1 or > 2) { error = $"it has {channels} channels (one or two are played)"; return false; }
        if (rate is < 1000 or > 384000) { error = $"its sample rate {rate} is out of range"; return false; }
        int bytesPer = bits / 8;
        bool ok = (format, bits) is (FormatPcm, 8) or (FormatPcm, 16) or (FormatPcm, 24) or (FormatPcm, 32) or (FormatFloat, 32) or (FormatFloat, 64);
        if (!ok) { error = $"its sample format ({format}, {bits} bits) is not supported"; return false; }
        // This also proves blockAlign is not zero before the division below, and that samples are
        // packed, which the fixed stride in the loop relies on.
        if (blockAlign != bytesPer * channels) { error = "its block size does not match its sample size"; return false; }

        // Integer division drops an incomplete last frame: 10 bytes in blocks of 4 give 2 frames.
        int frames = data.Length / blockAlign;
        var samples = new short[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            // Each case keeps the top 16 bits. 8-bit samples are unsigned around 128, so 0 becomes
            // -32768, 128 becomes 0 and 255 becomes 32512; 24-bit ones drop the low byte s[0]. The
            // format check above leaves only 64-bit float for the last arm.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (short)((s[0] - 128) << 8),
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (FormatPcm, 24) => (short)((s[1]) | (s[2] << 8)),
                (FormatPcm, 32) => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
                (FormatFloat, 32) => FromFloat(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => FromFloat((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        clip = new AudioClip(name, rate, channels, samples);
        error = "";
        return true;
    }

    private static short FromFloat(float v)
    {
        // Clamp lets NaN through, and casting it to short has no defined result, so it becomes
        // silence.
        if (float.IsNaN(v)) return 0;
        // 1.0 becomes 32767 and -1.0 becomes -32767; louder input such as 1.5 is held at the limit
        // and does not wrap round.
        return (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f);
    }

    /// <summary>Writes a clip as a 16-bit PCM WAV file (tools and tests).</summary>
    public static byte[] Write(AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes (the tag and this field), so it is 44 - 8 =
        // 36 plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        clip.ToPcm16Bytes().CopyTo(span[44..]);
        return bytes;
    }
}
