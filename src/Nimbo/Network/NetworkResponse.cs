using System.Globalization;
using Engine.Networking;

namespace Nimbo.Network;

/// <summary>
/// Evaluates a completed answer of the current command at once: the result code, the return to
/// the initial key on a shared-key reset, then the body (decoded even for a failure, so that its
/// message can be reported). It never throws: every failure ends in <see cref="Exception"/>. A body
/// that fails its hash or cannot be decoded replaces the failure the result code reports: the
/// result header is not covered by the hash, so it must not pick a handler or a retry on its own.
/// </summary>
public sealed class NetworkResponse
{
    public const string HashKey = ResponseDecorder.HashHeader;
    public const string ResultKey = ResponseDecorder.ResultHeader;

    public NetworkResponse(WebRequest response, CommandBase command, IResponseDecoder decoder)
        : this(HttpData.FromLegacyWeb(response), response?.Result == WebRequestResult.Success ? null : response?.Error, command, decoder)
    {
    }

    /// <summary>An answer given as its data and the web request's error text (null when it has none).</summary>
    internal NetworkResponse(IHttpData response, string? errorText, CommandBase command, IResponseDecoder decoder)
    {
        ArgumentNullException.ThrowIfNull(response);
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(decoder);
        var data = HttpData.Share(response);
        Exception = CheckResultCode(errorText, data.GetHeaders());
        CommandBase.ResponseBodyBase? decoded = null;
        try
        {
            if (Exception?.ErrorLevel == ErrorLevel.BreakSharedKey) NetworkManager.RefreshActivity();
            command.SetResponseBody(decoder.Decode(data));
            decoded = command.ResponseBase;
        }
        catch (NetworkException e)
        {
            Exception = e;
        }
        catch (Exception e)
        {
            Exception = new NetworkException(ClientErrorType.FailedParse, e);
        }
        // only this answer's own body gives the message, not one the command kept from an earlier answer
        if (Exception != null && decoded != null) Exception.SetMessage(decoded.Message ?? "");
    }

    /// <summary>Why the request failed, or null for a success.</summary>
    public NetworkException? Exception { get; }

    /// <summary>
    /// The failure the result header reports: a server error for a non-zero code,
    /// <see cref="ClientErrorType.LegacyWeb"/> for a zero code with an error text,
    /// <see cref="ClientErrorType.InvalidResponseHeader"/> when the header is missing or not a
    /// 32-bit integer; null for a success.
    /// </summary>
    public static NetworkException? CheckResultCode(string? errorText, Dictionary<string, string> headers)
    {
        var value = ResponseDecorder.HeaderValue(headers, ResultKey);
        if (value == null || !int.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out var code))
            return new NetworkException(ClientErrorType.InvalidResponseHeader);
        if (code != 0) return new NetworkException(code);
        if (string.IsNullOrEmpty(errorText)) return null;
        NetworkLog.Error(errorText);
        return new NetworkException(ClientErrorType.LegacyWeb);
    }
}
