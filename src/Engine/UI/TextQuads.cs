using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The per-character quads of a laid-out text, in the text's own units (y up). Reused across
/// layouts; read and modify entries through the indexer.
/// </summary>
public sealed class TextQuads
{
    private CharacterQuad[] characters = new CharacterQuad[16];
    private LineInfo[] lines = new LineInfo[4];

    public int CharacterCount { get; private set; }

    /// <summary>Lines laid out; an empty text still has one (empty) line.</summary>
    public int LineCount { get; private set; }

    /// <summary>Distance between line tops.</summary>
    public float LineHeight { get; internal set; }

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size { get; internal set; }

    public ref CharacterQuad this[int index]
    {
        get
        {
            if ((uint)index >= (uint)CharacterCount) throw new ArgumentOutOfRangeException(nameof(index));
            return ref characters[index];
        }
    }

    /// <summary>Left end and top of a line, in the text's own units.</summary>
    public Vector2 LineStart(int line) => lines[line].Start;

    public float LineWidth(int line) => lines[line].Width;

    /// <summary>Where a caret before source index <paramref name="sourceIndex"/> stands: the top of its line, and the line's height.</summary>
    public Vector2 CaretPosition(int sourceIndex)
    {
        for (var i = 0; i < CharacterCount; i++)
            if (characters[i].SourceIndex >= sourceIndex) return characters[i].Origin;
        if (CharacterCount == 0) return lines[0].Start;
        ref var last = ref characters[CharacterCount - 1];
        if (last.Codepoint == '\n') return lines[last.Line + 1].Start;
        return last.Origin + new Vector2(last.Advance, 0);
    }

    public void CopyFrom(TextQuads other)
    {
        EnsureCharacters(other.CharacterCount);
        Array.Copy(other.characters, characters, other.CharacterCount);
        CharacterCount = other.CharacterCount;
        EnsureLines(other.LineCount);
        Array.Copy(other.lines, lines, other.LineCount);
        LineCount = other.LineCount;
        LineHeight = other.LineHeight;
        Size = other.Size;
    }

    internal void Clear()
    {
        CharacterCount = 0;
        LineCount = 0;
        Size = default;
    }

    internal ref CharacterQuad Add()
    {
        EnsureCharacters(CharacterCount + 1);
        characters[CharacterCount] = default;
        return ref characters[CharacterCount++];
    }

    internal ref CharacterQuad At(int index) => ref characters[index];

    internal ref LineInfo LineAt(int line) => ref lines[line];

    internal void SetLineCount(int count)
    {
        EnsureLines(count);
        for (var i = LineCount; i < count; i++) lines[i] = default;
        LineCount = count;
    }

    private void EnsureCharacters(int count)
    {
        if (count > characters.Length) Array.Resize(ref characters, Math.Max(count, characters.Length * 2));
    }

    private void EnsureLines(int count)
    {
        if (count > lines.Length) Array.Resize(ref lines, Math.Max(count, lines.Length * 2));
    }

    internal struct LineInfo
    {
        public float Width;
        public Vector2 Start;
    }
}
