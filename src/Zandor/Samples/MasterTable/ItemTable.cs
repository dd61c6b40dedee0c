using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Engine.Catalog;
using Nimbo;

namespace Zandor.Samples.MasterTable;

/// <summary>
/// The items master table, built from content/MasterData/Items.csv by the text tables tool into
/// the resource "Master/Items": lookup by id and a search over names and categories.
/// </summary>
public sealed class ItemTable
{
    public const string ResourceName = "Master/Items";

    private static readonly JsonSerializerOptions rowJson = new() { PropertyNameCaseInsensitive = true };

    private static readonly Regex Tag = new("<[^<>\n]*>", RegexOptions.NonBacktracking, InputStringUtility.MatchTimeout);

    private readonly Dictionary<int, ItemDefinition> byId;

    public ItemTable(IReadOnlyList<ItemDefinition> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        Rows = rows;
        byId = new Dictionary<int, ItemDefinition>(rows.Count);
        foreach (var row in rows)
            if (!byId.TryAdd(row.Id, row)) throw new InvalidDataException($"The items table has the id {row.Id} twice.");
    }

    /// <summary>Every row in sheet order.</summary>
    public IReadOnlyList<ItemDefinition> Rows { get; }

    /// <summary>The table from the resources.</summary>
    /// <exception cref="InvalidDataException">The resource is missing or is not a table of items.</exception>
    public static ItemTable Load()
    {
        var asset = Resources.LoadAsset<TextAsset>(ResourceName) ?? throw new InvalidDataException($"The master table \"{ResourceName}\" is missing.");
        try
        {
            return new ItemTable(JsonSerializer.Deserialize<ItemDefinition[]>(asset.Text, rowJson) ?? []);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The master table \"{ResourceName}\" is not a table of items: {e.Message}", e);
        }
    }

    public ItemDefinition? Find(int id) => byId.GetValueOrDefault(id);

    /// <summary>
    /// What a typed query searches for: symbol and emoji characters and markup tags are left out
    /// with the input string utilities, and the rest trimmed.
    /// </summary>
    public static string CleanQuery(string query)
    {
        ArgumentNullException.ThrowIfNull(query);
        var cleaned = InputStringUtility.RemovePattern(query);
        if (InputStringUtility.CheckTag(cleaned)) cleaned = Tag.Replace(cleaned, "");
        return cleaned.Trim();
    }

    /// <summary>Whether <paramref name="row"/> matches a cleaned query: its id, or a part of its name or category, ignoring case. An empty query matches all.</summary>
    public static bool Matches(ItemDefinition row, string cleanedQuery)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (cleanedQuery.Length == 0) return true;
        if (int.TryParse(cleanedQuery, out var id)) return row.Id == id;
        return row.Name.Contains(cleanedQuery, StringComparison.OrdinalIgnoreCase) || row.Category.Contains(cleanedQuery, StringComparison.OrdinalIgnoreCase);
    }
}
