namespace ApiServer.Store;

/// <summary>A password kept only as a salted PBKDF2 hash with the round count it was made with.</summary>
public sealed record UserSecret(byte[] Salt, byte[] Hash, int Iterations);
