using TextTables;

// usage: TextTables [SHEET.csv] [OUTPUT_FOLDER]; by default the repository's text sheet and resources,
// and then every game-data sheet in content/MasterData as a master table in content/Resources/Master
var root = FindRepository(Directory.GetCurrentDirectory());
var sheet = args.Length > 0 ? args[0] : Path.Combine(root, "content", "Texts", "texts.csv");
var output = args.Length > 1 ? args[1] : Path.Combine(root, "content", "Resources", "Texts");
try
{
    IReadOnlyDictionary<string, Nimbo.Text.TextList> tables;
    using (var reader = File.OpenText(sheet)) tables = TextSheet.Read(reader);
    Directory.CreateDirectory(output);
    foreach (var (language, table) in tables)
    {
        var path = Path.Combine(output, language + ".json");
        File.WriteAllText(path, TextSheet.ToJson(table));
        Console.WriteLine($"{path}: {table.Texts.Count} texts");
    }
    if (args.Length == 0) BuildMasterTables(Path.Combine(root, "content", "MasterData"), Path.Combine(root, "content", "Resources", "Master"));
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"error: {sheet}: {e.Message}");
    return 1;
}

void BuildMasterTables(string sheets, string tables)
{
    Directory.CreateDirectory(tables);
    foreach (var file in Directory.GetFiles(sheets, "*.csv").Order(StringComparer.Ordinal))
    {
        sheet = file;
        System.Text.Json.Nodes.JsonArray rows;
        using (var reader = File.OpenText(file)) rows = MasterSheet.Read(reader);
        var path = Path.Combine(tables, Path.GetFileNameWithoutExtension(file) + ".json");
        File.WriteAllText(path, MasterSheet.ToJson(rows));
        Console.WriteLine($"{path}: {rows.Count} rows");
    }
}

static string FindRepository(string start)
{
    for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Zandor.sln"))) return dir.FullName;
    return start;
}
