/*
 * Checks FindMin and FindMax, which return the element whose computed key is smallest or largest,
 * for ties, empty input, NaN keys and the number of reads.
 */
namespace Nimbo.Tests;

public sealed class CollectionExtensionTests
{
    /// <summary>
    /// Both extremes occur twice, key 1 at b and d, key 3 at a and e, so a search that kept the
    /// last match would give d and e.
    /// </summary>
    private static readonly (int Key, char Name)[] Ties = [(3, 'a'), (1, 'b'), (2, 'c'), (1, 'd'), (3, 'e')];

    [Fact]
    public void The_first_element_with_the_smallest_or_largest_key_is_found()
    {
        Assert.Equal('b', Ties.FindMin(t => t.Key).Name);
        Assert.Equal('a', Ties.FindMax(t => t.Key).Name);
        Assert.Equal(1, new[] { 3, 1, 2, 1 }.FindMin(x => x));
    }

    [Fact]
    public void An_empty_sequence_gives_the_default_value()
    {
        Assert.Null(Array.Empty<string>().FindMin(s => s.Length));
        Assert.Null(Array.Empty<string>().FindMax(s => s.Length));
        Assert.Equal(0, Array.Empty<int>().FindMax(x => x));
    }

    [Theory]
    [InlineData(new[] { 1.0, double.NaN, 3.0, double.NaN }, 1, 2)]
    [InlineData(new[] { double.NaN, double.NaN }, 0, 0)]
    [InlineData(new[] { 2.0, double.PositiveInfinity, double.NegativeInfinity }, 2, 1)]
    public void NaN_keys_come_before_every_number(double[] keys, int minAt, int maxAt)
    {
        var indexes = Enumerable.Range(0, keys.Length).ToArray();
        Assert.Equal((minAt, maxAt), (indexes.FindMin(i => keys[i]), indexes.FindMax(i => keys[i])));
    }

    [Fact]
    public void The_sequence_is_read_once_and_each_key_computed_once()
    {
        var reads = 0;
        var keys = 0;
        IEnumerable<int> Numbers()
        {
            reads++;
            // 7919 shares no factor with 1000, so the 1000 values are 0 to 999 in scrambled order,
            // each once.
            for (var i = 0; i < 1000; i++) yield return (i * 7919) % 1000;
        }

        var smallest = Numbers().FindMin(x => { keys++; return x; });

        Assert.Equal((0, 1, 1000), (smallest, reads, keys));
    }
}
