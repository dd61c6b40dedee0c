using System.Text;
using System.Text.RegularExpressions;

namespace Nimbo;

/// <summary>
/// Checks and cleans text a user typed (symbol and emoji characters, markup tags), encodes text
/// as Base64 and turns identifiers into PascalCase. Every expression runs without backtracking and
/// under a time-out, so no input can hold the main thread.
/// </summary>
public static class InputStringUtility
{
    /// <summary>Longest time one expression may take on one text.</summary>
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromSeconds(1);

    /// <summary>The flagged characters: four exact pairs kept as authored, and the symbol and dingbat block U+2600 to U+27BF.</summary>
    public static readonly IReadOnlyList<string> pattern =
    [
        "\uFFFD[\uFFFD-\uFFFD]",
        "\uFFFD[\uFFFD-\uFFFD]",
        "\uFFFD[\uFFFD-\uFFFD]",
        "\uD7C9[\uFFFD-\uFFFD]",
        "[\u2600-\u27BF]",
    ];

    private static Regex? regex;
    private static readonly Regex tag = new("<.*?>", RegexOptions.NonBacktracking, MatchTimeout);

    /// <summary>The alternation of <see cref="pattern"/>, built on first use.</summary>
    private static Regex Regex => regex ??= new Regex(string.Join("|", pattern), RegexOptions.NonBacktracking, MatchTimeout);

    /// <summary>Whether a flagged character occurs anywhere in <paramref name="str"/>; a text too long to check in time counts as flagged.</summary>
    public static bool CheckPattern(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return IsMatchOrTimedOut(Regex, str);
    }

    /// <summary><paramref name="str"/> without the symbol and dingbat block and without both halves of every surrogate pair.</summary>
    public static string RemovePattern(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var kept = new StringBuilder(str.Length);
        for (var i = 0; i < str.Length; i++)
        {
            var unit = str.AsSpan(i, 1);
            if (!char.IsSurrogate(str[i]) && !Regex.IsMatch(unit)) kept.Append(str[i]);
        }
        return kept.ToString();
    }

    /// <summary>Whether <paramref name="str"/> holds a surrogate code unit (a character outside the Basic Multilingual Plane, most emoji).</summary>
    public static bool CheckSurrogate(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        foreach (var c in str)
            if (char.IsSurrogate(c)) return true;
        return false;
    }

    /// <summary>Base64 of the UTF-8 bytes of <paramref name="text"/>.</summary>
    public static string EncodeString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Whether a "&lt;" is followed on the same line by a "&gt;"; a text too long to check in time counts as holding one.</summary>
    public static bool CheckTag(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return IsMatchOrTimedOut(tag, text);
    }

    /// <summary>
    /// <paramref name="text"/> in PascalCase: "_" and "/" split words, the first ASCII letter of
    /// each word is upper-cased (in every culture: "index" stays "Index"), and spaces go.
    /// </summary>
    public static string ToPascal(this string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var result = new StringBuilder(text.Length);
        var previous = ' ';
        foreach (var original in text)
        {
            var c = original is '_' or '/' ? ' ' : original;
            var startsWord = !IsWordCharacter(previous);
            previous = c;
            if (c == ' ') continue;
            result.Append(startsWord && c is >= 'a' and <= 'z' ? (char)(c - 'a' + 'A') : c);
        }
        return result.ToString();
    }

    // underscores are spaces by the time this is asked, so letters and digits make the words
    private static bool IsWordCharacter(char c) => char.IsLetterOrDigit(c);

    // a check that cannot finish in time says yes: the caller then refuses the text rather than taking it unchecked
    private static bool IsMatchOrTimedOut(Regex expression, string text)
    {
        try { return expression.IsMatch(text); }
        catch (RegexMatchTimeoutException)
        {
            Engine.Debug.LogWarning($"{nameof(InputStringUtility)}: a text of {text.Length} characters could not be checked in {MatchTimeout.TotalSeconds} s; it counts as a match.");
            return true;
        }
    }
}
