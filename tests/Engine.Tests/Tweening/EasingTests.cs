/*
 * Checks the easing curves as pure functions from progress to eased value, with no host running. A
 * table pins chosen points of many curves to five decimals, and two further tests check rules over
 * sets of curves: fixed ends with clamping, and symmetry.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// The values can be worked out by hand: OutQuad at 0.25 is 1 - 0.75 * 0.75 = 0.4375. Back and
    /// elastic curves may leave the range from 0 to 1 on the way.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.25f, 0.076120f)]
    [InlineData(Ease.InSine, 0.5f, 0.292893f)]
    [InlineData(Ease.OutSine, 0.5f, 0.707107f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.146447f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.25f, 0.015625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.25f, 0.823223f)]
    [InlineData(Ease.InCirc, 0.5f, 0.133975f)]
    [InlineData(Ease.InBack, 0.5f, -0.087698f)]
    [InlineData(Ease.OutBack, 0.5f, 1.087697f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.25f, 0.911612f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.472656f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0f, 0f)]
    [InlineData(Ease.OutElastic, 1f, 1f)]
    [InlineData(Ease.InBack, 1f, 1f)]
    [InlineData(Ease.InOutBounce, 0f, 0f)]
    [InlineData(Ease.InOutExpo, 1f, 1f)]
    public void Eases_give_the_standard_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Every_ease_starts_at_0_ends_exactly_at_1_and_clamps_progress_outside_0_to_1()
    {
        // Walks the enum itself, so a newly added ease is covered too. The comparisons have no
        // tolerance.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0));
            Assert.Equal(1f, Easing.Evaluate(ease, 1));
            Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
            Assert.Equal(0f, Easing.Evaluate(ease, -2));
        }
    }

    [Fact]
    public void In_out_eases_are_symmetric_about_the_middle()
    {
        // The second half mirrors the first: InOutSine is 0.146447 at 0.25, so it is 0.853553 at
        // 0.75.
        foreach (var ease in new[] { Ease.InOutSine, Ease.InOutCubic, Ease.InOutCirc, Ease.InOutBack, Ease.InOutElastic, Ease.InOutBounce })
            Assert.Equal(1 - Easing.Evaluate(ease, 0.2f), Easing.Evaluate(ease, 0.8f), 5);
    }
}
