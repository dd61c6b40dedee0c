namespace Nimbo;

/// <summary>
/// The one failure of the cipher utility: a key, block size, IV, salt or padding that does not
/// check out, or cipher text of the wrong shape. Messages never carry key or password material.
/// </summary>
public sealed class EncryptionException : Exception
{
    public EncryptionException(string message)
        : base(message)
    {
    }

    public EncryptionException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
