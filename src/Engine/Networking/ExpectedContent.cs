namespace Engine.Networking;

/// <summary>What a download must be byte for byte: its size and its 128-bit hash (<see cref="Hash128.Compute(ReadOnlySpan{byte})"/> of the whole file).</summary>
public readonly record struct ExpectedContent(Hash128 Hash, long Size)
{
    /// <summary>Why <paramref name="bytes"/> are not this content, or null when they are.</summary>
    public string? Mismatch(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != Size) return $"{bytes.Length} bytes arrived where {Size} were expected";
        var hash = Hash128.Compute(bytes);
        return hash == Hash ? null : $"the bytes hash to {hash} where {Hash} was expected";
    }
}
