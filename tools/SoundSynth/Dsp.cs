namespace SoundSynth;

/// <summary>The few building blocks the sounds are made of, at one sample rate.</summary>
internal static class Dsp
{
    public const int Rate = 22050;
    public const float TwoPi = MathF.PI * 2;

    public static float[] Seconds(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    public static float Time(int sample) => (float)sample / Rate;

    public static float MidiToHz(int note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>Exponential decay with time constant <paramref name="tau"/>, from 1 at time 0 (and before).</summary>
    public static float Decay(float t, float tau) => t <= 0 ? 1 : MathF.Exp(-t / tau);

    /// <summary>A linear rise over <paramref name="attack"/> seconds, then 1.</summary>
    public static float Rise(float t, float attack) => t <= 0 ? 0 : t >= attack ? 1 : t / attack;

    /// <summary>Coefficient of a one-pole low-pass at <paramref name="hz"/>.</summary>
    public static float PoleFor(float hz) => 1 - MathF.Exp(-TwoPi * Math.Clamp(hz, 1, Rate * 0.45f) / Rate);

    /// <summary>A band-limited tone: <paramref name="harmonics"/>[k] is the level of harmonic k + 1; those above 10 kHz are left out.</summary>
    public static float Harmonics(float phase, float hz, ReadOnlySpan<float> harmonics)
    {
        var sum = 0f;
        for (var k = 0; k < harmonics.Length && hz * (k + 1) < 10000; k++) sum += harmonics[k] * MathF.Sin(phase * (k + 1));
        return sum;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="mix"/> at <paramref name="start"/>, wrapping past the end so a loop stays seamless.</summary>
    public static void AddWrapped(float[] mix, int start, ReadOnlySpan<float> source, float gain)
    {
        for (var i = 0; i < source.Length; i++) mix[(start + i) % mix.Length] += source[i] * gain;
    }

    /// <summary>Scales so the loudest sample has magnitude <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0)
            for (var i = 0; i < samples.Length; i++) samples[i] *= peak / max;
        return samples;
    }

    /// <summary>Short fades at both ends, so an effect neither starts nor stops with a click.</summary>
    public static float[] Fade(float[] samples, float inSeconds = 0.002f, float outSeconds = 0.02f)
    {
        int fadeIn = (int)(inSeconds * Rate), fadeOut = (int)(outSeconds * Rate);
        for (var i = 0; i < fadeIn && i < samples.Length; i++) samples[i] *= (float)i / fadeIn;
        for (var i = 0; i < fadeOut && i < samples.Length; i++) samples[^(i + 1)] *= (float)i / fadeOut;
        return samples;
    }
}
