// Builds the asset bundles and their per-platform manifests from a JSON description.
//
// Rebuild the committed set (from the repository root):
//     dotnet run --project tools/BundleBuilder
// or choose the description and output folder:
//     dotnet run --project tools/BundleBuilder -- --description content/BundleSources/bundles.json --out content/StreamingAssets

using System.Text.Json;

namespace BundleBuilder;

/// <summary>
/// Turns the command line into one call of BundleSetBuilder.Build, then lists each built path with
/// its size.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 after a build, 1 when no root is found or a listed exception is caught, and 2 for
    /// bad arguments; other exceptions escape.
    /// </summary>
    public static int Main(string[] args)
    {
        string? description = null, output = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard sends an option without a value to the default case, so a trailing
                // "--out" prints the usage; ++i steps over the value so it is not read as an
                // option.
                case "--description" when i + 1 < args.Length: description = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                default:
                    Console.Error.WriteLine("usage: BundleBuilder [--description BUNDLES_JSON] [--out STREAMING_ASSETS_FOLDER]");
                    return 2;
            }
        }
        var root = RepositoryRoot();
        // The root only fills in a missing path, so with both options given the tool runs from any
        // folder.
        if ((description == null || output == null) && root == null)
        {
            Console.Error.WriteLine("error: no Zandor.sln above the working folder; run from the repository or pass --description and --out");
            return 1;
        }
        description ??= Path.Combine(root!, "content", "BundleSources", "bundles.json");
        output ??= Path.Combine(root!, "content", "StreamingAssets");
        try
        {
            foreach (var path in BundleSetBuilder.Build(description, output))
                Console.WriteLine($"{Path.GetRelativePath(output, path),-48} {new FileInfo(path).Length,8} bytes");
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException or ArgumentException or InvalidOperationException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Climbs from the working folder, not the program's own, to the nearest folder holding
    /// Zandor.sln; null once the top is passed.
    /// </summary>
    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zandor.sln"))) return dir.FullName;
        return null;
    }
}
