using System.Text.Json.Serialization;

namespace Nimbo.Text;

/// <summary>
/// A text table for one language: the texts in table order and an index from names to positions.
/// Stored as JSON in the resources ("textList", "indexer"); built from the text spreadsheet by the
/// text table tool.
/// </summary>
public sealed class TextList
{
    [JsonInclude] private List<string> textList = [];
    [JsonInclude] private List<TextData> indexer = [];

    // the first entry of each name, as the lookup reads them; built once when the table is checked
    private Dictionary<string, int>? positions;

    public TextList()
    {
    }

    public TextList(IEnumerable<string> texts, IEnumerable<TextData> index)
    {
        textList = [.. texts];
        indexer = [.. index];
    }

    [JsonIgnore] public IReadOnlyList<string> Texts => textList;

    [JsonIgnore] public IReadOnlyList<TextData> Indexer => indexer;

    /// <summary>
    /// Checks every index entry against the texts once, so a broken table is refused when it is
    /// taken into use rather than failing at some later lookup.
    /// </summary>
    /// <exception cref="InvalidDataException">An entry has no name or points outside the texts.</exception>
    public void Validate()
    {
        if (positions != null) return;
        var checkedPositions = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in indexer)
        {
            if (string.IsNullOrEmpty(entry.name))
                throw new InvalidDataException($"A text table's index has an entry without a name (position {entry.index}).");
            if (entry.index < 0 || entry.index >= textList.Count)
                throw new InvalidDataException($"Text \"{entry.name}\" points at position {entry.index}, outside the table's {textList.Count} texts.");
            checkedPositions.TryAdd(entry.name, entry.index);
        }
        if (textList.Any(text => text == null)) throw new InvalidDataException("A text table holds a null text.");
        positions = checkedPositions;
    }

    /// <summary>The position of the first index entry named <paramref name="name"/> (ordinal comparison).</summary>
    public bool TryGetPosition(string name, out int position)
    {
        Validate();
        return positions!.TryGetValue(name, out position);
    }
}
