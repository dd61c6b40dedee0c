namespace Engine.Raylib;

/// <summary>
/// A 2D pass drawn over the 3D picture (and its post-processing), in device pixels with the origin
/// at the top left as Raylib draws: UI canvases, the immediate-mode GUI, platform overlays. The
/// backend scales what they draw onto the target and clips it to the picture (a scissor in target
/// pixels; see <see cref="OverlayContext.ToTarget"/>). Passes draw in ascending <see cref="Order"/>.
/// </summary>
public interface IOverlayPass
{
    int Order { get; }

    void Draw(OverlayContext context);
}
