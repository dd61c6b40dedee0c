namespace Nimbo.Network;

/// <summary>
/// The API client's one error type, for failures the client detects and errors the server reports.
/// <see cref="Message"/> is the server's "message" text once a failed response has been decoded,
/// and the empty text otherwise.
/// </summary>
public class NetworkException : Exception
{
    private const int ServerLevelDivisor = 10000;
    private const int ClientRangeLimit = 9999;

    private string message = "";

    public NetworkException()
    {
        ErrorLevel = ErrorLevel.None;
        ClientErrorType = ClientErrorType.Unknown;
        ErrorId = -1;
    }

    /// <summary>A client error; its type's name is written as an error line into the current network log.</summary>
    public NetworkException(ClientErrorType errorType)
        : this(errorType, null)
    {
    }

    /// <summary>A client error caused by <paramref name="innerException"/>, kept for diagnosis.</summary>
    public NetworkException(ClientErrorType errorType, Exception? innerException)
        : base(null, innerException)
    {
        ClientErrorType = errorType;
        ErrorLevel = errorType is ClientErrorType.Timeout or ClientErrorType.LegacyWeb ? ErrorLevel.Warning : ErrorLevel.Critical;
        ErrorId = (int)errorType;
        WireLog.ClientError?.Invoke(errorType.ToString());
    }

    /// <summary>An error the server reported with its error id.</summary>
    public NetworkException(int serverErrorId) => Initialize(serverErrorId);

    public override string Message => message;

    public ErrorLevel ErrorLevel { get; private set; }

    public ClientErrorType ClientErrorType { get; private set; }

    public int ErrorId { get; private set; }

    public void SetMessage(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        this.message = message;
    }

    /// <summary>
    /// Makes this a server error of <paramref name="errorId"/>: level id / 10000 (truncated toward
    /// zero), except that ids from −9999 to 9999 are <see cref="ErrorLevel.Critical"/> errors of
    /// type <see cref="ClientErrorType.Unknown"/>. The message stays.
    /// </summary>
    public void Initialize(int errorId)
    {
        ErrorId = errorId;
        if (errorId is >= -ClientRangeLimit and <= ClientRangeLimit)
        {
            ErrorLevel = ErrorLevel.Critical;
            ClientErrorType = ClientErrorType.Unknown;
        }
        else
        {
            ErrorLevel = (ErrorLevel)(errorId / ServerLevelDivisor);
            ClientErrorType = ClientErrorType.None;
        }
    }

    public override string ToString() => $"{nameof(NetworkException)}: level {ErrorLevel}, type {ClientErrorType}, id {ErrorId}, message \"{message}\"";
}
