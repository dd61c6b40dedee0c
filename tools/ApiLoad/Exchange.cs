using System.Text.Json.Nodes;

namespace ApiLoad;

/// <summary>
/// How one request ended: the answer's "data" for a success, otherwise the kind of error
/// ("transport", "time-out", "http-STATUS", "result-ID" or the client error type's name).
/// </summary>
internal readonly record struct Exchange(JsonObject? Data, string? ErrorKind, int ResultId, double Milliseconds)
{
    public bool Succeeded => ErrorKind == null;
}
