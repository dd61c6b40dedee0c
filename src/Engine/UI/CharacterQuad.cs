using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One character of a laid-out text: which character it is, whether it draws, the four corners of
/// its glyph quad in the text's own units and their colours. Effects may move the corners and
/// change the colours before the text is drawn.
/// </summary>
public struct CharacterQuad
{
    public int Codepoint;

    /// <summary>Index of the character in the source string (UTF-16), tags skipped.</summary>
    public int SourceIndex;

    public int Line;

    /// <summary>False for spaces, line breaks and glyphs with nothing to draw.</summary>
    public bool IsVisible;

    /// <summary>Pen position where the character starts, at the top of its line.</summary>
    public Vector2 Origin;

    public float Advance;

    /// <summary>Bottom left, top left, top right, bottom right.</summary>
    public QuadCorners<Vector2> Vertices;

    public QuadCorners<Color> Colors;

    public void Offset(Vector2 delta)
    {
        for (var i = 0; i < 4; i++) Vertices[i] += delta;
    }
}
