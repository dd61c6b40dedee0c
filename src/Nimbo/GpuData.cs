using System.Text.Json.Serialization;

namespace Nimbo;

/// <summary>
/// One row of a GPU performance table: devices whose graphics name starts with
/// <see cref="gpuName"/> (a regular-expression pattern) and whose model number is at least
/// <see cref="modelNumber"/> earn <see cref="spec"/>.
/// </summary>
public readonly record struct GpuData
{
    public readonly Spec spec;
    public readonly string gpuName;
    public readonly int modelNumber;

    [JsonConstructor]
    public GpuData(Spec spec, string gpuName, int modelNumber)
    {
        this.spec = spec;
        this.gpuName = gpuName;
        this.modelNumber = modelNumber;
    }
}
