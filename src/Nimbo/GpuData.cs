namespace Nimbo;

/// <summary>
/// One row of a GPU performance table: devices whose graphics name starts with
/// <see cref="gpuName"/> (a regular-expression pattern) and whose model number is at least
/// <see cref="modelNumber"/> earn <see cref="spec"/>.
/// </summary>
public readonly struct GpuData(Spec spec, string gpuName, int modelNumber)
{
    public readonly Spec spec = spec;
    public readonly string gpuName = gpuName;
    public readonly int modelNumber = modelNumber;
}
