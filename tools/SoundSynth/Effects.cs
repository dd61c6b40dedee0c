using static SoundSynth.Dsp;

namespace SoundSynth;

/// <summary>The game's sound effects, one method each, shaped for the moment that plays it.</summary>
internal static class Effects
{
    /// <summary>The character drops off the track: a whistle gliding down, with a breath of air.</summary>
    public static float[] Fall()
    {
        var buffer = Seconds(1.1);
        var air = new Rng(11);
        Biquad band = new(), band2 = new();
        float phase = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Time(i);
            var glide = t / 1.1f;
            var hz = 1500 * MathF.Pow(180f / 1500, glide) * (1 + 0.015f * MathF.Sin(TwoPi * 6 * t));
            phase += TwoPi * hz / Rate;
            var level = Rise(t, 0.03f) * (1 - 0.6f * glide);
            var tone = MathF.Sin(phase) + 0.12f * MathF.Sin(2 * phase);
            var breath = band2.BandPass(band.BandPass(air.Bipolar(), hz, 8), hz, 8);
            buffer[i] = level * (tone + 2f * breath);
        }
        return Fade(Normalize(buffer, 0.89f), outSeconds: 0.25f);
    }

    /// <summary>The stage is cleared: a rising brass arpeggio landing on a held major chord.</summary>
    public static float[] Goal()
    {
        var buffer = Seconds(1.8);
        ReadOnlySpan<float> brass = [1f, 0.7f, 0.5f, 0.35f, 0.25f, 0.18f, 0.12f, 0.08f];
        int[] run = [72, 76, 79, 84];
        for (var n = 0; n < run.Length; n++)
        {
            var last = n == run.Length - 1;
            Note(buffer, 0.11f * n, last ? 1.4f : 0.22f, MidiToHz(run[n]), brass, last ? 1f : 0.8f);
        }
        foreach (var chordNote in new[] { 72, 76, 79 }) Note(buffer, 0.33f, 1.3f, MidiToHz(chordNote), brass, 0.35f);
        // a few high sparkles over the chord
        var sparkle = new Rng(21);
        for (var s = 0; s < 6; s++)
        {
            var start = (int)((0.35f + 0.12f * s) * Rate);
            var hz = MidiToHz(96 + (int)(sparkle.Next() * 8));
            for (var i = 0; i < 0.15f * Rate && start + i < buffer.Length; i++)
                buffer[start + i] += 0.12f * MathF.Sin(TwoPi * hz * Time(i)) * Decay(Time(i), 0.04f) * Rise(Time(i), 0.003f);
        }
        return Fade(Normalize(buffer, 0.89f), outSeconds: 0.3f);

        static void Note(float[] into, float start, float length, float hz, ReadOnlySpan<float> timbre, float gain)
        {
            var first = (int)(start * Rate);
            float phase = 0;
            for (var i = 0; first + i < into.Length && i < length * Rate; i++)
            {
                var t = Time(i);
                var vibrato = 1 + 0.006f * MathF.Sin(TwoPi * 5.5f * t) * Rise(t - 0.2f, 0.3f);
                phase += TwoPi * hz * vibrato / Rate;
                var release = MathF.Min(1, (length - t) / 0.12f);
                var level = Rise(t, 0.015f) * (0.7f + 0.3f * Decay(t, 0.08f)) * release;
                // the brightness falls after the attack, as a horn's does
                var bright = 0.5f + 0.5f * Decay(t, 0.15f);
                var sample = 0f;
                for (var k = 0; k < timbre.Length && hz * (k + 1) < 10000; k++)
                    sample += timbre[k] * MathF.Pow(bright, k) * MathF.Sin(phase * (k + 1));
                into[first + i] += gain * level * sample;
            }
        }
    }

    /// <summary>An item of the right material is picked up: two quick bell tones, a fourth apart upwards.</summary>
    public static float[] ItemGet()
    {
        var buffer = Seconds(0.6);
        Bell(buffer, 0, MidiToHz(88), 0.8f);
        Bell(buffer, 0.075f, MidiToHz(95), 1f);
        return Fade(Normalize(buffer, 0.89f), outSeconds: 0.1f);

        static void Bell(float[] into, float start, float hz, float gain)
        {
            var first = (int)(start * Rate);
            for (var i = 0; first + i < into.Length; i++)
            {
                var t = Time(i);
                // frequency modulation with a non-integer ratio gives the bell its ring
                var index = 1.6f * Decay(t, 0.06f);
                var modulator = MathF.Sin(TwoPi * hz * 1.4f * t) * index;
                into[first + i] += gain * Decay(t, 0.16f) * Rise(t, 0.002f) * MathF.Sin(TwoPi * hz * t + modulator);
            }
        }
    }

    /// <summary>Metal smashes a wall: a heavy thump, a burst of noise and the crackle of falling pieces.</summary>
    public static float[] MetalBreakWall()
    {
        var buffer = Seconds(1.0);
        var rng = new Rng(31);
        float thump = 0, low = 0;
        var lowPole = PoleFor(2500);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Time(i);
            thump += TwoPi * (45 + 85 * Decay(t, 0.05f)) / Rate;
            low += lowPole * (rng.Bipolar() - low);
            buffer[i] = 0.9f * MathF.Sin(thump) * Decay(t, 0.14f) + 0.8f * low * Decay(t, 0.1f) * Rise(t, 0.002f);
        }
        // debris: short filtered grains, dense at first and thinning out
        for (var g = 0; g < 70; g++)
        {
            var at = 0.03f + 0.75f * MathF.Pow(rng.Next(), 1.8f);
            var hz = rng.Range(700, 3500);
            var gain = rng.Range(0.15f, 0.5f) * (1 - at);
            var band = new Biquad();
            var first = (int)(at * Rate);
            for (var i = 0; i < 0.03f * Rate && first + i < buffer.Length; i++)
                buffer[first + i] += gain * band.BandPass(rng.Bipolar(), hz, 4) * Decay(Time(i), 0.006f) * 3;
        }
        return Fade(Normalize(buffer, 0.89f), outSeconds: 0.1f);
    }

    /// <summary>Metal bangs into a door grill: an inharmonic clang whose upper partials die first.</summary>
    public static float[] MetalHitGrill()
    {
        var buffer = Seconds(1.2);
        ReadOnlySpan<float> ratios = [1f, 2.32f, 3.87f, 5.41f, 6.93f, 8.57f, 11.2f, 14.1f, 17.3f];
        ReadOnlySpan<float> levels = [1f, 0.8f, 0.6f, 0.5f, 0.4f, 0.3f, 0.25f, 0.18f, 0.12f];
        ReadOnlySpan<float> decays = [0.9f, 0.6f, 0.45f, 0.32f, 0.25f, 0.18f, 0.12f, 0.08f, 0.05f];
        const float baseHz = 310;
        var click = new Rng(41);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Time(i);
            var sample = 0f;
            for (var p = 0; p < ratios.Length; p++)
            {
                var hz = baseHz * ratios[p];
                // each partial beats slowly against a slightly detuned twin, as a struck bar does
                var ring = MathF.Sin(TwoPi * hz * t) + 0.5f * MathF.Sin(TwoPi * hz * 1.004f * t + p);
                sample += levels[p] * Decay(t, decays[p]) * ring;
            }
            var strike = t < 0.006f ? click.Bipolar() * (1 - t / 0.006f) * 2 : 0;
            buffer[i] = Rise(t, 0.001f) * sample + strike;
        }
        return Fade(Normalize(buffer, 0.89f), outSeconds: 0.2f);
    }

    /// <summary>A menu choice: a short soft blip stepping up a fifth.</summary>
    public static float[] Select()
    {
        var buffer = Seconds(0.12);
        Blip(buffer, 0, 0.045f, 880);
        Blip(buffer, 0.04f, 0.08f, 1320);
        return Fade(Normalize(buffer, 0.8f), outSeconds: 0.01f);

        static void Blip(float[] into, float start, float length, float hz)
        {
            ReadOnlySpan<float> soft = [1f, 0, 0.3f, 0, 0.12f];
            var first = (int)(start * Rate);
            for (var i = 0; i < length * Rate && first + i < into.Length; i++)
            {
                var t = Time(i);
                var level = Rise(t, 0.002f) * Decay(t, 0.03f) * MathF.Min(1, (length - t) / 0.004f);
                into[first + i] += level * Harmonics(TwoPi * hz * t, hz, soft);
            }
        }
    }

    /// <summary>The slime bumps a wall: a wobbly rubbery boing over a soft splat.</summary>
    public static float[] SlimeHitWall()
    {
        var buffer = Seconds(0.45);
        var rng = new Rng(61);
        float phase = 0, s1 = 0, s2 = 0, splat = 0;
        var splatPole = PoleFor(700);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Time(i);
            var hz = (120 + 70 * Decay(t, 0.12f)) * (1 + 0.3f * MathF.Sin(TwoPi * 11 * t) * Decay(t, 0.15f));
            phase += TwoPi * hz / Rate;
            s1 += splatPole * (rng.Bipolar() - s1);
            s2 += splatPole * (s1 - s2);
            splat += splatPole * (s2 - splat);
            buffer[i] = Rise(t, 0.004f) * (Decay(t, 0.13f) * (MathF.Sin(phase) + 0.25f * MathF.Sin(2 * phase)) + 5f * splat * Decay(t, 0.05f));
        }
        return Fade(Normalize(buffer, 0.89f), outSeconds: 0.05f);
    }

    /// <summary>The slime stands in water: a splash whose band of noise falls, and a few bubbles.</summary>
    public static float[] WaterWalk()
    {
        var buffer = Seconds(0.5);
        var rng = new Rng(71);
        Biquad band = new(), band2 = new();
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Time(i);
            var hz = 3500 * MathF.Pow(500f / 3500, MathF.Min(1, t / 0.35f));
            var splash = band2.BandPass(band.BandPass(rng.Bipolar(), hz, 2.5f), hz, 2.5f);
            buffer[i] = 4f * splash * Rise(t, 0.006f) * Decay(t, 0.14f);
        }
        for (var b = 0; b < 4; b++)
        {
            var first = (int)(rng.Range(0.05f, 0.32f) * Rate);
            var from = rng.Range(500, 800);
            float phase = 0;
            for (var i = 0; i < 0.05f * Rate && first + i < buffer.Length; i++)
            {
                var t = Time(i);
                // a bubble's pitch rises as it closes
                phase += TwoPi * from * (1 + 10 * t) / Rate;
                buffer[first + i] += 0.5f * MathF.Sin(phase) * Decay(t, 0.015f) * Rise(t, 0.002f);
            }
        }
        return Fade(Normalize(buffer, 0.89f), outSeconds: 0.06f);
    }

    /// <summary>The slime squeezes through a grill (and is hurt by one): a wet squelch that wobbles in pitch.</summary>
    public static float[] SlimeThroughGrill()
    {
        var buffer = Seconds(0.55);
        var rng = new Rng(81);
        Biquad band = new(), band2 = new();
        float phase = 0, v1 = 0, voiced = 0;
        var voicedPole = PoleFor(600);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Time(i);
            var wobble = MathF.Sin(TwoPi * 7 * t);
            var hz = 150 * (1 + 0.25f * wobble) * (1 - 0.3f * t);
            phase += TwoPi * hz / Rate;
            // a sawtooth through a low-pass is the wet, voiced part; the noise band is the squish
            var saw = (phase / TwoPi % 1f) * 2 - 1;
            v1 += voicedPole * (saw - v1);
            voiced += voicedPole * (v1 - voiced);
            var centre = 700 * (1 + 0.5f * wobble);
            var noise = band2.BandPass(band.BandPass(rng.Bipolar(), centre, 3), centre, 3);
            var level = Rise(t, 0.06f) * Decay(t - 0.06f, 0.15f);
            buffer[i] = level * (1.2f * voiced + 4f * noise);
        }
        return Fade(Normalize(buffer, 0.89f), outSeconds: 0.05f);
    }
}
