namespace SoundSynth;

/// <summary>Every sound the game loads from the catalog, and where each goes.</summary>
public static class SoundLibrary
{
    public const int SampleRate = Dsp.Rate;

    /// <summary>The effects, one per member of the game's effect list, named as the members are.</summary>
    public static IReadOnlyList<SoundDefinition> Effects { get; } =
    [
        new("SE", "Fall", SoundSynth.Effects.Fall),
        new("SE", "Goal", SoundSynth.Effects.Goal),
        new("SE", "ItemGet", SoundSynth.Effects.ItemGet),
        new("SE", "Metal_break_wall", SoundSynth.Effects.MetalBreakWall),
        new("SE", "Metal_hit_grill", SoundSynth.Effects.MetalHitGrill),
        new("SE", "Select", SoundSynth.Effects.Select),
        new("SE", "Slime_hit_wall", SoundSynth.Effects.SlimeHitWall),
        new("SE", "Water_walk", SoundSynth.Effects.WaterWalk),
        new("SE", "Slime_through_grill", SoundSynth.Effects.SlimeThroughGrill),
    ];

    /// <summary>The music loop, and the ambient loop, which is loaded from beside the effects.</summary>
    public static IReadOnlyList<SoundDefinition> Loops { get; } =
    [
        new("BGM", "MainTheme", SoundSynth.Loops.MainTheme),
        new("SE", "Ambient_breeze", SoundSynth.Loops.AmbientBreeze),
    ];

    public static IEnumerable<SoundDefinition> All => Effects.Concat(Loops);

    /// <summary>Renders every sound into its WAV file below <paramref name="catalogFolder"/>; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string catalogFolder)
    {
        var written = new List<string>();
        foreach (var sound in All)
        {
            var path = Path.Combine(catalogFolder, sound.RelativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, WavWriter.Mono16(sound.Render(), SampleRate));
            written.Add(path);
        }
        return written;
    }
}
