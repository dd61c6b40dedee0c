namespace ApiServer;

/// <summary>A request the server refuses, with the result id and the message it answers with.</summary>
internal sealed class ApiFailure(int resultId, string message) : Exception(message)
{
    public int ResultId { get; } = resultId;
}
