using Zandor;

// Writes the README's stage table from the stage files and the right-material bot's results,
// read from standard input as the game prints them:
//   dotnet run --project src/Zandor.Desktop -- --headless --autoplay --stages 30 --data-dir "$(mktemp -d)" \
//     | dotnet run --project tools/StageTable
// Options: --stages FOLDER (default content/Stages), --readme FILE (default README.md).
var stagesFolder = Path.Combine("content", "Stages");
var readmePath = "README.md";
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--stages" when i + 1 < args.Length: stagesFolder = args[++i]; break;
        case "--readme" when i + 1 < args.Length: readmePath = args[++i]; break;
        default:
            Console.Error.WriteLine($"error: unknown option \"{args[i]}\"; the options are --stages FOLDER and --readme FILE");
            return 2;
    }
}
try
{
    var layouts = StageLibrary.ReadLayouts(stagesFolder);
    var results = new List<StageResult>();
    for (var line = Console.In.ReadLine(); line != null; line = Console.In.ReadLine())
        if (StageResult.TryParse(line.Trim(), out var result)) results.Add(result);
    var readme = File.ReadAllText(readmePath);
    File.WriteAllText(readmePath, StageTable.Replace(readme, StageTable.Format(layouts, results)));
    Console.WriteLine($"{readmePath}: the table of {layouts.Count} stages is written");
    return 0;
}
catch (Exception e) when (e is StageDataException or ArgumentException or FormatException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}
