using System.Globalization;
using Engine;

namespace Nimbo.Text;

/// <summary>Texts by name or by a member of an enumeration declared in table order.</summary>
public static class TextManager
{
    public const string MissingTableMessage = "Not found TextList. Please create TextList from NimboConsoleWindow.";

    private static TextList? textList;

    static TextManager() => GameHost.RegisterStateReset(static () => textList = null);

    /// <summary>The current table: on first use the configuration's, kept from then on; null while there is none.</summary>
    public static TextList? TextList
    {
        get
        {
            if (textList != null) return textList;
            var configured = TextConfig.Instance?.LocalTextList;
            configured?.Validate();
            return textList = configured;
        }
    }

    /// <summary>Replaces the current table, for example with another language's.</summary>
    /// <exception cref="InvalidDataException">The table's index points outside its texts.</exception>
    public static void SetTextData(TextList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Validate();
        textList = list;
    }

    /// <summary>
    /// The text named <paramref name="textName"/>; a name not in the index gives the table's first text
    /// (with a warning in debug mode). Without a table, or with an empty one, an error line and "".
    /// </summary>
    public static string Get(string textName)
    {
        ArgumentNullException.ThrowIfNull(textName);
        if (!TryTable(out var list)) return "";
        if (list.TryGetPosition(textName, out var position)) return list.Texts[position];
        // the line is only made where it is kept: outside debug mode a missed name costs nothing extra
        if (NimboDebug.IsActiveLog) NimboDebug.LogWarning($"Text \"{textName}\" is not in the text table; its first text is used.");
        return list.Texts[0];
    }

    /// <summary>The text at the member's value; a value outside the table throws <see cref="ArgumentOutOfRangeException"/>.</summary>
    public static string Get(Enum textType)
    {
        ArgumentNullException.ThrowIfNull(textType);
        if (!TryTable(out var list)) return "";
        var position = Convert.ToInt64(textType, CultureInfo.InvariantCulture);
        return position >= 0 && position < list.Texts.Count
            ? list.Texts[(int)position]
            : throw new ArgumentOutOfRangeException(nameof(textType), textType, $"The text table holds {list.Texts.Count} texts.");
    }

    private static bool TryTable(out TextList list)
    {
        list = TextList!;
        if (list is { Texts.Count: > 0 }) return true;
        NimboDebug.LogError(MissingTableMessage);
        return false;
    }
}
