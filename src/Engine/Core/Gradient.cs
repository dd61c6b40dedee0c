namespace Engine;

/// <summary>
/// Colour over a 0..1 range: colour keys and alpha keys, each interpolated linearly between its
/// neighbours and held flat before the first and after the last. Evaluating allocates nothing.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];

    /// <summary>Opaque white throughout.</summary>
    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys;
        AlphaKeys = alphaKeys;
    }

    /// <summary>From <paramref name="start"/> to <paramref name="end"/>, alpha included.</summary>
    public Gradient(Color start, Color end)
        : this([new(start, 0f), new(end, 1f)], [new(start.A, 0f), new(end.A, 1f)])
    {
    }

    /// <summary>The colour keys in time order (a copy of what was given, sorted).</summary>
    public GradientColorKey[] ColorKeys
    {
        get => colorKeys;
        set => colorKeys = Sorted(value, static k => k.Time, nameof(ColorKeys));
    }

    /// <summary>The alpha keys in time order (a copy of what was given, sorted).</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => alphaKeys;
        set => alphaKeys = Sorted(value, static k => k.Time, nameof(AlphaKeys));
    }

    public Color Evaluate(float time)
    {
        var c = colorKeys;
        var i = Upper(c.Length, time, c, static (k, j) => k[j].Time);
        var rgb = i == 0 ? c[0].Color : i == c.Length ? c[^1].Color
            : Color.Lerp(c[i - 1].Color, c[i].Color, Fraction(c[i - 1].Time, c[i].Time, time));
        var a = alphaKeys;
        var j = Upper(a.Length, time, a, static (k, n) => k[n].Time);
        var alpha = j == 0 ? a[0].Alpha : j == a.Length ? a[^1].Alpha
            : MathUtil.LerpUnclamped(a[j - 1].Alpha, a[j].Alpha, Fraction(a[j - 1].Time, a[j].Time, time));
        return rgb with { A = alpha };
    }

    /// <summary>The index of the first key at or after <paramref name="time"/>; 0 before the first, the count after the last.</summary>
    private static int Upper<T>(int count, float time, T[] keys, Func<T[], int, float> timeOf)
    {
        if (time <= timeOf(keys, 0)) return 0;
        for (var i = 1; i < count; i++)
            if (time <= timeOf(keys, i)) return i;
        return count;
    }

    private static float Fraction(float start, float end, float time) => end > start ? (time - start) / (end - start) : 1f;

    private static T[] Sorted<T>(T[] keys, Func<T, float> time, string name)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", name);
        var copy = (T[])keys.Clone();
        Array.Sort(copy, (a, b) => time(a).CompareTo(time(b)));
        return copy;
    }
}
