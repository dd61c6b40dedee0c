using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Flushes a folder's entries to disk, so that a rename inside it survives a power cut. The runtime
/// cannot open a folder as a stream, so this asks the C library directly where there is one.
/// </summary>
internal static partial class FolderSync
{
    private const int ReadOnly = 0;
    private const int NotSupported = 22; // EINVAL: the file system keeps no folder to flush

    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows()) return; // renames there are written through by the file system's journal
        var handle = Open(folder, ReadOnly);
        if (handle < 0) throw new IOException($"Could not open the folder {folder} to flush it (error {Marshal.GetLastPInvokeError()}).");
        try
        {
            if (FileSync(handle) != 0 && Marshal.GetLastPInvokeError() is var error && error != NotSupported)
                throw new IOException($"Could not flush the folder {folder} to disk (error {error}).");
        }
        finally
        {
            _ = Close(handle);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FileSync(int handle);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int handle);
}
