using System.Diagnostics;

namespace Engine.Testing;

/// <summary>Runs a system program for a test's set-up (mount, chattr …) and gives its exit code.</summary>
public static class SystemCommand
{
    /// <summary>The program's exit code, or -1 where it cannot be started (not installed).</summary>
    public static int Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
