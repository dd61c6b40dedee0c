using System.Text;
using System.Text.Json.Nodes;
using DiffPlex;

namespace Nimbo.Network;

/// <summary>
/// A development aid that compares two JSON texts (two API responses, say) by member names or
/// line by line, rendered with colour tags for the on-screen text: cyan for what only the first
/// has, magenta for what only the second has, white for what both share.
/// </summary>
public static class JsonDiffAnalyzer
{
    private const string DeleteTag = "<color=cyan>";
    private const string InsertTag = "<color=magenta>";
    private const string EqualTag = "<color=white>";
    private const string CloseTag = "</color>\n";
    private static readonly string[] essentialParams = ["sessionid", "pwd", "shared_key", "url_update", "uid"];

    /// <summary>The colour-tagged line diff of the two texts after <see cref="Normalize(string)"/>.</summary>
    public static string Diff(string beforeJson, string afterJson)
    {
        var result = new StringBuilder();
        foreach (var (operation, text) in DiffLineMode(Normalize(beforeJson), Normalize(afterJson)))
        {
            result.Append(operation switch
            {
                DiffOperation.Delete => DeleteTag,
                DiffOperation.Insert => InsertTag,
                _ => EqualTag,
            });
            result.Append(text.Trim('\r', '\n')).Append(CloseTag);
        }
        return result.ToString();
    }

    /// <summary>The line diff of two texts: runs of deleted, inserted and shared lines in order.</summary>
    public static IReadOnlyList<LineDiff> DiffLineMode(string text1, string text2)
    {
        ArgumentNullException.ThrowIfNull(text1);
        ArgumentNullException.ThrowIfNull(text2);
        var diff = Differ.Instance.CreateLineDiffs(text1, text2, ignoreWhitespace: false);
        var result = new List<LineDiff>();
        var positionA = 0;
        foreach (var block in diff.DiffBlocks)
        {
            AddRun(result, DiffOperation.Equal, diff.PiecesOld, positionA, block.DeleteStartA - positionA);
            AddRun(result, DiffOperation.Delete, diff.PiecesOld, block.DeleteStartA, block.DeleteCountA);
            AddRun(result, DiffOperation.Insert, diff.PiecesNew, block.InsertStartB, block.InsertCountB);
            positionA = block.DeleteStartA + block.DeleteCountA;
        }
        AddRun(result, DiffOperation.Equal, diff.PiecesOld, positionA, diff.PiecesOld.Count - positionA);
        return result;
    }

    /// <summary>The JSON text re-written indented, with every object's members sorted by name.</summary>
    public static string Normalize(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var node = JsonNode.Parse(json);
        return node == null ? "null" : Normalize(node).ToJsonString(NetworkJson.Indented);
    }

    /// <summary>A copy of the tree with every object's members sorted by name (ordinal); array order is kept.</summary>
    public static JsonNode Normalize(JsonNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node switch
        {
            JsonObject obj => Normalize(obj),
            JsonArray array => Normalize(array),
            _ => node.DeepClone(),
        };
    }

    public static JsonObject Normalize(JsonObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var result = new JsonObject();
        foreach (var (name, value) in obj.OrderBy(static member => member.Key, StringComparer.Ordinal))
            result.Add(name, value == null ? null : Normalize(value));
        return result;
    }

    public static JsonArray Normalize(JsonArray array)
    {
        ArgumentNullException.ThrowIfNull(array);
        var result = new JsonArray();
        foreach (var element in array) result.Add(element == null ? null : Normalize(element));
        return result;
    }

    /// <summary><see cref="DiffKey(JsonObject, JsonObject)"/> of two texts that each hold an object.</summary>
    public static JsonObject DiffKey(string left, string right) => DiffKey(ParseObject(left, nameof(left)), ParseObject(right, nameof(right)));

    /// <summary>
    /// The members present on one side only: "-" for a member only <paramref name="left"/> has,
    /// "+" for one only <paramref name="right"/> has, nested objects (and the first objects of
    /// arrays) compared member by member and kept when they differ.
    /// </summary>
    public static JsonObject DiffKey(JsonObject left, JsonObject right)
    {
        ArgumentNullException.ThrowIfNull(left);
        ArgumentNullException.ThrowIfNull(right);
        var result = new JsonObject();
        foreach (var (name, leftValue) in left)
        {
            if (!right.TryGetPropertyValue(name, out var rightValue))
            {
                result.Add(name, "-");
                continue;
            }
            var nested = (leftValue, rightValue) switch
            {
                (JsonObject l, JsonObject r) => DiffKey(l, r),
                (JsonArray { Count: > 0 } l, JsonArray { Count: > 0 } r) when l[0] is JsonObject lf && r[0] is JsonObject rf => DiffKey(lf, rf),
                _ => null,
            };
            if (nested is { Count: > 0 }) result.Add(name, nested);
        }
        foreach (var (name, _) in right)
            if (!left.ContainsKey(name)) result.Add(name, "+");
        return result;
    }

    /// <summary>The indented text of the tree, each line in the colour of what it marks.</summary>
    public static string ToColoredString(JsonNode obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var result = new StringBuilder();
        foreach (var line in obj.ToJsonString(NetworkJson.Indented).Split('\n'))
        {
            var text = line.TrimEnd('\r');
            var tag = text.EndsWith("\"+\"", StringComparison.Ordinal) || text.EndsWith("\"+\",", StringComparison.Ordinal) ? InsertTag
                : text.EndsWith("\"-\"", StringComparison.Ordinal) || text.EndsWith("\"-\",", StringComparison.Ordinal) ? DeleteTag
                : EqualTag;
            result.Append(tag).Append(text).Append(CloseTag);
        }
        return result.ToString();
    }

    /// <summary>Removes the per-session members from the object's "data" member, in place; returns the object.</summary>
    public static JsonObject ExcludeEssentialParam(JsonObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj["data"] is JsonObject data)
            foreach (var name in essentialParams) data.Remove(name);
        return obj;
    }

    private static void AddRun(List<LineDiff> result, DiffOperation operation, IReadOnlyList<string> lines, int start, int count)
    {
        if (count <= 0) return;
        var text = new StringBuilder();
        for (var i = start; i < start + count; i++) text.Append(lines[i]).Append('\n');
        result.Add(new LineDiff(operation, text.ToString()));
    }

    private static JsonObject ParseObject(string json, string name)
    {
        ArgumentNullException.ThrowIfNull(json, name);
        return JsonNode.Parse(json) as JsonObject ?? throw new ArgumentException("The text does not hold a JSON object.", name);
    }
}
