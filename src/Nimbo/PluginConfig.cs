namespace Nimbo;

/// <summary>Where the share links go: the base address (scheme and host) of each service, read from content/Resources.</summary>
public sealed class PluginConfig
{
    public const string ResourceName = "Nimbo.Plugin.Config";

    public string twitterAddress = "";

    public string lineAddress = "";
}
