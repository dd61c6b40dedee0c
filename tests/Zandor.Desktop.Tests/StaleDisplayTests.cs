using System.Diagnostics;

namespace Zandor.Desktop.Tests;

/// <summary>
/// A display that names no X server is found before the window library starts (which would crash
/// the process without a word): the executable itself, in a process of its own, says so in one line.
/// </summary>
public sealed class StaleDisplayTests
{
    [Theory]
    [InlineData("stale", "cannot open display \":{n}\": no X server answers there")]
    [InlineData("wayland only", "the window needs an X server, and DISPLAY is unset")]
    public async Task A_display_nothing_answers_on_ends_the_run_with_one_line_and_exit_1(string setting, string reason)
    {
        var unused = Enumerable.Range(900, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Zandor.Desktop.dll"), "--frames", "3" }) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = setting == "stale" ? $":{unused}" : null;
        start.Environment["WAYLAND_DISPLAY"] = setting == "stale" ? null : "wayland-0";

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));

        Assert.Equal(1, process.ExitCode);
        Assert.Equal("", await output);
        var line = Assert.Single(ProgramRun.Lines(error));
        Assert.StartsWith($"error: {reason.Replace("{n}", unused.ToString(), StringComparison.Ordinal)}", line);
        Assert.EndsWith("run with --headless, or under xvfb-run", line);
    }
}
