namespace Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>A fixed number of device pixels per canvas unit.</summary>
    ConstantPixelSize,

    /// <summary>Layout in reference pixels, scaled to the screen.</summary>
    ScaleWithScreenSize,
}
