namespace Engine.Rendering;

/// <summary>
/// Post-processing for the whole picture. Every enabled volume counts, scaled by its
/// <see cref="Weight"/>; where several set the same effect, the strongest wins.
/// </summary>
public sealed class PostProcessVolume : Component
{
    private static readonly List<PostProcessVolume> all = [];
    private float weight = 1f;

    public static IReadOnlyList<PostProcessVolume> All => all;

    public PostProcessProfile Profile { get; set; } = new();

    /// <summary>How much of the profile applies, 0 to 1.</summary>
    public float Weight
    {
        get => weight;
        set => weight = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The effects of all enabled volumes, combined.</summary>
    public static PostProcessSettings Evaluate()
    {
        float aberration = 0, vignette = 0, smoothness = 0.4f;
        var vignetteColor = Color.Black;
        foreach (var volume in all)
        {
            var profile = volume.Profile;
            if (profile.ChromaticAberration.Enabled)
                aberration = MathF.Max(aberration, volume.weight * profile.ChromaticAberration.Intensity);
            var v = profile.Vignette;
            if (v.Enabled && volume.weight * v.Intensity > vignette)
            {
                vignette = volume.weight * v.Intensity;
                smoothness = v.Smoothness;
                vignetteColor = v.Color;
            }
        }
        return new PostProcessSettings(aberration, vignette, smoothness, vignetteColor);
    }

    protected override void OnEnable() => all.Add(this);

    protected override void OnDisable() => all.Remove(this);

    internal static void ResetAll() => all.Clear();
}
