using System.Diagnostics;
using System.IO.Compression;

namespace Nimbo.Tests.AssetBundle;

/// <summary>Gzip helpers for manifest tests: our own compression of a body, and the system's gunzip to read a file independently.</summary>
internal static class ManifestFiles
{
    public static byte[] Gzip(byte[] body)
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(body);
        return buffer.ToArray();
    }

    /// <summary>The body as the system's gzip tool reads the file.</summary>
    public static byte[] Gunzip(string path)
    {
        var start = new ProcessStartInfo("gzip", ["-dc", path]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var process = Process.Start(start)!;
        using var output = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(output);
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"gzip -dc failed: {error}");
        return output.ToArray();
    }
}
