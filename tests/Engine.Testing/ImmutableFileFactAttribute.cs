using Xunit;

namespace Engine.Testing;

/// <summary>A fact that needs <see cref="ImmutableFile"/>; skipped, saying why, where files cannot be made immutable.</summary>
public sealed class ImmutableFileFactAttribute : FactAttribute
{
    public ImmutableFileFactAttribute()
    {
        if (ImmutableFile.Unavailable != null) Skip = ImmutableFile.Unavailable;
    }
}
