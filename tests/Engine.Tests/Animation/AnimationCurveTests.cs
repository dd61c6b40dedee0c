/*
 * Checks how a curve stores its keys and evaluates between, on and beyond them. Each test builds a
 * curve from keyframes or a helper, then compares Evaluate with values worked out by hand.
 * Keyframe takes time, value, incoming tangent and outgoing tangent, and the two tangents facing
 * each other across a segment shape it.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Fact]
    public void Keys_are_hit_exactly_and_kept_in_time_order()
    {
        // The keys are given out of order on purpose, so the curve has to sort them itself.
        var curve = new AnimationCurve(new Keyframe(2, 7), new Keyframe(0, 1), new Keyframe(1, -3));

        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(1f, curve.Evaluate(0));
        Assert.Equal(-3f, curve.Evaluate(1));
        Assert.Equal(7f, curve.Evaluate(2));
    }

    [Fact]
    public void A_key_at_an_existing_time_replaces_it()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));

        curve.AddKey(1, 5);

        Assert.Equal(2, curve.Keys.Count);
        Assert.Equal(5f, curve.Evaluate(1));
    }

    [Fact]
    public void Segments_follow_the_hermite_form_of_their_tangents()
    {
        // leaves 0 rising at slope 2, arrives at 0 falling at slope -2: a hump of 0.5 at the middle
        var hump = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 0, -2, 0));
        Assert.Equal(0.5f, hump.Evaluate(0.5f), 5);
        // at s = 0.25: (s³ - 2s² + s)·2 + (s³ - s²)·(-2) = 0.28125 + 0.09375
        Assert.Equal(0.375f, hump.Evaluate(0.25f), 5);

        // tangents are per second: the same shape stretched over 2 s needs half the slope
        var wide = new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(2, 0, -1, 0));
        Assert.Equal(0.5f, wide.Evaluate(1f), 5);
    }

    [Fact]
    public void Helpers_make_a_line_an_s_curve_and_a_constant()
    {
        var line = AnimationCurve.Linear(1, 10, 3, 20);
        // A quarter of the way from 1 to 3, so 10 + 0.25 × 10 = 12.5. Time 9 lies past the last
        // key and, with no wrap mode set, holds the end value.
        Assert.Equal(12.5f, line.Evaluate(1.5f), 5);
        Assert.Equal(20f, line.Evaluate(9f));

        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.Equal(0.028f, ease.Evaluate(0.1f), 5); // 3s² - 2s³: flat at the start

        var constant = AnimationCurve.Constant(0, 2, 4);
        Assert.Equal(4f, constant.Evaluate(1.3f));
    }

    [Fact]
    public void An_infinite_tangent_makes_a_step()
    {
        // The infinite outgoing tangent holds the value 1 over the whole segment; the jump to 5
        // comes exactly at the next key's time.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));

        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Theory]
    [InlineData(WrapMode.Clamp, 3.5f, 10f)]
    [InlineData(WrapMode.Loop, 3.5f, 7.5f)]
    [InlineData(WrapMode.PingPong, 3.5f, 2.5f)]
    [InlineData(WrapMode.Clamp, -0.5f, 0f)]
    [InlineData(WrapMode.Loop, -0.5f, 7.5f)]
    [InlineData(WrapMode.PingPong, -0.5f, 2.5f)]
    [InlineData(WrapMode.PingPong, 6.5f, 7.5f)]
    public void Wrap_modes_continue_the_curve_outside_its_keys(WrapMode mode, float time, float expected)
    {
        // The line is 5 × time over a span of 2. Time 3.5 loops to 1.5, giving 7.5, but ping-pong
        // runs backwards there and reads 0.5, giving 2.5. For 6.5, ping-pong repeats every 4,
        // leaving 2.5, which folds back to 1.5 and gives 7.5.
        var curve = AnimationCurve.Linear(0, 0, 2, 10);
        // Both ends get the mode because the cases include times before the first key as well as
        // after the last.
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;

        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Curves_with_no_or_one_key_are_flat()
    {
        // Without keys there is no value to hold, so the result is 0; a single key gives its value
        // at times before it too.
        Assert.Equal(0f, new AnimationCurve().Evaluate(3));
        Assert.Equal(2f, new AnimationCurve(new Keyframe(1, 2)).Evaluate(-8));
    }
}
