/*
 * Covers how PerformanceChecker turns a graphics device name into a Spec. A row of the table
 * counts when its pattern matches the start of the name and the first number in the name is at
 * least the row's; the best such row wins, and without one the grade is Low. CheckGpu gets its
 * table from the test, GetSpec takes it from the configuration. Each test has its own host, and
 * those that change the configuration file restart it afterwards.
 */
using Engine;

namespace Nimbo.Tests;

public sealed class PerformanceCheckerTests : IDisposable
{
    /// <summary>
    /// 640 reaches both rows and gets the better grade, 530 reaches only the first, 405 neither.
    /// </summary>
    private static readonly GpuData[] Adreno = [new(Spec.Medium, "Adreno", 500), new(Spec.High, "Adreno", 600)];

    private readonly ConfiguredHost host = new(ConfiguredHost.Config());

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Adreno (TM) 640", Spec.High)]
    [InlineData("Adreno (TM) 600", Spec.High)]
    [InlineData("Adreno (TM) 530", Spec.Medium)]
    [InlineData("Adreno (TM) 405", Spec.Low)]
    [InlineData("Adreno (TM)", Spec.Low)] // matching, but no model number
    [InlineData("Adreno (TM) 99999999999", Spec.Low)] // a model number too long for a number
    [InlineData("Adreno (TM) \u0666\u0664\u0660", Spec.Low)] // only 0-9 are digits
    [InlineData("Mali-G76 MC4", Spec.Low)]
    [InlineData("Qualcomm Adreno 640", Spec.Low)] // the family must start the name
    public void The_best_matching_row_grades_the_device(string deviceName, Spec spec)
    {
        Assert.Equal(spec, PerformanceChecker.CheckGpu(deviceName, Adreno));
        // The reversed table must give the same grade: the best row wins, not the first or last.
        Assert.Equal(spec, PerformanceChecker.CheckGpu(deviceName, [.. Adreno.Reverse()]));
    }

    /// <summary>
    /// The number read is 8320, which reaches 8000 but not 9000.
    /// </summary>
    [Theory]
    [InlineData("PowerVR Rogue GE8320", 8000, Spec.High)] // digits inside the family name are the model number
    [InlineData("PowerVR Rogue GE8320", 9000, Spec.Low)]
    public void The_model_number_is_the_first_run_of_digits_anywhere(string deviceName, int from, Spec spec) =>
        Assert.Equal(spec, PerformanceChecker.CheckGpu(deviceName, [new(Spec.High, "PowerVR Rogue GE", from)]));

    [Fact]
    public void A_broken_pattern_grades_low_and_says_which_row()
    {
        // The open parenthesis makes the pattern an invalid regular expression. The grade is Low
        // even though the valid rows after it would give High.
        Assert.Equal(Spec.Low, PerformanceChecker.CheckGpu("Adreno (TM) 640", [new(Spec.High, "Adreno (", 600), .. Adreno]));
        Assert.Contains(host.Errors, e => e.Contains("\"Adreno (\"") && e.Contains(nameof(PerformanceChecker)));
    }

    [Fact]
    public void Without_the_basic_configuration_the_grade_is_low_with_an_error()
    {
        File.Delete(host.ConfigPath);
        host.Restart();

        // Low even with a table passed in, because the missing configuration is noticed first.
        Assert.Equal(Spec.Low, PerformanceChecker.CheckGpu("Adreno (TM) 640", Adreno));
        Assert.Equal(Spec.Low, PerformanceChecker.GetSpec());
        Assert.Contains(host.Errors, e => e.Contains(BasicConfig.ConfigName));
    }

    [Fact]
    public void The_device_is_graded_by_its_graphics_name_and_the_configured_table()
    {
        // The table of this class would grade a 640 High, so Medium can only come from this
        // configured row.
        host.WriteConfig("""{ "encryptHashKey": "0123456789abcdef", "androidGpuList": [ { "spec": "Medium", "gpuName": "Adreno", "modelNumber": 600 } ] }""");
        host.Restart();

        Assert.Equal("Adreno (TM) 640", SystemInfo.GraphicsDeviceName);
        Assert.Equal(Spec.Medium, PerformanceChecker.GetSpec());
    }
}
