using System.Numerics;
using Engine;
using Nimbo.Network;

namespace Zandor;

/// <summary>
/// Application-wide values: the reference screen sizes of the UI layout, the resolution cap and
/// the end points the server's gate response hands out. A new game host starts with the
/// read-and-write values empty again.
/// </summary>
public static class GameModel
{
    /// <summary>Reference screen size in pixels of the UI layout.</summary>
    public static readonly Vector2 IdealScreenSize = new(1334, 750);

    /// <summary>The widest supported screen, in pixels.</summary>
    public static readonly Vector2 MaxScreenSize = new(1624, 750);

    /// <summary>Cap in pixels of the longer screen side.</summary>
    public static readonly int MaxResolutionSize = 1920;

    static GameModel() => GameHost.RegisterStateReset(Reset);

    public static float IdealAspectRate => IdealScreenSize.X / IdealScreenSize.Y;

    public static float MaxAspectRate => MaxScreenSize.X / MaxScreenSize.Y + 0.001f;

    public static string ResourceServerAddress { get; set; } = "";

    public static string WebviewServerAddress { get; set; } = "";

    public static string ResourceVersion { get; set; } = "";

    public static bool IsTutorialEnd { get; set; }

    /// <summary>Version of the accepted usage policy; -1 while none is accepted.</summary>
    public static int PolicyVersion { get; set; } = -1;

    /// <summary>Takes the resource and web-view addresses and the resource version from a gate answer's data.</summary>
    public static void SetServerData(GateOpen.BasicData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ResourceServerAddress = data.EpRes ?? "";
        WebviewServerAddress = data.EpWebview ?? "";
        ResourceVersion = data.ResVer ?? "";
    }

    private static void Reset()
    {
        ResourceServerAddress = "";
        WebviewServerAddress = "";
        ResourceVersion = "";
        IsTutorialEnd = false;
        PolicyVersion = -1;
    }
}
