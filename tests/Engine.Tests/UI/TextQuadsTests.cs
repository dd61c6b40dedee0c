/*
 * Checks the per-character quads that Text lays out: position, colour, line, visibility and caret
 * places. TextIn builds a text whose rectangle starts at (0, 0), and reading Quads brings the
 * layout up to date, so most tests need no frame. Here y points up: the first line's top is at the
 * rectangle's height, and later lines have smaller values. Effects such as Lift change the
 * laid-out quads in place, and a rebuild discards those changes.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Headless metrics: at size 20 a narrow glyph advances 10, a wide one 20; lines are 24 apart; glyph boxes start 2 below the line top.</summary>
public sealed class TextQuadsTests : UiTest
{
    private readonly Canvas canvas;

    public TextQuadsTests() => canvas = NewCanvas();

    private Text TextIn(string value, Vector2 size, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var text = UiFactory.CreateText("Text", canvas.Transform, value, 20, alignment, Color.White);
        text.RectTransform.Place(Vector2.Zero, size); // pivot bottom left: local rect (0, 0)..size
        return text;
    }

    /// <summary>
    /// "AB" is 20 wide and 24 high in a 200 by 100 rectangle. Centred it starts at (200 - 20) / 2 =
    /// 90, and right-aligned at 180. The line's top is 100 for upper, 100 - (100 - 24) / 2 = 62 for
    /// middle and 24 for lower.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(TextAnchor.UpperCenter, 90f, 100f)]
    [InlineData(TextAnchor.UpperRight, 180f, 100f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 62f)]
    [InlineData(TextAnchor.MiddleCenter, 90f, 62f)]
    [InlineData(TextAnchor.LowerRight, 180f, 24f)]
    public void Quads_follow_the_characters_and_the_alignment(TextAnchor alignment, float left, float top)
    {
        var quads = TextIn("AB", new Vector2(200, 100), alignment).Quads;

        Assert.Equal(2, quads.CharacterCount);
        for (var i = 0; i < 2; i++)
        {
            ref var q = ref quads[i];
            Assert.True(q.IsVisible);
            Assert.Equal("AB"[i], q.Codepoint);
            // The vertices go lower left, upper left, upper right, lower right. The glyph box is
            // 20 high and begins 2 below the line's top, hence the offsets 2 and 22.
            Assert.Equal(new Vector2(left + 10 * i, top - 22), q.Vertices[0]);
            Assert.Equal(new Vector2(left + 10 * i, top - 2), q.Vertices[1]);
            Assert.Equal(new Vector2(left + 10 * i + 10, top - 2), q.Vertices[2]);
            Assert.Equal(new Vector2(left + 10 * i + 10, top - 22), q.Vertices[3]);
        }
    }

    [Fact]
    public void Colour_tags_colour_their_characters_and_are_not_drawn_while_unknown_tags_stay_text()
    {
        const string value = "<color=#FF0000>R</color>G<color=blue>B</color><COLOR=\"#00FF0080\">A</color><colour=red>";
        var text = TextIn(value, new Vector2(1000, 100));
        // The text's alpha also applies to tagged characters: the tag alpha 80 in hexadecimal is
        // 128 / 255, and halved it gives about 0.251.
        text.Color = new Color(1, 1, 1, 0.5f);
        var quads = text.Quads;

        Assert.Equal(4 + "<colour=red>".Length, quads.CharacterCount);
        Assert.Equal("RGBA<", string.Concat(Enumerable.Range(0, 5).Select(i => (char)quads[i].Codepoint)));
        // SourceIndex refers to the raw string with its tags, unlike the quad's own index, which
        // skips them.
        Assert.Equal(value.IndexOf('R'), quads[0].SourceIndex);
        Assert.Equal(new Color(1, 0, 0, 0.5f), quads[0].Colors[0]);
        Assert.Equal(new Color(1, 1, 1, 0.5f), quads[1].Colors[2]);
        Assert.Equal(new Color(0, 0, 1, 0.5f), quads[2].Colors[1]);
        Assert.Equal(0, quads[3].Colors[3].R);
        Assert.Equal(128 / 255f * 0.5f, quads[3].Colors[3].A, 4);
        // characters close up where the tags were
        Assert.Equal(quads[0].Origin.X + 10, quads[1].Origin.X);

        text.RichText = false;
        Assert.Equal(value.Length, text.Quads.CharacterCount);
    }

    [Fact]
    public void Lines_break_at_line_feeds_and_wrap_at_spaces_or_between_wide_characters()
    {
        // At width 30 "ab " fills the line, so c would end at 40 and moves to the next one. The
        // space and the line feed keep their own quads, at indices 2 and 5, and belong to the line
        // they end.
        var quads = TextIn("ab cd\nef", new Vector2(30, 200)).Quads;
        Assert.Equal(3, quads.LineCount);
        int[] lines = [0, 0, 0, 1, 1, 1, 2, 2];
        for (var i = 0; i < lines.Length; i++) Assert.Equal(lines[i], quads[i].Line);
        Assert.False(quads[2].IsVisible); // the space
        Assert.False(quads[5].IsVisible); // the line feed
        Assert.Equal(new Vector2(0, 200 - 24), quads[3].Origin);
        Assert.Equal(new Vector2(0, 200 - 48), quads[6].Origin);
        // The widest line counts as 20, not 30, so the space at the wrap is left out of the width;
        // three lines of 24 give 72.
        Assert.Equal(new Vector2(20, 72), quads.Size);

        // "Hi " takes 30 and the first wide character ends exactly at 50, so it still fits. The
        // next one starts the second line without a space before it, and the last follows at x 20.
        var japanese = TextIn("Hi 日本語", new Vector2(50, 200)).Quads;
        Assert.Equal(0, japanese[3].Line);
        Assert.Equal(20, japanese[3].Advance);
        Assert.Equal(1, japanese[4].Line);
        Assert.Equal(new Vector2(20, 200 - 24), japanese[5].Origin);
    }

    [Fact]
    public void Effects_move_quads_until_the_text_is_rebuilt_and_the_hook_runs_on_every_rebuild()
    {
        var text = TextIn("wave", new Vector2(200, 100));
        var wave = text.SceneObject.AddComponent<Lift>();
        const float bottom = 100 - 22;
        // Lift runs in Update, so a frame must pass before its effect shows; character 2 rises by
        // 5 * 2 = 10.
        Frames(1);
        Assert.Equal(bottom, text.Quads[0].Vertices[0].Y);
        Assert.Equal(bottom + 10, text.Quads[2].Vertices[0].Y);
        Frames(1);
        // the effect rebuilt and lifted again: still one lift, not two
        Assert.Equal(bottom + 10, text.Quads[2].Vertices[3].Y);

        var populated = 0;
        text.QuadsPopulated += _ => populated++;
        wave.Enabled = false;
        text.Value = "calm";
        // Reading Quads after the change of Value rebuilds once. The second read finds nothing
        // changed and does not raise the event, while RebuildQuads raises it even so.
        Assert.Equal(bottom, text.Quads[2].Vertices[0].Y);
        _ = text.Quads;
        Assert.Equal(1, populated);
        text.RebuildQuads();
        Assert.Equal(2, populated);
    }

    [Fact]
    public void The_caret_stands_before_each_character_and_after_the_last()
    {
        // The index may equal the character count, which means after the last character. "ab" is
        // 20 wide and starts at 90; the empty line after the line feed has no width, so its caret
        // is at the centre, 100, and one line lower, 100 - 24 = 76.
        var quads = TextIn("ab\n", new Vector2(200, 100), TextAnchor.UpperCenter).Quads;
        Assert.Equal(new Vector2(90, 100), quads.CaretPosition(0));
        Assert.Equal(new Vector2(100, 100), quads.CaretPosition(1));
        Assert.Equal(new Vector2(110, 100), quads.CaretPosition(2));
        Assert.Equal(new Vector2(100, 76), quads.CaretPosition(3)); // the empty line after the line feed
        Assert.Equal(new Vector2(100, 100), TextIn("", new Vector2(200, 100), TextAnchor.UpperCenter).Quads.CaretPosition(0));
    }

    /// <summary>Lifts character i by 5·i, starting each frame from the laid-out quads.</summary>
    private sealed class Lift : Component
    {
        protected override void Update()
        {
            var text = GetComponent<Text>()!;
            // Offset moves the stored quads, so without this rebuild the lift would add up from
            // frame to frame.
            text.RebuildQuads();
            var quads = text.Quads;
            for (var i = 0; i < quads.CharacterCount; i++)
                if (quads[i].IsVisible) quads[i].Offset(new Vector2(0, 5 * i));
        }
    }
}
