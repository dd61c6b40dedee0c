using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsvHelper;

namespace TextTables;

/// <summary>
/// A game-data spreadsheet, saved as CSV, turned into a typed master table: the header names each
/// column and its type as "name:type" (int, float, bool or string), the first column is the
/// row's unique int id, and every row becomes one JSON object of typed values, in sheet order.
/// </summary>
internal static class MasterSheet
{
    private static readonly JsonSerializerOptions tableJson = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly string[] types = ["int", "float", "bool", "string"];

    /// <summary>The rows as a JSON array of objects.</summary>
    /// <exception cref="InvalidDataException">A bad header, a value that is not of its column's type, or a repeated id, naming the line.</exception>
    public static JsonArray Read(TextReader sheet)
    {
        try
        {
            using var csv = CsvReader.Create(sheet, new CsvReaderOptions { HasHeader = true, Separator = ',', TrackLineNumbers = true }, true);
            csv.ReadHeader();
            var columns = Columns(csv.Headers);
            var rows = new JsonArray();
            var ids = new HashSet<int>();
            while (csv.Read())
            {
                var line = csv.LineNumber;
                if (csv.FieldCount != columns.Length)
                    throw new InvalidDataException($"Line {line}: {csv.FieldCount} columns where the header has {columns.Length}.");
                var row = new JsonObject();
                for (var i = 0; i < columns.Length; i++)
                    row[columns[i].Name] = Value(csv.GetString(i), columns[i], line);
                var id = row[columns[0].Name]!.GetValue<int>();
                if (!ids.Add(id)) throw new InvalidDataException($"Line {line}: the id {id} is used twice.");
                rows.Add(row);
            }
            return rows;
        }
        catch (CsvFormatException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    public static string ToJson(JsonArray rows) => rows.ToJsonString(tableJson) + "\n";

    private static (string Name, string Type)[] Columns(IReadOnlyList<string>? header)
    {
        if (header is not { Count: > 0 }) throw new InvalidDataException("The sheet has no header line.");
        var columns = new (string Name, string Type)[header.Count];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < header.Count; i++)
        {
            var parts = header[i].Split(':');
            if (parts.Length != 2 || parts[0].Trim().Length == 0 || !types.Contains(parts[1].Trim()))
                throw new InvalidDataException($"Header column {i + 1} \"{header[i]}\" is not \"name:type\" with a type of {string.Join(", ", types)}.");
            columns[i] = (parts[0].Trim(), parts[1].Trim());
            if (!names.Add(columns[i].Name)) throw new InvalidDataException($"The column \"{columns[i].Name}\" is named twice.");
        }
        if (columns[0].Type != "int") throw new InvalidDataException($"The first column \"{columns[0].Name}\" is the row id and must be of type int.");
        return columns;
    }

    private static JsonNode? Value(string text, (string Name, string Type) column, long line)
    {
        var trimmed = text.Trim();
        JsonNode? value = column.Type switch
        {
            "int" => int.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? JsonValue.Create(i) : null,
            "float" => double.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && double.IsFinite(f) ? JsonValue.Create(f) : null,
            "bool" => bool.TryParse(trimmed, out var b) ? JsonValue.Create(b) : null,
            _ => JsonValue.Create(text),
        };
        return value ?? throw new InvalidDataException($"Line {line}: \"{text}\" in the column \"{column.Name}\" is not {(column.Type == "int" ? "an" : "a")} {column.Type}.");
    }
}
