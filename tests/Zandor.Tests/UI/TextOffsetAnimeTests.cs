using System.Numerics;
using Engine;
using Engine.UI;

namespace Zandor.Tests.UI;

public sealed class TextOffsetAnimeTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly Text text;
    private readonly TextOffsetAnime anime;

    public TextOffsetAnimeTests()
    {
        var canvas = UiFactory.CreateCanvas("Canvas", new Vector2(1080, 1920));
        // index 2 is a space: it counts in the wave but has nothing to move
        text = UiFactory.CreateText("Title", canvas.Transform, "AB CDEFG", 40);
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(800, 200));
        anime = text.SceneObject.AddComponent<TextOffsetAnime>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>How far each corner of character <paramref name="index"/> stands from its laid-out place.</summary>
    private Vector2[] Offsets(int index)
    {
        var moved = text.Quads[index].Vertices;
        text.RebuildQuads();
        var laidOut = text.Quads[index].Vertices;
        return [moved[0] - laidOut[0], moved[1] - laidOut[1], moved[2] - laidOut[2], moved[3] - laidOut[3]];
    }

    private void FrameAt(float time)
    {
        anime.time = time;
        host.RunFrames(1);
    }

    [Theory]
    // the time is n·π/16 s, so 8 rad/s adds n·π/2 to every phase; character index; share of the crest reached
    [InlineData(0, 0, 0f)] // 4π: two whole waves, at rest
    [InlineData(0, 1, 0f)] // 3.7π: wave 1, not a multiple of 2, held still
    [InlineData(1, 0, 1f)] // 4.5π: the crest
    [InlineData(1, 1, 0.58778524f)] // 4.2π: sin 0.2π
    [InlineData(1, 3, 0f)] // 3.6π: wave 1 again
    [InlineData(0, 6, 0f)] // 2.2π: wave 1 on its rising half, still held
    [InlineData(1, 7, 0f)] // 2.4π: the same
    [InlineData(3, 0, 0f)] // 5.5π: the trough half rests
    [InlineData(3, 3, 0.95105654f)] // 4.6π
    [InlineData(3, 4, 0.809017f)] // 4.3π
    public void With_the_defaults_each_character_rises_through_half_a_wave_and_rests_in_odd_waves(int sixteenthsOfPi, int index, float share)
    {
        FrameAt(sixteenthsOfPi * MathF.PI / 16);

        Assert.All(Offsets(index), o =>
        {
            Assert.Equal(0f, o.X, 1e-3f);
            Assert.Equal(50f * share, o.Y, 1e-2f);
        });
    }

    [Fact]
    public void Without_a_rest_pattern_the_phase_counts_from_its_size_so_characters_behind_the_first_still_rise()
    {
        anime.cycleOffset = 0;
        anime.positionOffset = new Vector3(10, 20, 5);

        FrameAt(0);

        // character 1: |−0.3π| gives sin 0.3π; character 0 sits at phase 0
        var offset = Offsets(1)[0];
        Assert.Equal(10 * 0.809017f, offset.X, 1e-3f);
        Assert.Equal(20 * 0.809017f, offset.Y, 1e-3f);
        Assert.Equal(Vector2.Zero, Offsets(0)[2]);
    }

    [Fact]
    public void The_wave_runs_on_game_time_restarts_when_enabled_again_and_lets_go_when_disabled()
    {
        host.RunFrames(12);
        Assert.Equal(12 / 60f, anime.time, 1e-4f);
        var lift = Offsets(0)[0].Y; // drawn at 11/60 s: phase 4π + 1.47 rad
        Assert.Equal(50 * MathF.Sin(8 * 11 / 60f), lift, 1e-2f);

        // a frame that redraws the same moment moves nothing further
        FrameAt(11 / 60f);
        Assert.Equal(lift, Offsets(0)[0].Y, 1e-4f);

        Time.TimeScale = 0;
        host.RunFrames(5);
        Assert.Equal(12 / 60f, anime.time, 1e-4f);
        Time.TimeScale = 1;

        anime.Enabled = false;
        Assert.Equal(Vector2.Zero, Offsets(0)[0]);
        anime.Enabled = true;
        Assert.Equal(0f, anime.time);
        host.RunFrames(1);
        Assert.Equal(Vector2.Zero, Offsets(0)[0]);
    }
}
