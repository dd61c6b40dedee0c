// Synthesises the game's sounds (effects, music loop, ambient loop) into content/Catalog/Sound/.
// Everything is computed from seeded noise and plain oscillators, so a re-run writes identical files.
//
// Regenerate (from the repository root):
//     dotnet run --project tools/SoundSynth
// or write somewhere else:
//     dotnet run --project tools/SoundSynth -- --out /tmp/catalog

namespace SoundSynth;

public static class Program
{
    public static int Main(string[] args)
    {
        string? output = null;
        if (args is ["--out", var folder]) output = folder;
        else if (args.Length > 0)
        {
            Console.Error.WriteLine("usage: SoundSynth [--out CATALOG_FOLDER]");
            return 2;
        }
        output ??= DefaultCatalog();
        if (output == null)
        {
            Console.Error.WriteLine("error: no Zandor.sln above the working folder; run from the repository or pass --out");
            return 1;
        }
        long total = 0;
        foreach (var path in SoundLibrary.WriteAll(output))
        {
            var size = new FileInfo(path).Length;
            total += size;
            Console.WriteLine($"{Path.GetRelativePath(output, path),-32} {size / 1024.0,8:0.0} KiB");
        }
        Console.WriteLine($"{"total",-32} {total / 1024.0,8:0.0} KiB in {output}");
        return 0;
    }

    private static string? DefaultCatalog()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zandor.sln"))) return Path.Combine(dir.FullName, "content", "Catalog");
        return null;
    }
}
