/*
 * Checks that an object's layer accepts 0 to 31 and refuses numbers on either side.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public sealed class LayerNumberTests : EngineTest
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(31, true)]
    [InlineData(-1, false)] // what an unknown layer name resolves to
    [InlineData(32, false)]
    [InlineData(int.MinValue, false)]
    public void An_object_takes_only_the_layers_of_the_table(int layer, bool taken)
    {
        // 4 is in none of the rows, so a refused assignment must visibly leave it in place.
        var o = new SceneObject("o") { Layer = 4 };

        if (taken) o.Layer = layer;
        else Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = layer);

        Assert.Equal(taken ? layer : 4, o.Layer);
    }
}
