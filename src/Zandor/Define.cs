using Engine;

namespace Zandor;

/// <summary>Application-wide constants. The store addresses are settings in "Zandor.Define.Config".</summary>
public static class Define
{
    /// <summary>The character's full health.</summary>
    public const int PLAYER_MAXHP = 100;

    /// <summary>A share message: {0} the stage number after the word STAGE, then two more values.</summary>
    public const string SNS_SHARE_MESSAGE = "I cleared STAGE{0} {1} {2} #Zandor #XXX";

    /// <summary>The game's product page in the iOS app store.</summary>
    public static string IOS_STORE_URL => Config.iosStoreUrl;

    /// <summary>The game's details page in the Android store ("/store/apps/details?id=…").</summary>
    public static string ANDROID_STORE_URL => Config.androidStoreUrl;

    private static DefineConfig Config => Resources.Load<DefineConfig>(DefineConfig.ResourceName);
}
