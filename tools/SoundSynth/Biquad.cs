namespace SoundSynth;

/// <summary>A band-pass filter whose centre may move every sample (constant peak gain).</summary>
internal struct Biquad
{
    private float x1, x2, y1, y2;

    public float BandPass(float x, float hz, float q)
    {
        var w = Dsp.TwoPi * Math.Clamp(hz, 20, Dsp.Rate * 0.45f) / Dsp.Rate;
        var alpha = MathF.Sin(w) / (2 * q);
        var a0 = 1 + alpha;
        float b0 = alpha / a0, b2 = -alpha / a0, a1 = -2 * MathF.Cos(w) / a0, a2 = (1 - alpha) / a0;
        var y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }
}
