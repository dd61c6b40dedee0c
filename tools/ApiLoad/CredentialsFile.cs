using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ApiLoad;

/// <summary>
/// The devices a run registered, with their passwords: {"devices":[{"uuid","uid","pwd"}, …]}.
/// Written owner-only (0600) and whole (a temporary file renamed over the old one); read with a
/// bound on its size and on every member.
/// </summary>
internal static class CredentialsFile
{
    private const long MaxFileBytes = 64L << 20;
    private const int MaxMemberLength = 256;

    public static void Write(string path, IEnumerable<SavedDevice> devices)
    {
        var list = new JsonArray();
        foreach (var device in devices) list.Add(new JsonObject { ["uuid"] = device.Uuid, ["uid"] = device.Uid, ["pwd"] = device.Pwd });
        var bytes = Encoding.UTF8.GetBytes(new JsonObject { ["devices"] = list }.ToJsonString() + "\n");
        var full = Path.GetFullPath(path);
        var temporary = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // the passwords must never be readable by anyone else, not even for the moment before a chmod
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    /// <summary>The saved devices; <see cref="InvalidDataException"/> (or an I/O error) names what is wrong with the file.</summary>
    public static List<SavedDevice> Read(string path)
    {
        using var file = File.OpenRead(path);
        if (file.Length > MaxFileBytes) throw new InvalidDataException($"{path} is larger than {MaxFileBytes} bytes.");
        try
        {
            if (JsonNode.Parse(file) is not JsonObject { } root || root["devices"] is not JsonArray list)
                throw new InvalidDataException($"{path} has no \"devices\" list.");
            var devices = new List<SavedDevice>(list.Count);
            for (var i = 0; i < list.Count; i++)
            {
                var entry = list[i] as JsonObject;
                string Member(string name) =>
                    entry?[name] is JsonValue value && value.TryGetValue<string>(out var text) && text.Length is > 0 and <= MaxMemberLength
                        ? text
                        : throw new InvalidDataException($"{path}: device {i + 1} has no \"{name}\" text of 1 to {MaxMemberLength} characters.");
                devices.Add(new SavedDevice(Member("uuid"), Member("uid"), Member("pwd")));
            }
            return devices;
        }
        // a member named twice is refused by the document model
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            throw new InvalidDataException($"{path} is not a credentials file: {e.Message}", e);
        }
    }
}
