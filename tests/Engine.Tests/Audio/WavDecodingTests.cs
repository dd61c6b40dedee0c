/*
 * Checks how WAV bytes become an AudioClip, using files that WavBytes builds in memory. One table
 * pairs readable formats with the exact floats expected; another pairs damaged or unsupported
 * files with a fragment of the error message. Further tests cover clips loaded from disk and clips
 * created from float arrays. In both tables the first column is also passed as the clip name, so
 * the tests can check that it is carried through.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class WavDecodingTests
{
    /// <summary>
    /// Integer samples are scaled by half their range, so the lowest value gives exactly -1 and the
    /// highest stays just below 1. 16-bit 16384 / 32768 is 0.5, and 32-bit 1 &lt;&lt; 30 over 2^31
    /// is 0.5 too. 8-bit data is unsigned around 128, so 64 gives (64 - 128) / 128 = -0.5. Float
    /// data passes through unchanged. The last row has chunks of 5 and 3 bytes, whose pad bytes
    /// must be skipped to find the format chunk.
    /// </summary>
    public static TheoryData<string, byte[], int, int, float[]> Formats => new()
    {
        { "8-bit mono", WavBytes.Build(WavBytes.Pcm, 1, 8000, 8, [0, 128, 255, 64]), 1, 8000, [-1f, 0f, 127 / 128f, -0.5f] },
        { "16-bit mono", WavBytes.Build(WavBytes.Pcm, 1, 22050, 16, WavBytes.Int16(-32768, 0, 16384, 32767)), 1, 22050, [-1f, 0f, 0.5f, 32767 / 32768f] },
        { "16-bit stereo", WavBytes.Build(WavBytes.Pcm, 2, 44100, 16, WavBytes.Int16(-16384, 16384, 0, -32768)), 2, 44100, [-0.5f, 0.5f, 0f, -1f] },
        { "24-bit mono", WavBytes.Build(WavBytes.Pcm, 1, 48000, 24, WavBytes.Int24(-8388608, 4194304, -1)), 1, 48000, [-1f, 0.5f, -1 / 8388608f] },
        { "32-bit integer stereo", WavBytes.Build(WavBytes.Pcm, 2, 96000, 32, WavBytes.Int32(int.MinValue, 1 << 30)), 2, 96000, [-1f, 0.5f] },
        { "32-bit float mono", WavBytes.Build(WavBytes.Float, 1, 11025, 32, WavBytes.Float32(0.25f, -0.75f, 1f)), 1, 11025, [0.25f, -0.75f, 1f] },
        { "extensible 16-bit stereo", WavBytes.Build(WavBytes.Pcm, 2, 32000, 16, WavBytes.Int16(8192, -8192), extensible: true), 2, 32000, [0.25f, -0.25f] },
        { "extensible float stereo", WavBytes.Build(WavBytes.Float, 2, 44100, 32, WavBytes.Float32(0.1f, 0.2f, 0.3f, 0.4f), extensible: true), 2, 44100, [0.1f, 0.2f, 0.3f, 0.4f] },
        {
            "16-bit mono after odd-sized unknown chunks",
            WavBytes.Build(WavBytes.Pcm, 1, 22050, 16, WavBytes.Int16(100, -100), chunksBeforeFormat: [("LIST", new byte[5]), ("junk", new byte[3])]),
            1, 22050, [100 / 32768f, -100 / 32768f]
        },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Decodes_pcm_and_float_formats_into_interleaved_samples(string format, byte[] wav, int channels, int rate, float[] expected)
    {
        var clip = AudioClip.FromWav(format, wav);

        Assert.Equal(format, clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        // Samples counts frames, so four stereo floats are two samples.
        Assert.Equal(expected.Length / channels, clip.Samples);
        Assert.Equal((double)clip.Samples / rate, clip.Duration, 12);
        Assert.Equal(expected, clip.Data.ToArray());
    }

    [Fact]
    public void Length_counts_frames_not_samples_and_a_file_names_its_clip()
    {
        var dir = Directory.CreateTempSubdirectory("zandor-wav-");
        try
        {
            var path = Path.Combine(dir.FullName, "Goal.wav");
            // 5500 frames of 2 channels at 2 bytes each; at 22000 Hz they last 0.25 s. Counting
            // single samples would give twice that.
            File.WriteAllBytes(path, WavBytes.Build(WavBytes.Pcm, 2, 22000, 16, new byte[5500 * 2 * 2]));

            var clip = AudioClip.LoadWav(path);

            Assert.Equal("Goal", clip.Name);
            Assert.Equal(5500, clip.Samples);
            Assert.Equal(0.25f, clip.Length, 6);
            var tail = new float[4];
            // Four floats hold the last two stereo frames.
            Assert.Equal(4, clip.GetData(tail, clip.Samples - 2));
        }
        finally { dir.Delete(true); }
    }

    public static TheoryData<string, byte[], string> Malformed
    {
        get
        {
            // 60 bytes: a 12-byte RIFF header, a format chunk of 8 + 16, a data header of 8 and 16
            // bytes of samples. Dropping the last six leaves 10 of the 16 declared data bytes.
            var good = WavBytes.Mono16(22050, 8);
            var truncated = good[..^6];
            // A copy is needed because the array is edited in place and the intact bytes are
            // sliced again below. Offset 8 holds the form type after "RIFF" and the size.
            var notWave = (byte[])good.Clone();
            "AVI "u8.CopyTo(notWave.AsSpan(8));
            // Each row aims at one rule. Bytes 20 to 36 of the good file are its format chunk
            // body. Explicit block sizes keep a row from failing for another reason, except in
            // "wrong block size", where 2 contradicts the 4 bytes of a 16-bit stereo frame. Six
            // data bytes there would be one and a half frames. Offset 50 lies in the sub-format,
            // which starts at 44, but behind its two-byte format code, so the code stays readable
            // while the identifier no longer matches.
            return new()
            {
                { "empty", [], "not a WAV file" },
                { "text", "hello, this is not sound"u8.ToArray(), "not a WAV file" },
                { "RIFF but not WAVE", notWave, "not a WAV file" },
                { "cut inside the data", truncated, "truncated: chunk \"data\" declares 16 bytes but only 10 follow" },
                { "no format chunk", WavBytes.Riff(("data", new byte[4])), "no format (\"fmt \") chunk" },
                { "no data chunk", WavBytes.Riff(("fmt ", good[20..36])), "no \"data\" chunk" },
                { "short format chunk", WavBytes.Riff(("fmt ", new byte[14]), ("data", new byte[4])), "shorter than the 16" },
                { "ADPCM", WavBytes.Build(2, 1, 22050, 4, new byte[4], blockAlign: 1), "format code 2 (4 bits) is not supported" },
                { "12-bit PCM", WavBytes.Build(WavBytes.Pcm, 1, 22050, 12, new byte[4], blockAlign: 2), "12-bit PCM is not supported" },
                { "64-bit float", WavBytes.Build(WavBytes.Float, 1, 22050, 64, new byte[16]), "64-bit float is not supported" },
                { "three channels", WavBytes.Build(WavBytes.Pcm, 3, 22050, 16, new byte[12]), "3 channels" },
                { "no channels", WavBytes.Build(WavBytes.Pcm, 0, 22050, 16, new byte[4], blockAlign: 2), "0 channels" },
                { "sample rate zero", WavBytes.Build(WavBytes.Pcm, 1, 0, 16, new byte[4]), "sample rate 0" },
                { "wrong block size", WavBytes.Build(WavBytes.Pcm, 2, 22050, 16, new byte[8], blockAlign: 2), "block size 2 does not match 2 channel(s) of 16 bits" },
                { "no samples", WavBytes.Build(WavBytes.Pcm, 1, 22050, 16, []), "no samples" },
                { "half a frame at the end", WavBytes.Build(WavBytes.Pcm, 2, 22050, 16, new byte[6]), "ends inside a sample frame" },
                { "unknown extensible sub-format", Corrupt(WavBytes.Build(WavBytes.Pcm, 1, 22050, 16, new byte[4], extensible: true), at: 50), "unknown sub-format" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Unreadable_data_fails_with_the_clip_name_and_the_reason(string clipName, byte[] wav, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(clipName, wav));

        Assert.Contains($"\"{clipName}\"", e.Message);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// The first row breaks two rules, as 2 floats are not whole frames of 3 channels either, yet
    /// the channel count must be the one reported. An empty array is blamed on the sample
    /// parameter.
    /// </summary>
    [Theory]
    [InlineData(3, 1000, 2, "channels")]
    [InlineData(2, 1000, 3, "interleaved")]
    [InlineData(1, 0, 2, "frequency")]
    [InlineData(1, 1000, 0, "interleaved")]
    public void Clips_made_in_code_need_whole_frames_of_mono_or_stereo(int channels, int frequency, int samples, string parameter)
    {
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException.
        var e = Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("made", channels, frequency, new float[samples]));
        Assert.Equal(parameter, e.ParamName);
    }

    private static byte[] Corrupt(byte[] bytes, int at)
    {
        // Flipping every bit guarantees a changed byte whatever was there. The array passed in is
        // itself modified.
        bytes[at] ^= 0xFF;
        return bytes;
    }
}
