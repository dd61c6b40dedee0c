namespace Zandor.Desktop.Tests;

/// <summary>Runs <see cref="Program.Main"/> in this process with stdout and stderr captured.</summary>
internal sealed record ProgramRun(int ExitCode, string Out, string Error)
{
    public string[] OutLines => Lines(Out);

    public string[] ErrorLines => Lines(Error);

    public static ProgramRun Of(params string[] args)
    {
        var (oldOut, oldError) = (Console.Out, Console.Error);
        using var output = new StringWriter();
        using var error = new StringWriter();
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            var code = Program.Main(args);
            return new ProgramRun(code, output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    /// <summary>The checkout the tests were built from: the first folder above the test's own with Zandor.sln in it.</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Zandor.sln"))) return dir.FullName;
            throw new DirectoryNotFoundException("no Zandor.sln above the test's folder");
        }
    }

    /// <summary>The non-empty lines of <paramref name="text"/>, without line ends.</summary>
    public static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
}
