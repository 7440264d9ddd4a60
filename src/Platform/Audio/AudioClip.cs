using System.Buffers.Binary;

namespace GrimGuess.Platform.Audio;

/// <summary>
/// A sound as plain PCM data: float samples in -1..1, interleaved when there is more than one channel.
/// No device code lives here; a backend that can play sound turns the clip into its own format
/// (the desktop one loads <see cref="ToWavBytes"/> as a ".wav" from memory).
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    /// <summary>The stable name the clip is looked up by (in a <see cref="SoundBank"/>).</summary>
    public string name { get; }

    /// <summary>Samples per second per channel.</summary>
    public int sampleRate { get; }

    public int channels { get; }

    /// <summary>The sample values, interleaved by channel. Shared, not copied: treat as read-only.</summary>
    public float[] data { get; }

    /// <summary>Number of sample frames (samples per channel), as engines usually count a clip.</summary>
    public int samples => data.Length / channels;

    /// <summary>Duration in seconds.</summary>
    public float length => samples / (float)sampleRate;

    public AudioClip(string name, float[] data, int sampleRate = DefaultSampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive");
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip needs at least one channel");
        if (data.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {data.Length} samples do not split into {channels} channels", nameof(data));
        this.name = name;
        this.data = data;
        this.sampleRate = sampleRate;
        this.channels = channels;
    }

    /// <summary>Largest absolute sample value.</summary>
    public float Peak()
    {
        float p = 0f;
        foreach (var s in data) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    /// <summary>Root mean square of all samples (0 for an empty clip).</summary>
    public float Rms()
    {
        if (data.Length == 0) return 0f;
        double sum = 0;
        foreach (var s in data) sum += (double)s * s;
        return (float)Math.Sqrt(sum / data.Length);
    }

    private const int WavHeaderSize = 44;

    /// <summary>
    /// The clip as a 16-bit PCM RIFF/WAVE file: the canonical 44-byte header followed by the samples.
    /// Values outside -1..1 are clamped and NaN becomes silence, so a bad sample can never wrap around.
    /// </summary>
    public byte[] ToWavBytes()
    {
        int dataBytes = data.Length * 2;
        var bytes = new byte[WavHeaderSize + dataBytes];
        var span = bytes.AsSpan();

        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);                           // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);                            // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);    // byte rate
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));        // block align
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);                           // bits per sample
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);

        var pcm = span[WavHeaderSize..];
        for (int i = 0; i < data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], ToPcm16(data[i]));
        return bytes;
    }

    private static short ToPcm16(float s)
    {
        if (float.IsNaN(s)) return 0;
        return (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
    }

    /// <summary>
    /// Reads a 16-bit PCM WAVE file (any chunk order; unknown chunks are skipped). Anything else —
    /// another sample format, a truncated file — is a <see cref="FormatException"/> naming the problem.
    /// </summary>
    public static AudioClip FromWavBytes(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw new FormatException($"Clip '{name}': not a RIFF/WAVE file");

        int channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
            int body = pos + 8;
            if (size < 0 || body + size > bytes.Length)
                throw new FormatException($"Clip '{name}': chunk '{System.Text.Encoding.ASCII.GetString(id)}' runs past the end of the file");

            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new FormatException($"Clip '{name}': fmt chunk is too short");
                int format = BinaryPrimitives.ReadInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 14)..]);
                if (format != 1 || bits != 16)
                    throw new FormatException($"Clip '{name}': only 16-bit PCM is read (format {format}, {bits} bits)");
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0) throw new FormatException($"Clip '{name}': data chunk before a valid fmt chunk");
                int count = size / 2;
                count -= count % channels;
                var samples = new float[count];
                for (int i = 0; i < count; i++)
                    samples[i] = MathF.Max(-1f, BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + i * 2)..]) / (float)short.MaxValue);
                return new AudioClip(name, samples, rate, channels);
            }
            pos = body + size + (size & 1);   // chunks are padded to an even size
        }
        throw new FormatException($"Clip '{name}': no data chunk");
    }

    public override string ToString() => $"AudioClip '{name}' ({length:0.###} s, {sampleRate} Hz, {channels} ch)";
}
