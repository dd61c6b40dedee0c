namespace Engine.Testing;

/// <summary>For tests that provoke a callback failure on purpose: take what was swallowed and assert on it.</summary>
public static class Swallowed
{
    /// <summary>The messages of the exceptions swallowed since the last take, oldest first.</summary>
    public static string[] TakeMessages() => [.. CallbackExceptions.Take().Select(e => e.Message)];
}
