namespace Engine.Audio;

/// <summary>
/// A sound held in memory as PCM: interleaved samples in -1..1, one frame per sample time with a
/// value for each channel. Made from a WAV file or from samples computed in code; never changes.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] data;

    internal AudioClip(string name, int channels, int frequency, float[] data)
    {
        Name = name;
        Channels = channels;
        Frequency = frequency;
        this.data = data;
        Samples = data.Length / channels;
        Duration = (double)Samples / frequency;
    }

    /// <summary>The name the clip is asked for by (a WAV file's name without its extension).</summary>
    public string Name { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames, each holding one sample per channel.</summary>
    public int Samples { get; }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => (float)Duration;

    /// <summary>The length in double precision, for clocks that add up many frames.</summary>
    public double Duration { get; }

    /// <summary>All samples, interleaved by channel.</summary>
    public ReadOnlySpan<float> Data => data;

    /// <summary>Copies samples from frame <paramref name="offsetSamples"/> on into <paramref name="destination"/>; returns the number of floats copied.</summary>
    public int GetData(Span<float> destination, int offsetSamples)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offsetSamples);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(offsetSamples, Samples);
        var source = data.AsSpan(offsetSamples * Channels);
        var count = Math.Min(source.Length, destination.Length);
        source[..count].CopyTo(destination);
        return count;
    }

    /// <summary>A clip of <paramref name="interleaved"/> samples (copied).</summary>
    public static AudioClip Create(string name, int channels, int frequency, ReadOnlySpan<float> interleaved)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), $"Audio clip \"{name}\": {channels} channels; only mono and stereo are supported.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        if (interleaved.Length == 0 || interleaved.Length % channels != 0)
            throw new ArgumentException($"Audio clip \"{name}\": {interleaved.Length} samples do not make whole frames of {channels} channels.", nameof(interleaved));
        return new AudioClip(name, channels, frequency, interleaved.ToArray());
    }

    /// <summary>Decodes a WAV file: 8, 16, 24 or 32-bit integer PCM or 32-bit float, mono or stereo, any sample rate.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a WAV file, are truncated, or hold a format this decoder does not read; the message names the clip.</exception>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav)
    {
        ArgumentNullException.ThrowIfNull(name);
        return WavDecoder.Decode(name, wav);
    }

    /// <summary>Reads and decodes a WAV file; the clip is named after the file without its extension.</summary>
    public static AudioClip LoadWav(string path) => FromWav(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    public override string ToString() => $"{Name} ({Length:0.###} s, {Frequency} Hz, {Channels} ch)";
}
