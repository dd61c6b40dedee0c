/*
 * Turns a JSON description into bundle files plus a manifest for each platform it lists. Build
 * first has Write pack each bundle into a byte array, then fills one manifest from those arrays
 * and uses it to check the dependency graph. The same arrays and the same manifest are then saved
 * under each platform's folder, so platforms differ in path and manifest file name, not in
 * content. The caller gets the paths in the order they were written.
 */
using Engine;
using Engine.Bundles;
using Nimbo.AssetBundle;

namespace BundleBuilder;

/// <summary>
/// Writes the bundle files of a description and one manifest per platform into
/// "{output}/{folderName}/{version}/{platform}/", checking the whole description before any file is written.
/// </summary>
public static class BundleSetBuilder
{
    public static IReadOnlyList<string> Build(string descriptionPath, string outputRoot)
    {
        var description = JsonUtility.FromJson<BundleSetDescription>(File.ReadAllText(descriptionPath));
        // Made absolute first: a bare "set.json" would otherwise give an empty folder, and Write
        // compares full paths against this one.
        var sourceFolder = Path.GetDirectoryName(Path.GetFullPath(descriptionPath))!;
        var bundles = new List<(BundleDescription Description, byte[] Bytes)>();
        // Packing is done in memory before the output loop, so a missing or misplaced asset throws
        // while the output is still untouched.
        foreach (var bundle in description.bundles) bundles.Add((bundle, Write(bundle, sourceFolder)));
        var manifest = new CustomAssetBundleManifest();
        foreach (var (bundle, bytes) in bundles)
        {
            if (bundle.name != bundle.name.ToLowerInvariant())
                throw new InvalidDataException($"Bundle \"{bundle.name}\" must be named in lower case: every lookup lower-cases the name.");
            // Hash and length come from the very array written below, so they match the file on
            // disk.
            manifest.Add(bundle.name, [.. bundle.dependencies], Hash128.Compute(bytes), bytes.Length, bundle.byPlatform);
        }
        // A second pass, once the manifest is filled, lets a bundle depend on one listed after it.
        foreach (var (bundle, _) in bundles)
            foreach (var dependency in bundle.dependencies)
                if (manifest.GetInfo(dependency) == null)
                    throw new InvalidDataException($"Bundle \"{bundle.name}\" depends on \"{dependency}\", which the description does not have.");
        // Must precede the chain check, as a longest chain has no finite length in a cyclic graph.
        if (manifest.FindDependencyCycle() is { } cycle)
            throw new InvalidDataException($"The bundles depend on each other in a cycle: {string.Join(" -> ", cycle)}.");
        if (manifest.LongestDependencyChain() is var chain && chain > AssetLoaderBase.MaxDependencyChain)
            throw new InvalidDataException($"A chain of {chain} bundles each depends on the next; the loader refuses more than {AssetLoaderBase.MaxDependencyChain}.");
        if (description.platforms.Count == 0) throw new InvalidDataException("The description names no platform.");

        var written = new List<string>();
        foreach (var platform in description.platforms)
        {
            if (!KnownPlatforms.Contains(platform))
                throw new InvalidDataException($"Unknown platform \"{platform}\"; expected one of {string.Join(", ", KnownPlatforms)}.");
            var folder = Path.Combine(outputRoot, description.folderName, description.version, platform);
            foreach (var (bundle, bytes) in bundles)
            {
                var path = Path.Combine(folder, bundle.name + description.filenameExtension);
                // A bundle name may contain slashes: "ui/main" needs a "ui" folder inside the
                // platform's.
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
                written.Add(path);
            }
            var manifestPath = Path.Combine(folder, $"Custom{platform}Manifest{description.customManifestExtension}");
            manifest.Save(manifestPath);
            written.Add(manifestPath);
        }
        return written;
    }

    private static readonly string[] KnownPlatforms = [.. new[]
    {
        RuntimePlatform.Android, RuntimePlatform.IPhonePlayer, RuntimePlatform.WebGLPlayer, RuntimePlatform.OSXPlayer, RuntimePlatform.WindowsPlayer,
    }.Select(p => AssetBundleUtil.GetPlatformFolderForAssetBundles(p)!)];

    private static byte[] Write(BundleDescription bundle, string sourceFolder)
    {
        var writer = new BundleWriter(bundle.name);
        foreach (var asset in bundle.assets)
        {
            // GetFullPath resolves ".." before the prefix test, and the added separator keeps out
            // sibling folders: from "/data/set", "../set2/a.png" becomes "/data/set2/a.png", which
            // starts with "/data/set" but not "/data/set/".
            var file = Path.GetFullPath(Path.Combine(sourceFolder, asset.file));
            if (!file.StartsWith(sourceFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new InvalidDataException($"Asset \"{asset.name}\" of bundle \"{bundle.name}\" names a file outside the description's folder: {asset.file}.");
            if (!File.Exists(file)) throw new FileNotFoundException($"Asset \"{asset.name}\" of bundle \"{bundle.name}\": no file {file}.", file);
            writer.AddAsset(asset.name, asset.type, File.ReadAllBytes(file));
        }
        foreach (var template in bundle.templates) writer.AddTemplate(template);
        foreach (var scene in bundle.scenes) writer.AddScene(scene);
        return writer.ToArray();
    }
}
