using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Platform;

/// <summary>
/// What the stand-ins' own screens share: an overlay canvas laid out in density-independent
/// pixels (as a phone's system views are) that survives scene loads and draws above the game's
/// canvases, and a rounded panel shape.
/// </summary>
internal static class PlatformUi
{
    /// <summary>Device pixels per density-independent pixel at the current resolution.</summary>
    public static float DpScale => Screen.Dpi / 160f * Screen.Height / Device.Current.Height;

    /// <summary>A root canvas in dp units; call <see cref="Follow"/> each frame to keep up with resolution changes.</summary>
    public static CanvasScaler CreateOverlayCanvas(string name, int sortingOrder)
    {
        var o = new SceneObject(name);
        SceneObject.DontDestroyOnLoad(o);
        o.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ConstantPixelSize;
        Follow(scaler);
        return scaler;
    }

    public static void Follow(CanvasScaler scaler) => scaler.ScaleFactor = DpScale;

    /// <summary>The safe area in the canvas's units, relative to the screen's corners: left/bottom and right/top insets (the latter negative).</summary>
    public static (Vector2 Min, Vector2 Max) SafeInsets(float scale)
    {
        var safe = Screen.SafeArea;
        return (new Vector2(safe.XMin, safe.YMin) / scale, new Vector2(safe.XMax - Screen.Width, safe.YMax - Screen.Height) / scale);
    }

    /// <summary>A nine-sliced image of a rounded rectangle with the given corner radius (in dp), tinted <paramref name="color"/>.</summary>
    public static Image RoundedPanel(string name, Transform parent, Color color, int radius)
    {
        // corners drawn at three texture pixels per dp stay smooth on dense screens
        const int detail = 3;
        var corner = radius * detail;
        var texture = UiTextures.RoundedSquare("Rounded corners", corner * 2 + 2, corner);
        var image = UiFactory.CreateImage(name, parent, color, Sprite.Create(texture, new Vector4(corner)));
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = detail;
        return image;
    }
}
