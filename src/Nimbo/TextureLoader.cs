using Engine;
using Engine.Networking;
using Engine.Rendering;
using Engine.UI;
using R3;

namespace Nimbo;

/// <summary>
/// Downloads images by address and turns them into textures or sprites; optionally keeps the
/// downloaded file in the persistent data folder under a caller-given file name, with the
/// caller's version string in the preferences (key = file name), so an unchanged version is read
/// from disk instead of downloaded again. Only a 2xx answer is stored; file names must stay inside
/// the data folder.
/// </summary>
public sealed class TextureLoader : SingletonClass<TextureLoader>
{
    private static readonly List<string> loadingList = [];

    static TextureLoader() => GameHost.RegisterStateReset(static () => loadingList.Clear());

    /// <summary>Addresses of the downloads in progress, one entry a download.</summary>
    public static IReadOnlyList<string> LoadingList => loadingList;

    public static bool IsLoading => loadingList.Count > 0;

    public static void LoadTextureOnCache(string filePath, string fileName, string hash, Action<Texture2D>? completed = null, Action<string>? error = null)
    {
        if (!TryLocalPath(fileName, out var localPath, error)) return;
        if (!IsCurrent(fileName, hash, localPath))
        {
            Download(filePath, bytes =>
            {
                // decoded before it is stored, so a body that is not an image never counts as current
                var texture = GetTexture(bytes);
                Store(localPath, fileName, hash, bytes);
                completed?.Invoke(texture);
            }, error);
            return;
        }
        try
        {
            var texture = GetTexture(File.ReadAllBytes(localPath));
            completed?.Invoke(texture);
            NimboDebug.LogFormat("Read: {0}", localPath);
        }
        catch (Exception e)
        {
            error?.Invoke(e.Message);
        }
    }

    public static void LoadSpriteOnCache(string filePath, string fileName, string hash, Action<Sprite>? completed = null, Action<string>? error = null) =>
        LoadTextureOnCache(filePath, fileName, hash, texture => completed?.Invoke(ToSprite(texture)), error);

    public static void LoadTexture(string filePath, Action<Texture2D>? completed = null, Action<string>? error = null) =>
        Download(filePath, bytes => completed?.Invoke(GetTexture(bytes)), error);

    public static void LoadSprite(string filePath, Action<Sprite>? completed = null, Action<string>? error = null) =>
        LoadTexture(filePath, texture => completed?.Invoke(ToSprite(texture)), error);

    /// <summary>Downloads and stores the file when its entry is not current; a current entry calls neither callback.</summary>
    public static void PreLoadTexture(string filePath, string fileName, string hash, Action? completed = null, Action<string>? error = null)
    {
        if (!TryLocalPath(fileName, out var localPath, error)) return;
        if (IsCurrent(fileName, hash, localPath)) return;
        Download(filePath, bytes =>
        {
            Store(localPath, fileName, hash, bytes);
            completed?.Invoke();
        }, error);
    }

    /// <summary>
    /// Decodes image bytes. The decoder reads the size from the image's own header before taking any
    /// pixel memory and refuses images over <see cref="Texture2D.MaxImageSide"/>; bytes that are not
    /// an image throw <see cref="InvalidDataException"/>.
    /// </summary>
    public static Texture2D GetTexture(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var texture = new Texture2D(1, 1);
        if (!texture.TryLoadImage(bytes, out var reason)) throw new InvalidDataException(reason);
        return texture;
    }

    private static Sprite ToSprite(Texture2D texture) => new(texture, new Rect(0, 0, texture.Width, texture.Height));

    private static bool IsCurrent(string fileName, string hash, string localPath)
    {
        var stored = PlayerPrefs.GetString(fileName);
        return !string.IsNullOrEmpty(stored) && stored == hash && File.Exists(localPath);
    }

    private static void Store(string localPath, string fileName, string hash, byte[] bytes)
    {
        AtomicFile.WriteAllBytes(localPath, bytes);
        PlayerPrefs.SetString(fileName, hash);
        PlayerPrefs.Save();
    }

    /// <summary>The file's path in the data folder; a name that could leave it is refused through <paramref name="error"/>.</summary>
    private static bool TryLocalPath(string fileName, out string localPath, Action<string>? error)
    {
        localPath = "";
        var folder = Path.GetFullPath(Application.PersistentDataPath);
        if (string.IsNullOrEmpty(fileName) || fileName.Contains('\\') || Path.IsPathRooted(fileName) || fileName.Split('/').Contains(".."))
        {
            error?.Invoke($"Texture file name \"{fileName}\" is refused: it must be a relative name inside the data folder.");
            return false;
        }
        var full = Path.GetFullPath(string.Format("{0}/{1}", folder, fileName));
        if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            error?.Invoke($"Texture file name \"{fileName}\" is refused: it leads outside the data folder.");
            return false;
        }
        localPath = full;
        return true;
    }

    private static void Download(string filePath, Action<byte[]> succeeded, Action<string>? error)
    {
        var request = WebRequest.Get(filePath);
        loadingList.Add(filePath);
        request.Send();
        Observable.EveryUpdate().Where(_ => request.IsDone).Take(1).Subscribe(_ =>
        {
            try
            {
                if (request.Result == WebRequestResult.Success) succeeded(request.Bytes!);
                else error?.Invoke(request.Error ?? "The download failed.");
            }
            catch (Exception e)
            {
                error?.Invoke(e.Message);
            }
            finally
            {
                loadingList.Remove(filePath);
                request.Dispose();
            }
        });
    }
}
