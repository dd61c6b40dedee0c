namespace Engine.Testing;

/// <summary>Folders a test prepares for itself.</summary>
public static class TestFolders
{
    /// <summary>Copies a folder with everything below it; <paramref name="overwrite"/> lets it replace files already there.</summary>
    public static void Copy(string from, string to, bool overwrite = false)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite);
        foreach (var folder in Directory.GetDirectories(from)) Copy(folder, Path.Combine(to, Path.GetFileName(folder)), overwrite);
    }
}
