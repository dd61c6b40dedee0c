/*
 * Starts a three-frame headless run for each pair of device profile and GPU name and reads the
 * grade from the console's error lines. The cases show that the grade follows the GPU name and not
 * the profile: the iphone profile goes from Low to High when given the name "Adreno (TM) 640".
 */
namespace Zandor.Desktop.Tests;

/// <summary>The device's performance grade, from its GPU name and the shipped table, is told on the engine's console at boot.</summary>
public sealed class PerformanceGradeRunTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("android", null, "High (GPU \"Adreno (TM) 640\")")]
    [InlineData("android-tall", null, "Medium (GPU \"Mali-G57 MC2\")")]
    [InlineData("tablet", null, "Low (GPU \"PowerVR Rogue GE8320\")")]
    [InlineData("iphone", null, "Low (GPU \"Apple A15 GPU\")")] // the shipped table grades Android GPU families only
    [InlineData("iphone", "Adreno (TM) 640", "High (GPU \"Adreno (TM) 640\")")]
    [InlineData("android", "Adreno (TM) 530", "Medium (GPU \"Adreno (TM) 530\")")]
    [InlineData("android", "Mali-G78 MP14", "High (GPU \"Mali-G78 MP14\")")]
    public void Each_profile_and_a_given_gpu_name_get_their_grade_at_boot(string device, string? gpu, string grade)
    {
        string[] args = ["--headless", "--frames", "3", "--device", device, "--data-dir", dataDirectory];
        // Without a name the --gpu option is left out altogether, so the profile's own GPU
        // decides; a given name takes its place.
        var run = ProgramRun.Of(gpu == null ? args : [.. args, "--gpu", gpu]);

        Assert.Equal(0, run.ExitCode);
        // Single also requires that the grade is told only once in the run.
        var told = Assert.Single(run.ErrorLines, l => l.Contains("Device performance:"));
        Assert.EndsWith($"Info: Device performance: {grade}", told);
    }
}
