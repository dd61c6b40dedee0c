using System.Text.Json;

namespace Nimbo.Network;

/// <summary>
/// The client's network configuration file ("Nimbo.Network.Config.json") as the servers and tools
/// that ship beside it read it: only the initial shared key of one environment.
/// </summary>
public static class NetworkConfigFile
{
    public const string FileName = "Nimbo.Network.Config.json";

    /// <summary>The variable that overrides the file's key for servers and tools.</summary>
    public const string InitialKeyVariable = "NIMBO_API_INITIAL_KEY";

    private const int MaxFileBytes = 1 << 20;

    /// <summary>The file beside a program that ships the content folder.</summary>
    public static string NextTo(string baseDirectory) => Path.Combine(baseDirectory, "content", "Resources", FileName);

    /// <summary>
    /// The initialSharedKey of the first entry of <paramref name="networkType"/>; an
    /// <see cref="IOException"/>, <see cref="JsonException"/> or <see cref="InvalidDataException"/>
    /// names what is wrong with the file.
    /// </summary>
    public static string InitialSharedKey(string path, string networkType = "VM")
    {
        ArgumentNullException.ThrowIfNull(path);
        using var file = File.OpenRead(path);
        if (file.Length > MaxFileBytes) throw new InvalidDataException($"{path} is larger than {MaxFileBytes} bytes.");
        using var document = JsonDocument.Parse(file, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("settingList", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var entry in list.EnumerateArray())
            {
                if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("networkType", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == networkType)
                {
                    return entry.TryGetProperty("initialSharedKey", out var key) && key.ValueKind == JsonValueKind.String
                        ? key.GetString()!
                        : throw new InvalidDataException($"{path}: the {networkType} entry has no initialSharedKey.");
                }
            }
        }
        throw new InvalidDataException($"{path} has no {networkType} entry in settingList.");
    }
}
