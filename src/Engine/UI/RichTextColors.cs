/*
 * Resolves the value of a colour tag to a Color without creating strings. TryParse strips one pair
 * of matching quotes, then reads hex digits after a '#' or looks the text up in a case-insensitive
 * name table; both routes yield one RRGGBBAA number that is split into bytes at the end.
 */
namespace Engine.UI;

/// <summary>Colour names accepted by <c>&lt;color=name&gt;</c> tags, and the parsing of tag values without allocating.</summary>
internal static class RichTextColors
{
    /// <summary>
    /// Values are packed as RRGGBBAA, with the alpha in the lowest byte.
    /// </summary>
    private static readonly Dictionary<string, uint> named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = 0x00FFFFFF, ["black"] = 0x000000FF, ["blue"] = 0x0000FFFF, ["brown"] = 0xA52A2AFF,
        ["cyan"] = 0x00FFFFFF, ["darkblue"] = 0x0000A0FF, ["fuchsia"] = 0xFF00FFFF, ["green"] = 0x008000FF,
        ["grey"] = 0x808080FF, ["gray"] = 0x808080FF, ["lightblue"] = 0xADD8E6FF, ["lime"] = 0x00FF00FF,
        ["magenta"] = 0xFF00FFFF, ["maroon"] = 0x800000FF, ["navy"] = 0x000080FF, ["olive"] = 0x808000FF,
        ["orange"] = 0xFFA500FF, ["purple"] = 0x800080FF, ["red"] = 0xFF0000FF, ["silver"] = 0xC0C0C0FF,
        ["teal"] = 0x008080FF, ["white"] = 0xFFFFFFFF, ["yellow"] = 0xFFFF00FF,
    };

    /// <summary>
    /// Must stay below the table, because static fields are initialised in textual order and this
    /// one reads it.
    /// </summary>
    private static readonly Dictionary<string, uint>.AlternateLookup<ReadOnlySpan<char>> byName = named.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or a colour name, optionally in quotes.</summary>
    public static bool TryParse(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        // The length check keeps a lone quote character from being sliced as a pair.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        uint rgba;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length is not (6 or 8)) return false;
            rgba = 0;
            foreach (var ch in hex)
            {
                var digit = HexDigit(ch);
                if (digit < 0) return false;
                rgba = (rgba << 4) | (uint)digit;
            }
            // Six digits get full alpha: #FF8000 becomes 0xFF8000FF.
            if (hex.Length == 6) rgba = (rgba << 8) | 0xFF;
        }
        else if (!byName.TryGetValue(value, out rgba)) return false;
        color = Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        return true;
    }

    /// <summary>
    /// Returns -1 for a non-hex character, which makes TryParse fail.
    /// </summary>
    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
