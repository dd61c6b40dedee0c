namespace Nimbo.AssetBundle;

/// <summary>
/// Bundle names become file names and address paths, so only relative names of '/'-separated
/// segments are accepted: no empty, "." or ".." segment, no backslash, colon, '?', '#' or control character.
/// </summary>
internal static class BundleNames
{
    /// <summary>Why the name is refused, or null when it is fine.</summary>
    public static string? Problem(string name)
    {
        if (name.Length == 0) return "a bundle name cannot be empty";
        foreach (var c in name)
        {
            if (char.IsControl(c)) return "it holds a control character";
            if (c is '\\' or ':' or '?' or '#') return $"it holds '{c}'";
        }
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0) return "it must be a relative path without empty segments";
            if (segment is "." or "..") return $"it holds the segment \"{segment}\"";
        }
        return null;
    }
}
