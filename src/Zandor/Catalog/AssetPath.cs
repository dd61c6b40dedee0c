namespace Zandor;

/// <summary>Catalog addresses from asset names: the folder prefixes of the content layout.</summary>
public static class AssetPath
{
    public static class Sound
    {
        public static string SE(string assetName) => "Sound/SE/" + assetName;

        public static string BGM(string assetName) => "Sound/BGM/" + assetName;
    }

    public static class ConfigAsset
    {
        public static string Common(string assetName) => "ScriptableObject/Common/" + assetName;

        public static string Game(string assetName) => "ScriptableObject/Game/" + assetName;
    }
}
