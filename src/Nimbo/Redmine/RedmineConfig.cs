using System.Text.Json.Serialization;

namespace Nimbo.Redmine;

/// <summary>
/// Where the issue tracker is, read from the built-in resource "Nimbo.Redmine.Config". The access key
/// is a secret and never lives here: only the path of a file outside the repository that holds it.
/// </summary>
public sealed class RedmineConfig
{
    public const string ConfigName = "Nimbo.Redmine.Config";

    [JsonInclude] private string protocol = "https";
    [JsonInclude] private string hostName = "tracker.example.com";
    [JsonInclude] private int projectId = 1;
    [JsonInclude] private string accessKeyFile = "";
    [JsonInclude] private float connectTimeoutSeconds = 10;
    [JsonInclude] private float timeoutSeconds = 30;
    [JsonInclude] private int maxAnswerBytes = 16 * 1024 * 1024;
    [JsonInclude] private int maxListPages = 1000;

    public RedmineConfig()
    {
    }

    public RedmineConfig(string protocol, string hostName, int projectId, float connectTimeoutSeconds = 10, float timeoutSeconds = 30,
        int maxAnswerBytes = 16 * 1024 * 1024, int maxListPages = 1000)
    {
        this.protocol = protocol;
        this.hostName = hostName;
        this.projectId = projectId;
        this.connectTimeoutSeconds = connectTimeoutSeconds;
        this.timeoutSeconds = timeoutSeconds;
        this.maxAnswerBytes = maxAnswerBytes;
        this.maxListPages = maxListPages;
    }

    /// <summary>This tracker with the protocol, host or project given in place of its own (each where not null).</summary>
    public RedmineConfig With(string? protocol, string? hostName, int? projectId)
    {
        var copy = (RedmineConfig)MemberwiseClone();
        copy.protocol = protocol ?? this.protocol;
        copy.hostName = hostName ?? this.hostName;
        copy.projectId = projectId ?? this.projectId;
        return copy;
    }

    [JsonIgnore] public string Protocol => protocol;

    /// <summary>Host name, with ":port" where the tracker is not on the protocol's default port.</summary>
    [JsonIgnore] public string HostName => hostName;

    [JsonIgnore] public int ProjectId => projectId;

    /// <summary>A file holding the access key when the environment has none; "~/" stands for the home folder. Empty for none.</summary>
    [JsonIgnore] public string AccessKeyFile => accessKeyFile;

    /// <summary>How long opening the connection (and its TLS handshake) may take.</summary>
    [JsonIgnore] public TimeSpan ConnectTimeout => TimeSpan.FromSeconds(connectTimeoutSeconds);

    /// <summary>How long one whole exchange may take, from sending to the last byte of the answer.</summary>
    [JsonIgnore] public TimeSpan Timeout => TimeSpan.FromSeconds(timeoutSeconds);

    /// <summary>The most one answer may hold; a bigger one is refused, read no further than this.</summary>
    [JsonIgnore] public int MaxAnswerBytes => maxAnswerBytes;

    /// <summary>The most pages a listing is read to; a listing that has not ended by then is refused as endless.</summary>
    [JsonIgnore] public int MaxListPages => maxListPages;
}
