using System.Globalization;
using System.Text.RegularExpressions;
using Engine;

namespace Nimbo;

/// <summary>
/// Grades the device from its graphics processor's name with the GPU table of the basic
/// configuration: a row grants its grade to names that start with its family pattern and whose
/// model number (the first run of digits in the name) is at least the row's.
/// </summary>
public static class PerformanceChecker
{
    private static readonly TimeSpan matchTimeout = TimeSpan.FromMilliseconds(200);
    private static readonly Regex digits = new("[0-9]+", RegexOptions.None, matchTimeout);

    /// <summary>The grade of this device: its graphics device name against <see cref="BasicConfig.AndroidGpuList"/>.</summary>
    public static Spec GetSpec() => CheckGpu(SystemInfo.GraphicsDeviceName, BasicConfig.Instance?.AndroidGpuList ?? []);

    /// <summary>
    /// The grade <paramref name="gpuList"/> gives <paramref name="deviceName"/>: the best of the
    /// matching rows, but Low at once for a matching name without a usable model number. A missing
    /// basic configuration or a row whose pattern is broken grades Low, with an error on the engine's console.
    /// </summary>
    public static Spec CheckGpu(string deviceName, GpuData[] gpuList)
    {
        ArgumentNullException.ThrowIfNull(deviceName);
        ArgumentNullException.ThrowIfNull(gpuList);
        if (BasicConfig.Instance == null)
        {
            Debug.LogError($"{nameof(PerformanceChecker)}: no {BasicConfig.ConfigName} to grade the device by; graded {Spec.Low}.");
            return Spec.Low;
        }
        var result = Spec.Low;
        foreach (var row in gpuList)
        {
            try
            {
                if (!Regex.IsMatch(deviceName, "^" + (row.gpuName ?? ""), RegexOptions.None, matchTimeout)) continue;
                var number = digits.Match(deviceName);
                if (!number.Success) return Spec.Low;
                if (!int.TryParse(number.ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var model)) return Spec.Low;
                if (model >= row.modelNumber && row.spec > result) result = row.spec;
            }
            catch (Exception e) when (e is ArgumentException or RegexMatchTimeoutException)
            {
                Debug.LogError($"{nameof(PerformanceChecker)}: the GPU row \"{row.gpuName}\" of {BasicConfig.ConfigName} cannot be matched ({e.Message}); graded {Spec.Low}.");
                return Spec.Low;
            }
        }
        return result;
    }
}
