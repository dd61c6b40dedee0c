namespace Nimbo.AssetBundle;

/// <summary>The asset loader's failure value, handed to error callbacks; its message is empty, the type says it all.</summary>
public sealed class AssetBundleException : Exception
{
    private readonly string message = string.Empty;

    public AssetBundleException(ErrorType errorType) => ErrorType = errorType;

    public ErrorType ErrorType { get; }

    /// <summary>Which try of the same bundle this failure ended: 1 for the first, counting retries.</summary>
    public int Attempt { get; internal set; } = 1;

    public override string Message => message;
}
