using Engine;
using Nimbo;
using Nimbo.AssetBundle;
using Platform.Settings;

namespace Zandor;

/// <summary>
/// Reads the settings the game cannot run without before the first scene, so that a missing or
/// broken one stops the start with one message naming its file and the problem, instead of failing
/// again in every frame that reads it. The stand-ins' settings are optional and fall back to defaults.
/// </summary>
public static class StartupSettings
{
    /// <summary>Throws the first problem found in a required setting; reports a broken optional one once.</summary>
    public static void Check()
    {
        var basic = BasicConfig.Required;
        _ = basic.EncryptionKey;
        Resources.Load<AdsConfig>(AdsConfig.ResourceName);
        Resources.Load<DefineConfig>(DefineConfig.ResourceName);
        Resources.Load<PluginConfig>(PluginConfig.ResourceName);
        _ = PlatformSettings.Current;
        // only the framework's samples load bundles: a broken configuration is told once, and the game plays on
        _ = AssetBundleConfig.Instance;
    }
}
