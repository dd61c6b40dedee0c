namespace Zandor;

/// <summary>The store addresses behind <see cref="Define"/>, read from content/Resources.</summary>
public sealed class DefineConfig
{
    public const string ResourceName = "Zandor.Define.Config";

    public string iosStoreUrl = "";
    public string androidStoreUrl = "";
}
