using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace ContentServer;

/// <summary>
/// Finds only files whose real path, with every symbolic link on the way resolved, lies inside the
/// served folder: a link that leads out of it finds nothing, as ".." does. A path that names a file
/// as if it were a folder ("file.txt/") finds nothing either.
/// </summary>
internal sealed class InsideFolderFileProvider(string root) : IFileProvider, IDisposable
{
    private const int MaxLinkHops = 40;

    private readonly PhysicalFileProvider files = new(root);
    private readonly string realRoot = RealPath(root, 0);

    public IFileInfo GetFileInfo(string subpath)
    {
        if (subpath.EndsWith('/')) return new NotFoundFileInfo(subpath);
        IFileInfo info;
        try { info = files.GetFileInfo(subpath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return new NotFoundFileInfo(subpath); }
        if (!info.Exists || info.IsDirectory || info.PhysicalPath == null) return info;
        try
        {
            var real = RealPath(info.PhysicalPath, 0);
            // the file itself, not the link: its length and dates are the target's
            return IsInside(real) ? new PhysicalFileInfo(new FileInfo(real)) : new NotFoundFileInfo(subpath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new NotFoundFileInfo(subpath); }
    }

    // folders are never listed
    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => files.Watch(filter);

    public void Dispose() => files.Dispose();

    private bool IsInside(string path) =>
        path.StartsWith(realRoot.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with every symbolic link of every part resolved, as the file system would follow them.</summary>
    private static string RealPath(string path, int hops)
    {
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full)!;
        foreach (var part in full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            var target = (Directory.Exists(next) ? new DirectoryInfo(next) : (FileSystemInfo)new FileInfo(next)).LinkTarget;
            if (target != null)
            {
                if (++hops > MaxLinkHops) throw new IOException($"{path} leads through more than {MaxLinkHops} symbolic links.");
                next = RealPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target), hops);
            }
            current = next;
        }
        return current;
    }
}
