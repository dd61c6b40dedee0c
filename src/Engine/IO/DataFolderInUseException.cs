namespace Engine;

/// <summary>Another run holds the persistent data folder this run was given.</summary>
public sealed class DataFolderInUseException(string folder, Exception? inner = null)
    : IOException($"the data folder {folder} is in use by another run", inner)
{
    public string Folder { get; } = folder;
}
