using SoundSynth;

namespace SoundSynth.Tests;

/// <summary>The sound library rendered once into a temporary catalog folder, shared by the tests of a class.</summary>
public sealed class RenderedCatalog : IDisposable
{
    public RenderedCatalog()
    {
        Folder = Directory.CreateTempSubdirectory("zandor-synth-").FullName;
        Written = SoundLibrary.WriteAll(Folder);
    }

    public string Folder { get; }

    public IReadOnlyList<string> Written { get; }

    public string PathOf(string folder, string name) => Path.Combine(Folder, "Sound", folder, name + ".wav");

    public void Dispose() => Directory.Delete(Folder, true);
}
