/*
 * Turns CSV sheets into JSON tables in two passes. The first reads and converts the sheets,
 * keeping each result in a list with its target path and report line; the second writes that list
 * to disk. An error in the first pass returns before anything is written, whereas one in the
 * second leaves the tables already written in place. Exit codes carry the outcome, and messages go
 * to the two writers passed in.
 */
using System.Text.Json.Nodes;

namespace TextTables;

/// <summary>
/// The tool's run: reads the text sheet (and, by default, every game-data sheet) and only when all of
/// them are good writes their tables, so a faulty sheet changes no table.
/// </summary>
internal static class TextTablesCommand
{
    public const string Usage = """
        usage: TextTables [SHEET.csv [OUTPUT_FOLDER]]
          with no arguments: content/Texts/texts.csv into content/Resources/Texts, and every sheet
          of content/MasterData into a master table in content/Resources/Master
          SHEET.csv [OUTPUT_FOLDER]: that text sheet into OUTPUT_FOLDER (default content/Resources/Texts)
          -h, --help  print this and exit

        """;

    /// <summary>Runs the tool in the repository at <paramref name="root"/>; returns the exit code (0 built, 1 a faulty sheet or file, 2 a bad option).</summary>
    public static int Run(IReadOnlyList<string> args, string root, TextWriter output, TextWriter error)
    {
        if (args.Any(static a => a is "-h" or "--help"))
        {
            output.Write(Usage);
            return 0;
        }
        // A leading dash marks an option, and since help is handled above, any option that gets
        // here is unknown.
        var option = args.FirstOrDefault(static a => a.StartsWith('-'));
        if (option != null || args.Count > 2)
        {
            error.WriteLine(option != null ? $"error: unknown option \"{option}\"" : "error: at most a sheet and an output folder");
            error.Write(Usage);
            return 2;
        }
        var sheet = args.Count > 0 ? args[0] : Path.Combine(root, "content", "Texts", "texts.csv");
        var texts = args.Count > 1 ? args[1] : Path.Combine(root, "content", "Resources", "Texts");
        // Holds finished JSON rather than parsed sheets, so conversion errors also surface before
        // the first write.
        var tables = new List<(string Path, string Json, string Report)>();
        try
        {
            foreach (var (language, table) in TextSheet.Read(new StringReader(SheetFile.ReadText(sheet))))
                tables.Add((Path.Combine(texts, language + ".json"), TextSheet.ToJson(table), $"{table.Texts.Count} texts"));
            // Naming a text sheet skips the game data, so the master tables stay as they are.
            if (args.Count == 0)
            {
                var master = Path.Combine(root, "content", "Resources", "Master");
                // Ordinal order keeps the processing and report order the same whatever order the
                // file system lists.
                foreach (var file in Directory.GetFiles(Path.Combine(root, "content", "MasterData"), "*.csv").Order(StringComparer.Ordinal))
                {
                    // The catch below names this variable, so it must follow the file being read.
                    sheet = file;
                    JsonArray rows = MasterSheet.Read(new StringReader(SheetFile.ReadText(file)));
                    tables.Add((Path.Combine(master, Path.GetFileNameWithoutExtension(file) + ".json"), MasterSheet.ToJson(rows), $"{rows.Count} rows"));
                }
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: {sheet}: {e.Message}");
            return 1;
        }
        // Declared outside the try so that the catch can name the table that failed.
        var path = "";
        try
        {
            foreach (var table in tables)
            {
                path = table.Path;
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, table.Json);
                output.WriteLine($"{path}: {table.Report}");
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: {path}: {e.Message}");
            return 1;
        }
    }
}
