using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Textures the UI draws its shapes with, made in code.</summary>
public static class UiTextures
{
    /// <summary>
    /// A white square <paramref name="size"/> pixels a side whose corners are rounded to
    /// <paramref name="radius"/> pixels, with an antialiased edge: a nine-slice source for panels and buttons.
    /// </summary>
    public static Texture2D RoundedSquare(string name, int size, float radius)
    {
        var texture = new Texture2D(size, size, name);
        // written as bytes: a panel's corner texture can run to a quarter of a megabyte, made in the frame that first shows it
        var pixels = texture.RawData;
        pixels.Fill(255);
        for (var y = 0; y < size; y++)
        {
            var cy = Math.Clamp(y + 0.5f, radius, size - radius);
            for (var x = 0; x < size; x++)
            {
                var cx = Math.Clamp(x + 0.5f, radius, size - radius);
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                pixels[(y * size + x) * 4 + 3] = new Color(1, 1, 1, Math.Clamp(radius - d + 0.5f, 0f, 1f)).ToBytes().A;
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// A nine-sliced sprite of a white rounded square whose corners keep <paramref name="cornerRadius"/>
    /// pixels at any size: one texture serves every panel and button of a look.
    /// </summary>
    public static Sprite RoundedSprite(string name, int cornerRadius)
    {
        var size = cornerRadius * 2 + 8;
        return new Sprite(RoundedSquare(name, size, cornerRadius), new Rect(0, 0, size, size), new Vector4(cornerRadius), name);
    }
}
