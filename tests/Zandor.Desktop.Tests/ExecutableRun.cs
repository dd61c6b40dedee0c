using System.Diagnostics;

namespace Zandor.Desktop.Tests;

/// <summary>
/// The game's executable run as a child process, from the test's own output folder or from a copy
/// of it whose content a test may break first.
/// </summary>
internal sealed class ExecutableRun : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly List<string> errorLines = [];
    private readonly List<string> outLines = [];

    private ExecutableRun(string folder, string[] args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(Muxer) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>()) start.Environment[name] = value;
        start.ArgumentList.Add(Path.Combine(folder, "Zandor.Desktop.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (outLines) outLines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errorLines) errorLines.Add(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public string[] ErrorLines
    {
        get { lock (errorLines) return [.. errorLines]; }
    }

    public string[] OutLines
    {
        get { lock (outLines) return [.. outLines]; }
    }

    /// <summary>A folder holding the executable and a copy of its content, for a test to change.</summary>
    public static string CopyOfProgram(string root)
    {
        Copy(AppContext.BaseDirectory, root);
        return root;

        static void Copy(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            foreach (var folder in Directory.GetDirectories(from)) Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }

    public static ExecutableRun Start(params string[] args) => new(AppContext.BaseDirectory, args);

    /// <summary>A run with these environment variables set (a null value removes one).</summary>
    public static ExecutableRun Start(IReadOnlyDictionary<string, string?> environment, params string[] args) => new(AppContext.BaseDirectory, args, environment);

    public static ExecutableRun StartIn(string folder, params string[] args) => new(folder, args);

    /// <summary>Runs to the end; fails the test when the run does not end in time.</summary>
    public int WaitForExit()
    {
        Assert.True(process.WaitForExit(Patience), "the run did not end");
        process.WaitForExit(); // drains the redirected streams
        return process.ExitCode;
    }

    /// <summary>Waits until a line of stderr satisfies <paramref name="condition"/>; false when the run ends or time runs out first.</summary>
    public bool WaitForErrorLine(Func<string, bool> condition)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            if (ErrorLines.Any(condition)) return true;
            if (process.HasExited) return ErrorLines.Any(condition);
            Thread.Sleep(10);
        }
        return false;
    }

    /// <summary>Kills the run at once (the game starts no processes of its own) and waits for its end.</summary>
    public void Kill()
    {
        try { process.Kill(); }
        catch (InvalidOperationException) { } // ended already
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }

    // the test host runs under the same dotnet that runs the game
    private static string Muxer =>
        Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
}
