using static SoundSynth.Dsp;

namespace SoundSynth;

/// <summary>
/// The music and the ambience. Both loop without a seam: every note's tail that runs past the end
/// is added at the start, their noise repeats with the loop, and filters and echoes run over the
/// loop twice so the second pass, which is kept, starts in the state the first one ended in.
/// </summary>
internal static class Loops
{
    private const int Bpm = 125;
    private const int Beat = Rate * 60 / Bpm; // 10584 samples
    private const int Bars = 8;

    // (beat, beats, MIDI note); beats counted from the loop's start
    private static readonly (float Beat, float Length, int Note)[] melody =
    [
        (0, .5f, 67), (.5f, .5f, 72), (1, 1, 76), (2, .5f, 74), (2.5f, .5f, 72), (3, 1, 76),
        (4, 1, 74), (5, .5f, 71), (5.5f, .5f, 67), (6, 1.5f, 74),
        (8, .5f, 72), (8.5f, .5f, 76), (9, 1, 81), (10, .5f, 79), (10.5f, .5f, 76), (11, 1, 72),
        (12, 1, 69), (13, .5f, 72), (13.5f, .5f, 77), (14, 1, 76), (15, 1, 74),
        (16, .5f, 76), (16.5f, .5f, 79), (17, 1, 84), (18, .5f, 83), (18.5f, .5f, 81), (19, 1, 79),
        (20, 1, 74), (21, 1, 79), (22, .5f, 77), (22.5f, .5f, 76), (23, 1, 74),
        (24, .5f, 72), (24.5f, .5f, 74), (25, .5f, 76), (25.5f, .5f, 77), (26, 1, 79), (27, 1, 71),
        (28, 2, 72), (31, .5f, 64), (31.5f, .5f, 65),
    ];

    // one chord a bar, two in the seventh: C G Am F C G F-G C
    private static readonly (float Beat, int Root, int[] Triad)[] chords =
    [
        (0, 48, [60, 64, 67]), (4, 43, [59, 62, 67]), (8, 45, [60, 64, 69]), (12, 41, [60, 65, 69]),
        (16, 48, [60, 64, 67]), (20, 43, [59, 62, 67]), (24, 41, [60, 65, 69]), (26, 43, [59, 62, 67]),
        (28, 48, [60, 64, 67]),
    ];

    public static float[] MainTheme()
    {
        var length = Bars * 4 * Beat;
        var lead = new float[length];
        var backing = new float[length];
        ReadOnlySpan<float> leadTimbre = [1f, 0.25f, 0.35f, 0.08f, 0.15f, 0.04f, 0.07f];
        ReadOnlySpan<float> padTimbre = [1f, 0.3f, 0.1f];
        ReadOnlySpan<float> bassTimbre = [1f, 0.5f, 0.25f, 0.1f];
        foreach (var (beat, beats, note) in melody)
            Tone(lead, Start(beat), beats * Beat, MidiToHz(note), leadTimbre, 0.3f, 0.01f, 0.35f);

        for (var c = 0; c < chords.Length; c++)
        {
            var (beat, root, triad) = chords[c];
            var end = c + 1 < chords.Length ? chords[c + 1].Beat : Bars * 4;
            foreach (var note in triad) Tone(backing, Start(beat), (end - beat) * Beat, MidiToHz(note), padTimbre, 0.05f, 0.15f, 2f);
            // bass: the root on the beat, its octave on the off-beat
            for (var b = beat; b < end; b += 0.5f)
            {
                var onBeat = b % 1 == 0;
                Tone(backing, Start(b), 0.45f * Beat, MidiToHz(onBeat ? root : root + 12), bassTimbre, onBeat ? 0.35f : 0.22f, 0.005f, 0.12f);
            }
        }
        Drums(backing);

        var mix = new float[length];
        var echoed = Echo(lead, delay: 3 * Beat / 4, feedback: 0.3f);
        for (var i = 0; i < length; i++) mix[i] = echoed[i] + backing[i];
        return Normalize(mix, 0.8f);
    }

    private static int Start(float beat) => (int)Math.Round(beat * Beat);

    /// <summary>A note with a quick attack, a decay towards a sustain level and a short release, wrapped into the loop.</summary>
    private static void Tone(float[] loop, int start, float samples, float hz, ReadOnlySpan<float> timbre, float gain, float attack, float decay)
    {
        const float release = 0.08f;
        var held = samples / Rate;
        var note = new float[(int)((held + release) * Rate)];
        float phase = 0;
        for (var i = 0; i < note.Length; i++)
        {
            var t = Time(i);
            var vibrato = 1 + 0.004f * MathF.Sin(TwoPi * 5 * t) * Rise(t - 0.15f, 0.2f);
            phase += TwoPi * hz * vibrato / Rate;
            var level = Rise(t, attack) * (0.55f + 0.45f * Decay(t, decay));
            if (t > held) level *= 1 - (t - held) / release;
            note[i] = level * Harmonics(phase, hz, timbre);
        }
        AddWrapped(loop, start, note, gain);
    }

    private static void Drums(float[] loop)
    {
        var rng = new Rng(101);
        var kick = Hit(0.3f, t => MathF.Sin(TwoPi * (50 * t + 100 * 0.04f * (1 - Decay(t, 0.04f)))) * Decay(t, 0.12f));
        var snare = Hit(0.2f, t => 0.5f * MathF.Sin(TwoPi * 190 * t) * Decay(t, 0.05f) + rng.Bipolar() * Decay(t, 0.07f));
        var hat = HighPass(Hit(0.05f, t => rng.Bipolar() * Decay(t, 0.012f)));
        for (var bar = 0; bar < Bars; bar++)
        {
            var first = bar * 4;
            foreach (var beat in new[] { 0, 2 }) AddWrapped(loop, Start(first + beat), kick, 0.55f);
            foreach (var beat in new[] { 1, 3 }) AddWrapped(loop, Start(first + beat), snare, 0.22f);
            for (var eighth = 0; eighth < 8; eighth++) AddWrapped(loop, Start(first + eighth * 0.5f), hat, eighth % 2 == 0 ? 0.1f : 0.06f);
        }
        // a little snare run into the top of the loop
        for (var s = 1; s < 4; s++) AddWrapped(loop, Start(Bars * 4 - 1 + s * 0.25f), snare, 0.08f + 0.04f * s);
    }

    private static float[] Hit(float seconds, Func<float, float> shape)
    {
        var hit = Seconds(seconds);
        for (var i = 0; i < hit.Length; i++) hit[i] = shape(Time(i)) * Rise(Time(i), 0.001f);
        return Fade(hit, 0, 0.01f);
    }

    private static float[] HighPass(float[] samples)
    {
        var low = 0f;
        var pole = PoleFor(6000);
        for (var i = 0; i < samples.Length; i++)
        {
            low += pole * (samples[i] - low);
            samples[i] -= low;
        }
        return samples;
    }

    /// <summary>A feedback echo around the loop, run twice so its tail reaches the loop's start.</summary>
    private static float[] Echo(float[] dry, int delay, float feedback)
    {
        var wet = new float[dry.Length];
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < dry.Length; i++)
            {
                var back = wet[(i - delay + dry.Length) % dry.Length];
                wet[i] = dry[i] + feedback * back;
            }
        return wet;
    }

    /// <summary>A breeze over an open field: gusting filtered noise, rustling leaves and a few distant birds.</summary>
    public static float[] AmbientBreeze()
    {
        const int seconds = 10;
        var length = seconds * Rate;
        var rng = new Rng(201);
        var noise = new float[length];
        for (var i = 0; i < length; i++) noise[i] = rng.Bipolar();

        var wind = new float[length];
        float a = 0, b = 0;
        var leaves = new Biquad();
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < length; i++)
            {
                // whole cycles per loop: 1 and 3 gusts, so the modulation repeats with the loop
                var phase = TwoPi * i / length;
                var gust = 0.5f + 0.3f * MathF.Sin(phase) + 0.2f * MathF.Sin(3 * phase + 1);
                var pole = PoleFor(250 + 650 * gust);
                a += pole * (noise[i] - a);
                b += pole * (a - b);
                var rustle = leaves.BandPass(noise[(i + length / 2) % length], 3200, 0.8f) * (0.2f + 0.8f * gust * gust);
                wind[i] = (2.5f * b + 0.25f * rustle) * (0.35f + 0.65f * gust);
            }

        for (var call = 0; call < 5; call++)
        {
            var start = (int)(rng.Range(0.5f, seconds - 0.5f) * Rate);
            var pitch = rng.Range(2600, 3600);
            var chirps = 2 + (int)(rng.Next() * 3);
            for (var c = 0; c < chirps; c++)
                AddWrapped(wind, start + (int)(c * 0.11f * Rate), Chirp(pitch * (1 + 0.05f * c)), 0.05f);
        }
        return Normalize(wind, 0.45f);

        static float[] Chirp(float hz)
        {
            var chirp = Seconds(0.07);
            float phase = 0;
            for (var i = 0; i < chirp.Length; i++)
            {
                var t = Time(i) / 0.07f;
                phase += TwoPi * hz * (1 + 0.3f * MathF.Sin(MathF.PI * t)) / Rate;
                chirp[i] = MathF.Sin(phase) * MathF.Sin(MathF.PI * t);
            }
            return chirp;
        }
    }
}
