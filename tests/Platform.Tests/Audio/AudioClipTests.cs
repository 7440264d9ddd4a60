using System.Buffers.Binary;
using System.Text;
using GrimGuess.Platform.Audio;

namespace GrimGuess.Platform.Tests.Audio;

public class AudioClipTests
{
    private static float[] Ramp(int n) => Enumerable.Range(0, n).Select(i => MathF.Sin(i * 0.37f) * 0.8f).ToArray();

    [Theory]
    [InlineData(44100, 1, 0)]
    [InlineData(44100, 1, 1001)]
    [InlineData(22050, 2, 64)]
    [InlineData(48000, 2, 3)]
    public void Wav_header_describes_the_data(int rate, int channels, int frames)
    {
        var clip = new AudioClip("c", Ramp(frames * channels), rate, channels);
        var b = clip.ToWavBytes();
        int dataBytes = frames * channels * 2;

        Assert.Equal(44 + dataBytes, b.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(36 + dataBytes, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));            // PCM
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(dataBytes, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
    }

    [Theory]
    [InlineData(1, 1000)]
    [InlineData(2, 500)]
    public void Wav_round_trip_keeps_count_rate_and_values(int channels, int frames)
    {
        var clip = new AudioClip("c", Ramp(frames * channels), 32000, channels);
        var back = AudioClip.FromWavBytes("c", clip.ToWavBytes());

        Assert.Equal(clip.samples, back.samples);
        Assert.Equal(clip.data.Length, back.data.Length);
        Assert.Equal(32000, back.sampleRate);
        Assert.Equal(channels, back.channels);
        for (int i = 0; i < clip.data.Length; i++)
            Assert.True(MathF.Abs(clip.data[i] - back.data[i]) <= 1f / 32767f, $"sample {i}");
    }

    [Theory]
    [InlineData(1.5f, 32767)]
    [InlineData(-2f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(0.5f, 16384)]
    public void Wav_samples_are_clamped_never_wrapped(float value, short expected)
    {
        var b = new AudioClip("c", [value]).ToWavBytes();
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44)));
    }

    [Fact]
    public void Samples_count_frames_and_length_is_in_seconds()
    {
        var clip = new AudioClip("c", new float[44100], 44100, 2);
        Assert.Equal(22050, clip.samples);
        Assert.Equal(0.5f, clip.length, 6);
    }

    public static TheoryData<int, int, int> BadShapes => new()
    {
        { 3, 44100, 2 },   // three samples cannot be two channels
        { 4, 0, 1 },
        { 4, 44100, 0 },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void Constructor_rejects_impossible_shapes(int count, int rate, int channels)
    {
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("c", new float[count], rate, channels));
    }

    // Damages a good file in one way each; every one must be refused with a FormatException, not misread.
    public static TheoryData<string> Damages => new() { "not riff", "8-bit", "truncated data", "no data chunk", "too short" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Reading_a_damaged_wav_is_a_format_error(string damage)
    {
        var b = new AudioClip("c", Ramp(100)).ToWavBytes();
        byte[] bad = damage switch
        {
            "not riff" => Patch(b, 0, "RIFX"u8.ToArray()),
            "8-bit" => Patch(b, 34, [8, 0]),
            "truncated data" => b[..60],
            "no data chunk" => b[..36],
            "too short" => b[..8],
            _ => throw new ArgumentException(damage),
        };
        Assert.Throws<FormatException>(() => AudioClip.FromWavBytes("c", bad));
    }

    [Fact]
    public void Reading_skips_unknown_chunks()
    {
        var b = new AudioClip("c", Ramp(10)).ToWavBytes();
        // Insert an odd-sized "LIST" chunk (padded to even) between fmt and data, as editors do.
        var list = new byte[8 + 3 + 1];
        "LIST"u8.CopyTo(list);
        BinaryPrimitives.WriteInt32LittleEndian(list.AsSpan(4), 3);
        var withList = b[..36].Concat(list).Concat(b[36..]).ToArray();

        var back = AudioClip.FromWavBytes("c", withList);
        Assert.Equal(10, back.samples);
    }

    private static byte[] Patch(byte[] b, int at, byte[] with)
    {
        var c = (byte[])b.Clone();
        with.CopyTo(c, at);
        return c;
    }
}
