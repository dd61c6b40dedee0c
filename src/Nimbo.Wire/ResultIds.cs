namespace Nimbo.Network;

/// <summary>The result ids the server answers with; the level of an id is id / 10000.</summary>
public static class ResultIds
{
    public const int Success = 0;

    /// <summary>Warning (the client sends the request again): the store did not answer in time or failed.</summary>
    public const int StoreBusy = 10001;

    /// <summary>Critical: the request's hash header is missing or does not match its body.</summary>
    public const int WrongHash = 20001;

    /// <summary>Critical: the body is not gzip, Base64, cipher text under the key, or a JSON object.</summary>
    public const int UnreadableBody = 20002;

    /// <summary>Critical: a member the endpoint needs is missing, empty or longer than the server accepts.</summary>
    public const int MissingMember = 20003;

    /// <summary>BreakSharedKey: the session id is unknown or the session expired (the client returns to its initial key).</summary>
    public const int UnknownSession = 80001;

    /// <summary>AccountNotFound: no user has the given id and password.</summary>
    public const int UnknownCredentials = 90001;
}
