namespace Engine;

/// <summary>
/// The run's hold on its persistent data folder: an exclusive lock on a file in it, kept until the
/// host ends, so that two runs never write their copies of the preferences over each other. The
/// engine is one per process, so a new host on the same folder keeps the hold of the last one.
/// </summary>
internal static class DataFolderLock
{
    public const string FileName = "data.lock";

    private static readonly object gate = new();
    private static FileStream? held;
    private static string? heldFolder;

    /// <summary>Takes the folder; throws <see cref="DataFolderInUseException"/> when another process holds it.</summary>
    public static void Acquire(string folder)
    {
        lock (gate)
        {
            if (held != null && heldFolder == folder) return;
            held?.Dispose();
            (held, heldFolder) = (null, null);
            Directory.CreateDirectory(folder);
            try
            {
                // an exclusive share is an exclusive lock of the open file in every other process (flock on Unix)
                held = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e)
            {
                throw new DataFolderInUseException(folder, e);
            }
            heldFolder = folder;
        }
    }

    /// <summary>Lets go of <paramref name="folder"/> if it is the one held.</summary>
    public static void Release(string folder)
    {
        lock (gate)
        {
            if (heldFolder != folder) return;
            held?.Dispose();
            (held, heldFolder) = (null, null);
        }
    }
}
