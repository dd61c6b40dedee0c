namespace Engine;

/// <summary>Application folders, frame rate request, platform and quitting.</summary>
public static class Application
{
    /// <summary>Per-user folder for saves, preferences and logs.</summary>
    public static string PersistentDataPath { get; internal set; } = DefaultPersistentDataPath();

    /// <summary>The authored content folder (content/ beside the program).</summary>
    public static string ContentPath { get; internal set; } = FindContentPath();

    /// <summary>The application's own data folder: the content folder, where the built-in data lives.</summary>
    public static string DataPath => ContentPath;

    /// <summary>Files shipped as they are (bundles and their manifest): content/StreamingAssets.</summary>
    public static string StreamingAssetsPath => Path.Combine(ContentPath, "StreamingAssets");

    public static string TemporaryCachePath { get; internal set; } = Path.Combine(Path.GetTempPath(), "Zandor");

    /// <summary>Frames per second the window paces to; -1 for the platform default.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static RuntimePlatform Platform => Device.Current.Platform;

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The product's version name, e.g. "1.0.0".</summary>
    public static string Version { get; internal set; } = "1.0.0";

    public static string ProductName { get; internal set; } = "Zandor";

    public static bool IsQuitRequested { get; private set; }

    public static event Action? Quitting;

    public static void Quit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        Quitting?.Invoke();
    }

    public static string DefaultPersistentDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Zandor");

    /// <summary>content/ beside the binaries, else the nearest one up from the working folder.</summary>
    public static string FindContentPath()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Resources"))) return candidate;
        }
        return beside;
    }

    internal static void Reset(string persistentDataPath, string contentPath)
    {
        PersistentDataPath = persistentDataPath;
        ContentPath = contentPath;
        TargetFrameRate = -1;
        IsQuitRequested = false;
        Quitting = null;
    }
}
