using System.Diagnostics;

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
        : Run("chattr", "--help") < 0 ? "needs chattr to make a file immutable"
        : null;

    private readonly string path;

    public ImmutableFile(string path)
    {
        if (Unavailable != null) throw new InvalidOperationException(Unavailable);
        this.path = path;
        if (Run("chattr", "+i", path) != 0) throw new IOException($"chattr +i {path} failed");
    }

    public void Dispose() => Run("chattr", "-i", path);

    private static int Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
