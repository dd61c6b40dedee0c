namespace ApiServer.Store;

/// <summary>
/// The answer to keep for a request under <paramref name="Key"/> until <paramref name="Expires"/>,
/// so that the same request again gets the same answer. <paramref name="Answer"/> makes it from the
/// user id the transaction settles on; <paramref name="Now"/> is when a kept answer counts as expired.
/// </summary>
public sealed record Reply(byte[] Key, DateTimeOffset Now, DateTimeOffset Expires, Func<string, byte[]> Answer);
