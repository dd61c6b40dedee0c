using System.Globalization;
using System.Text;

namespace Zandor;

/// <summary>
/// The README's table of the stages: each stage's name, the time the right-material bot takes to
/// clear it and the obstacles it uses, from the stage files and the bot's results. It sits in the
/// README between <see cref="StartMarker"/> and <see cref="EndMarker"/>.
/// </summary>
public static class StageTable
{
    public const string StartMarker = "<!-- stage table: dotnet run --project tools/StageTable -->";
    public const string EndMarker = "<!-- end of stage table -->";

    /// <summary>The obstacle kinds in the order the table names them.</summary>
    private static readonly TrackPieceKind[] Obstacles =
        [TrackPieceKind.Wall, TrackPieceKind.Door, TrackPieceKind.Glass, TrackPieceKind.Grill, TrackPieceKind.Water];

    /// <summary>The table's lines; <paramref name="results"/> holds one clear for every layout, in play order.</summary>
    public static string Format(IReadOnlyList<StageLayout> layouts, IReadOnlyList<StageResult> results)
    {
        if (results.Count != layouts.Count)
            throw new ArgumentException($"{results.Count} results for {layouts.Count} stages: the table needs one clear of each.", nameof(results));
        var text = new StringBuilder();
        text.Append("| stage | name | time | obstacles | wall | door | glass | grill | water | items |\n");
        text.Append("|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|\n");
        for (var i = 0; i < layouts.Count; i++)
        {
            var (layout, result) = (layouts[i], results[i]);
            if (result.StageNo != i + 1 || result.State != GameState.Clear)
                throw new ArgumentException($"Result {i + 1} is \"{result.Format()}\", not a clear of stage {i + 1}.", nameof(results));
            var pieces = layout.Pieces;
            text.Append(CultureInfo.InvariantCulture, $"| {i + 1} | {layout.Name} | {result.Seconds:F1} s | {pieces.Count(p => Obstacles.Contains(p.Kind))} |");
            foreach (var kind in Obstacles) text.Append(Count(pieces.Count(p => p.Kind == kind))).Append(" |");
            text.Append(Count(pieces.Sum(p => p.Items.Count))).Append(" |\n");
        }
        return text.ToString();
    }

    private static string Count(int count) => count == 0 ? " –" : string.Create(CultureInfo.InvariantCulture, $" {count}");

    /// <summary><paramref name="readme"/> with the text between the markers replaced by <paramref name="table"/>.</summary>
    public static string Replace(string readme, string table)
    {
        var (start, end) = Find(readme);
        return string.Concat(readme.AsSpan(0, start), "\n", table, readme.AsSpan(end));
    }

    /// <summary>The table as it stands in <paramref name="readme"/>.</summary>
    public static string Current(string readme)
    {
        var (start, end) = Find(readme);
        return readme[start..end].Trim('\n') + "\n";
    }

    private static (int Start, int End) Find(string readme)
    {
        var start = readme.IndexOf(StartMarker, StringComparison.Ordinal);
        var end = readme.IndexOf(EndMarker, StringComparison.Ordinal);
        if (start < 0 || end < start) throw new FormatException($"The README has no stage table between \"{StartMarker}\" and \"{EndMarker}\".");
        return (start + StartMarker.Length, end);
    }
}
