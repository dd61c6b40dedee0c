using System.Globalization;

namespace Nimbo.AssetBundle;

/// <summary>Joining address parts and appending query strings. Keys and values go in as they are, unescaped.</summary>
public static class StringExtensions
{
    public static string UrlCombine(this string? url, string? path) => Combine(url, path, "/");

    public static string PathCombine(this string? url, string? path) => Combine(url, path, "\\");

    /// <summary>Joins two parts with exactly one delimiter at the seam; the empty string when any argument is absent or empty.</summary>
    public static string Combine(this string? url, string? path, string? delimiter)
    {
        if (string.IsNullOrEmpty(url) || string.IsNullOrEmpty(path) || string.IsNullOrEmpty(delimiter)) return "";
        bool urlEnds = url.EndsWith(delimiter, StringComparison.Ordinal);
        bool pathStarts = path.StartsWith(delimiter, StringComparison.Ordinal);
        if (urlEnds && pathStarts) return url + path[1..];
        if (urlEnds || pathStarts) return url + path;
        return url + delimiter + path;
    }

    public static string AddQueryString(this string url, string? key, object? value)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("key is null or empty", nameof(key));
        ArgumentNullException.ThrowIfNull(value);
        return url + (url.Contains('?') ? "&" : "?") + string.Format(CultureInfo.InvariantCulture, "{0}={1}", key, value);
    }

    /// <summary>Appends each pair whose value is present, in the dictionary's order.</summary>
    public static string AddQueryParameter(this string url, Dictionary<string, string?>? parameters)
    {
        if (parameters == null || parameters.Count == 0) return url;
        foreach (var (key, value) in parameters)
        {
            if (value == null) continue;
            url = string.Format(CultureInfo.InvariantCulture, url.Contains('?') ? "{0}&{1}={2}" : "{0}?{1}={2}", url, key, value);
        }
        return url;
    }
}
