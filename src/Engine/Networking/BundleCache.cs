using System.Text;

namespace Engine.Networking;

/// <summary>
/// Downloaded bundles kept in the persistent data folder, one version per address. A file's name is
/// the hash of its address (never the address or a bundle name, so no outside text reaches a path);
/// it starts with the version's text form and a line break, then the bundle's bytes. The all-zero
/// version means "no version" and is never cached. Safe to call from any thread.
/// </summary>
public static class BundleCache
{
    private const int HeaderLength = Hash128.TextLength + 1;

    public static string Folder => Path.Combine(Application.PersistentDataPath, "BundleCache");

    /// <summary>Whether this version of this address is cached.</summary>
    public static bool IsVersionCached(string address, Hash128 version)
    {
        if (version.IsZero) return false;
        var path = PathOf(address);
        if (!File.Exists(path)) return false; // the common miss, without an exception
        try
        {
            using var file = File.OpenRead(path);
            return ReadVersion(file) == version;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The cached bytes of this version of this address, or null when that version is not cached.</summary>
    public static byte[]? Read(string address, Hash128 version)
    {
        if (version.IsZero) return null;
        var path = PathOf(address);
        if (!File.Exists(path)) return null;
        try
        {
            using var file = File.OpenRead(path);
            if (ReadVersion(file) != version) return null;
            var bytes = new byte[file.Length - HeaderLength];
            file.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Stores a download as the one cached version of its address, atomically; a zero version stores nothing.</summary>
    public static void Store(string address, Hash128 version, ReadOnlySpan<byte> bytes)
    {
        if (version.IsZero) return;
        var content = new byte[HeaderLength + bytes.Length];
        Encoding.ASCII.GetBytes(version.ToString(), content);
        content[Hash128.TextLength] = (byte)'\n';
        bytes.CopyTo(content.AsSpan(HeaderLength));
        AtomicFile.WriteAllBytes(PathOf(address), content);
    }

    /// <summary>Removes the cached version of an address, if there is one.</summary>
    public static void Remove(string address)
    {
        try { File.Delete(PathOf(address)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Removes every cached bundle.</summary>
    public static void Clear()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }

    internal static string PathOf(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        return Path.Combine(Folder, Hash128.Compute(address) + ".bundle");
    }

    private static Hash128? ReadVersion(FileStream file)
    {
        Span<byte> header = stackalloc byte[HeaderLength];
        if (file.Length < HeaderLength || file.Read(header) != HeaderLength || header[^1] != '\n') return null;
        Span<char> text = stackalloc char[Hash128.TextLength];
        Encoding.ASCII.GetChars(header[..Hash128.TextLength], text);
        return Hash128.TryParse(text, out var stored) ? stored : null;
    }
}
