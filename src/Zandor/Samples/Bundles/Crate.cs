using Nimbo;

namespace Zandor.Samples.Bundles;

/// <summary>The crate of the sample bundles' template, pooled by its template.</summary>
public sealed class Crate : PreloadTemplate<Crate>
{
}
