using System.Runtime.CompilerServices;
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine.Rendering;

/// <summary>
/// An RGBA image on the CPU (rows bottom to top, 8 bits a channel). PNG in and out work without a
/// window; the backend uploads it to the GPU when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    private byte[] pixels;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is not positive.");
        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Bumped by <see cref="Apply"/> and loads; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    public bool FilterPoint { get; set; }

    /// <summary>Raw RGBA bytes, row 0 at the bottom. Call <see cref="Apply"/> after writing.</summary>
    public Span<byte> RawData => pixels;

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        var i = Index(x, y);
        (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = color.ToBytes();
    }

    /// <summary>Colour at texture coordinates (0..1, bilinear, clamped).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var x = Math.Clamp(u * Width - 0.5f, 0, Width - 1);
        var y = Math.Clamp(v * Height - 0.5f, 0, Height - 1);
        int x0 = (int)x, y0 = (int)y, x1 = Math.Min(x0 + 1, Width - 1), y1 = Math.Min(y0 + 1, Height - 1);
        float fx = x - x0, fy = y - y0;
        var bottom = Color.Lerp(GetPixel(x0, y0), GetPixel(x1, y0), fx);
        var top = Color.Lerp(GetPixel(x0, y1), GetPixel(x1, y1), fx);
        return Color.Lerp(bottom, top, fy);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
    }

    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}.");
        return (y * Width + x) * 4;
    }

    /// <summary>The largest image side decoded; a header that claims more is refused before any pixel memory is taken.</summary>
    public const int MaxImageSide = 8192;

    /// <summary>The most pixels an image may have (64 MB of RGBA); a header that claims more is refused before decoding.</summary>
    public const long MaxImagePixels = 4096L * 4096;

    /// <summary>Replaces size and pixels with a decoded PNG or JPEG; false (texture unchanged) when the bytes are not an image.</summary>
    public bool LoadImage(ReadOnlySpan<byte> data) => TryLoadImage(data, out _);

    /// <summary>
    /// As <see cref="LoadImage"/>, saying why on failure. The size is read from the image header first
    /// and held to <see cref="MaxImageSide"/> and <see cref="MaxImagePixels"/>; a PNG's chunks are
    /// checked against the bytes present before the decoder runs, so a forged or damaged file cannot
    /// make it allocate more than the image it can really hold. Any failure of the decoder is a false.
    /// </summary>
    public bool TryLoadImage(ReadOnlySpan<byte> data, out string error)
    {
        var bytes = data.ToArray();
        ImageInfo? info;
        try { info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false)); }
        catch (Exception) { info = null; } // a header the reader cannot make sense of, however it fails
        if (info is not { Width: > 0, Height: > 0 } header)
        {
            error = $"The {bytes.Length} bytes are not a PNG or JPEG image.";
            return false;
        }
        if (header.Width > MaxImageSide || header.Height > MaxImageSide)
        {
            error = $"The image is {header.Width}x{header.Height}, larger than {MaxImageSide}x{MaxImageSide}.";
            return false;
        }
        if ((long)header.Width * header.Height > MaxImagePixels)
        {
            error = $"The image is {header.Width}x{header.Height}, more than {MaxImagePixels} pixels.";
            return false;
        }
        if (PngStructure.IsPng(bytes) && PngStructure.Problem(bytes) is { } damage)
        {
            error = $"The image could not be decoded: {damage}.";
            return false;
        }
        ImageResult image;
        // the decoder works on outside bytes alone: whatever it throws means they are no usable image
        try { image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e)
        {
            error = $"The image could not be decoded: {e.Message}";
            return false;
        }
        if (image?.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            error = "The image could not be decoded.";
            return false;
        }
        Width = image.Width;
        Height = image.Height;
        pixels = FlipRows(image.Data, Width, Height);
        Apply();
        error = "";
        return true;
    }

    /// <summary>Decodes an image file's bytes; throws <see cref="InvalidDataException"/> when they are not one.</summary>
    public static Texture2D FromImage(ReadOnlySpan<byte> data, string name = "")
    {
        var texture = new Texture2D(1, 1, name);
        if (!texture.TryLoadImage(data, out var error)) throw new InvalidDataException($"Texture \"{name}\": {error}");
        return texture;
    }

    public byte[] EncodeToPng()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(FlipRows(pixels, Width, Height), Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Copies raw RGBA rows given top to bottom (as windows and files store them).</summary>
    public void SetPixelsTopDown(ReadOnlySpan<byte> rgbaTopDown, int width, int height)
    {
        if (rgbaTopDown.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height}, got {rgbaTopDown.Length}.");
        Width = width;
        Height = height;
        pixels = FlipRows(rgbaTopDown.ToArray(), width, height);
        Apply();
    }

    private static byte[] FlipRows(byte[] source, int width, int height)
    {
        var result = new byte[source.Length];
        var row = width * 4;
        for (var y = 0; y < height; y++)
            Array.Copy(source, y * row, result, (height - 1 - y) * row, row);
        return result;
    }
}
