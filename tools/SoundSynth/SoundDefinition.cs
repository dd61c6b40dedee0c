namespace SoundSynth;

/// <summary>One sound the game loads: where it lives in the catalog and how it is made.</summary>
public sealed record SoundDefinition(string Folder, string Name, Func<float[]> Render)
{
    /// <summary>The catalog address, e.g. "Sound/SE/Goal".</summary>
    public string Address => $"Sound/{Folder}/{Name}";

    /// <summary>The file below the catalog folder.</summary>
    public string RelativePath => Path.Combine("Sound", Folder, Name + ".wav");
}
