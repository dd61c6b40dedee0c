namespace Engine.Tests.Core;

public sealed class GradientTests
{
    // colour keys given out of order: red at 0.2, blue at 1, green at 0.6; alpha 1 at 0, 0 at 0.5
    private static readonly Gradient Sample = new(
        [new(Color.Blue, 1f), new(Color.Red, 0.2f), new(Color.Green, 0.6f)],
        [new(0f, 0.5f), new(1f, 0f)]);

    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]  // before the first keys: held
    [InlineData(0.2f, 1f, 0f, 0f, 0.6f)]
    [InlineData(0.4f, 0.5f, 0.5f, 0f, 0.2f)]
    [InlineData(0.8f, 0f, 0.5f, 0.5f, 0f)]
    [InlineData(2f, 0f, 0f, 1f, 0f)]   // after the last: held
    public void Colour_and_alpha_keys_interpolate_separately(float time, float r, float g, float b, float a)
    {
        var c = Sample.Evaluate(time);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    [Fact]
    public void A_gradient_needs_keys()
    {
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
        Assert.Throws<ArgumentException>(() => new Gradient([], [new(1f, 0f)]));
    }
}
