using System.IO.Compression;
using System.Text;
using Engine.Catalog;

namespace Engine.Bundles;

/// <summary>
/// Writes a bundle file: a zip whose "index.json" lists the named assets (with their type names of
/// <see cref="AssetDecoders"/>) and scene names, and one entry per asset's bytes. The output depends
/// only on what was added, in that order, so a rebuilt bundle has the same bytes and content hash.
/// </summary>
public sealed class BundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly BundleIndex index;
    private readonly List<(string Entry, byte[] Bytes)> files = [];
    private readonly HashSet<string> names = new(StringComparer.OrdinalIgnoreCase);

    public BundleWriter(string bundleName)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        index = new BundleIndex { name = bundleName };
    }

    /// <summary>Adds an asset decoded from <paramref name="bytes"/> as <paramref name="typeName"/> ("Texture2D", "AudioClip", "TextAsset", "Bytes", "Config", …).</summary>
    public BundleWriter AddAsset(string name, string typeName, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(bytes);
        if (typeName == AssetDecoders.TemplateTypeName) throw new ArgumentException("Templates carry no bytes; add them with AddTemplate.", nameof(typeName));
        AddName(name);
        var entry = $"assets/{files.Count}";
        files.Add((entry, bytes));
        index.assets.Add(new BundleIndexAsset { name = name, type = typeName, entry = entry });
        return this;
    }

    /// <summary>Adds the template registered under <paramref name="templateName"/> with the engine's resources.</summary>
    public BundleWriter AddTemplate(string templateName)
    {
        AddName(templateName);
        index.assets.Add(new BundleIndexAsset { name = templateName, type = AssetDecoders.TemplateTypeName });
        return this;
    }

    /// <summary>Names a scene (built by its registered scene builder) as carried by this bundle.</summary>
    public BundleWriter AddScene(string sceneName)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        if (index.scenes.Contains(sceneName)) throw new ArgumentException($"Scene \"{sceneName}\" is already in the bundle.", nameof(sceneName));
        index.scenes.Add(sceneName);
        return this;
    }

    public byte[] ToArray()
    {
        using var buffer = new MemoryStream();
        WriteTo(buffer);
        return buffer.ToArray();
    }

    public void WriteTo(Stream destination)
    {
        using var zip = new ZipArchive(destination, ZipArchiveMode.Create, leaveOpen: true);
        Write(zip, BundleIndex.EntryName, Encoding.UTF8.GetBytes(JsonUtility.ToJson(index, prettyPrint: true)));
        foreach (var (entry, bytes) in files) Write(zip, entry, bytes);
    }

    private void AddName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!names.Add(name)) throw new ArgumentException($"An asset named \"{name}\" is already in the bundle.", nameof(name));
    }

    private static void Write(ZipArchive zip, string name, byte[] bytes)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = FixedTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
