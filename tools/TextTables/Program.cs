/*
 * Runs the command with the nearest folder upward that holds Zandor.sln, or the working folder if
 * none does.
 */
using TextTables;

return TextTablesCommand.Run(args, FindRepository(Directory.GetCurrentDirectory()), Console.Out, Console.Error);

static string FindRepository(string start)
{
    for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Zandor.sln"))) return dir.FullName;
    return start;
}
