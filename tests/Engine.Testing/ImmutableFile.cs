namespace Engine.Testing;

/// <summary>
/// A file that can be read and copied but not renamed, replaced or deleted, even by its owner:
/// the file system's immutable flag, which only root on Linux can set. Cleared again on dispose,
/// so the test's folder can be removed.
/// </summary>
public sealed class ImmutableFile : IDisposable
{
    /// <summary>Why files cannot be made immutable here; null where they can.</summary>
    public static readonly string? Unavailable =
        !OperatingSystem.IsLinux() || Environment.UserName != "root" ? "needs root on Linux to make a file immutable"
        : SystemCommand.Run("chattr", "--help") < 0 ? "needs chattr to make a file immutable"
        : null;

    private readonly string path;

    public ImmutableFile(string path)
    {
        if (Unavailable != null) throw new InvalidOperationException(Unavailable);
        this.path = path;
        if (SystemCommand.Run("chattr", "+i", path) != 0) throw new IOException($"chattr +i {path} failed");
    }

    public void Dispose() => SystemCommand.Run("chattr", "-i", path);
}
