using System.Text.RegularExpressions;

namespace Nimbo.Network;

/// <summary>
/// One encoded request of a command, made once per execution: the URL, the body and the headers,
/// or the exception that stopped the encoding. It never throws. The request and its headers are
/// written to the command's network log with the password and session id masked.
/// </summary>
public sealed partial class NetworkRequest
{
    public NetworkRequest(CommandBase command, IRequestEncoder<CommandBase.RequestBodyBase> encoder)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(encoder);
        Url = $"{NetworkManager.BaseApiUrl.ToLowerInvariant()}{command.ApiName}/".ToLowerInvariant();
        try
        {
            command.Request.SetRequired();
            var data = encoder.Encode(command.Request);
            NetworkLog.Format("Request: {0}", PasswordMember().Replace(data.ToString() ?? "", $"$1\"{NetworkLog.Mask}\""));
            Body = data.GetBody();
            Headers = data.GetHeaders();
        }
        catch (NetworkException e)
        {
            Exception = e;
        }
        catch (Exception e)
        {
            Exception = new NetworkException(ClientErrorType.Unknown, e);
            NimboDebug.LogError(NetworkLog.MaskSecrets(e.Message));
        }
        if (Exception != null) return;
        NetworkLog.AddLine();
        NetworkLog.Add("Request");
        NetworkLog.AddLine();
        NetworkLog.Format("URL: {0}", Url);
        foreach (var (name, value) in Headers)
            NetworkLog.Format("{0}: {1}", name, name == HttpData.SessionIdHeader ? NetworkLog.Mask : value);
        NetworkLog.AddLine();
    }

    /// <summary>"{base address}{endpoint}/", all in lower case.</summary>
    public string Url { get; }

    public byte[] Body { get; } = [];

    public Dictionary<string, string> Headers { get; } = [];

    /// <summary>Why the request could not be encoded, or null.</summary>
    public NetworkException? Exception { get; }

    // the "pwd" member's string value, however it is spaced
    [GeneratedRegex("(\"pwd\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex PasswordMember();
}
