using Engine;
using Engine.Rendering;

namespace Zandor;

/// <summary>
/// Pictures as images: a camera's view and the screen (where a window draws them), a cut-out of
/// an image and the blend of two. Every call returns a new image that the caller owns. Images
/// hold 8 bits for each of red, green, blue and alpha.
/// </summary>
public sealed class ImageCaptureManager : SingletonClass<ImageCaptureManager>
{
    /// <summary>
    /// Renders <paramref name="camera"/> once into a new <paramref name="width"/> × <paramref name="height"/>
    /// image, at once. Without a window (the headless host) nothing is drawn and the result is null.
    /// </summary>
    public Texture2D? CaptureTexture2D(Camera camera, int width = 750, int height = 1334) =>
        ScreenCapture.CaptureCamera(camera, width, height);

    /// <summary>
    /// The screen as a new image of its size, taken in the next frame's update step (so it shows a
    /// whole frame drawn after the call). Null without a window.
    /// </summary>
    public async Task<Texture2D?> CaptureTexture2D()
    {
        await Awaitable.NextFrameAsync();
        return ScreenCapture.CaptureScreenshotAsTexture();
    }

    /// <summary>
    /// Cuts a <c>rect</c>-sized image out of <paramref name="baseTexture"/>. The rectangle's position
    /// is the offset of the cut-out's centre from the image's centre (rows counted from the bottom);
    /// sizes and offsets are truncated to whole pixels. A cut-out reaching outside the image is refused.
    /// </summary>
    public Texture2D TrimTexture2D(Texture2D baseTexture, Rect rect)
    {
        ArgumentNullException.ThrowIfNull(baseTexture);
        int w = (int)rect.Width, h = (int)rect.Height;
        var x0 = baseTexture.Width / 2 + (int)rect.X - w / 2;
        var y0 = baseTexture.Height / 2 + (int)rect.Y - h / 2;
        if (w <= 0 || h <= 0 || x0 < 0 || y0 < 0 || x0 + w > baseTexture.Width || y0 + h > baseTexture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect),
                $"A {w}x{h} cut-out from ({x0}, {y0}) does not fit inside the {baseTexture.Width}x{baseTexture.Height} image.");
        var result = new Texture2D(w, h);
        ReadOnlySpan<byte> source = baseTexture.RawData;
        var target = result.RawData;
        for (var y = 0; y < h; y++)
            source.Slice(((y0 + y) * baseTexture.Width + x0) * 4, w * 4).CopyTo(target.Slice(y * w * 4, w * 4));
        result.Apply();
        return result;
    }

    /// <summary>
    /// Blends <paramref name="additiveTexture"/> over <paramref name="baseTexture"/> pixel by pixel
    /// (the same pixel index in both): base × (1 − added alpha) + added × added alpha, on all four
    /// channels. The result has the base's size; the added image needs at least as many pixels.
    /// </summary>
    public Texture2D MergeTexture(Texture2D baseTexture, Texture2D additiveTexture)
    {
        ArgumentNullException.ThrowIfNull(baseTexture);
        ArgumentNullException.ThrowIfNull(additiveTexture);
        ReadOnlySpan<byte> b = baseTexture.RawData;
        ReadOnlySpan<byte> a = additiveTexture.RawData;
        if (a.Length < b.Length)
            throw new ArgumentException(
                $"The added {additiveTexture.Width}x{additiveTexture.Height} image has fewer pixels than the {baseTexture.Width}x{baseTexture.Height} base.",
                nameof(additiveTexture));
        var result = new Texture2D(baseTexture.Width, baseTexture.Height);
        var r = result.RawData;
        for (var i = 0; i < b.Length; i += 4)
        {
            var alpha = a[i + 3] / 255f;
            for (var c = 0; c < 4; c++)
                r[i + c] = ToByte(b[i + c] / 255f * (1 - alpha) + a[i + c] / 255f * alpha);
        }
        result.Apply();
        return result;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0, 255);
}
