using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using CsvHelper;
using Engine;
using Nimbo.Text;

namespace TextTables;

/// <summary>
/// The text spreadsheet, saved as CSV: a "name" column, then one column per language (its header is
/// the language code). Each language becomes a text table in the game's format, in sheet order.
/// </summary>
internal static class TextSheet
{
    private static readonly JsonSerializerOptions tableJson = new(JsonUtility.Options)
    {
        WriteIndented = true,
        // the tables are read by people too: keep Japanese as it is written, not as \u escapes
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>One table per language column.</summary>
    /// <exception cref="InvalidDataException">A row without a name, a repeated name, or an empty text, naming the line.</exception>
    public static IReadOnlyDictionary<string, TextList> Read(TextReader sheet)
    {
        try
        {
            using var csv = CsvReader.Create(sheet, new CsvReaderOptions { HasHeader = true, Separator = ',', TrackLineNumbers = true }, true);
            csv.ReadHeader();
            if (csv.Headers is not { Count: > 1 } header || header[0] != "name")
                throw new InvalidDataException("The sheet's first line must be \"name\" followed by one column per language.");
            var languages = header.Skip(1).ToArray();
            var texts = languages.ToDictionary(language => language, _ => new List<string>());
            var index = new List<TextData>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            while (csv.Read())
            {
                var line = csv.LineNumber;
                if (csv.FieldCount != header.Count)
                    throw new InvalidDataException($"Line {line}: {csv.FieldCount} columns where the header has {header.Count}.");
                var name = csv.GetString(0).Trim();
                if (name.Length == 0) throw new InvalidDataException($"Line {line}: a text has no name.");
                if (!seen.Add(name)) throw new InvalidDataException($"Line {line}: the name \"{name}\" is used twice.");
                for (var column = 0; column < languages.Length; column++)
                {
                    var text = csv.GetString(column + 1);
                    if (string.IsNullOrWhiteSpace(text)) throw new InvalidDataException($"Line {line}: \"{name}\" has no {languages[column]} text.");
                    texts[languages[column]].Add(text);
                }
                index.Add(new TextData(name, index.Count));
            }
            return languages.ToDictionary(language => language, language => new TextList(texts[language], index));
        }
        catch (CsvFormatException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    public static string ToJson(TextList table) => JsonSerializer.Serialize(table, tableJson) + "\n";
}
