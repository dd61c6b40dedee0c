/*
 * Covers the source that reads assets from the Resources folder, using a fixture configured with
 * "ResourcesLoad". One test steps the pure path function for variants; the other writes a real
 * file and loads through the AssetLoader facade, stepping frames until a callback fires.
 */
using Engine.Catalog;
using Nimbo.AssetBundle;

namespace Nimbo.Tests.AssetBundle;

public sealed class ResourcesSourceTests : IDisposable
{
    private readonly LoaderFixture fixture = new("ResourcesLoad");

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_variant_suffix_moves_segment_by_segment_then_the_next_variant_comes()
    {
        var tries = new List<string> { "a/b" };
        var (path, index) = ("a/b", 0);
        string[] variants = ["x", "y"];
        while (index < variants.Length)
        {
            (path, index) = AssetLoaderFromResources.NextVariantPath(path, variants[index], index);
            tries.Add(path);
        }

        // With "x", the suffix sits on "a", then on "b", then drops off as the index moves to 1.
        // "y" repeats this, and index 2 ends the loop.
        Assert.Equal(["a/b", "a.x/b", "a/b.x", "a/b", "a.y/b", "a/b.y", "a/b"], tries);
    }

    [Theory]
    [InlineData("Icons", "star", "a star")]
    [InlineData("Icons", "moon", null)]
    [InlineData("..", "secret", null)]
    public void An_asset_is_read_from_the_resources_folder_and_a_miss_ends_the_load(string bundle, string asset, string? expected)
    {
        var folder = Path.Combine(fixture.Root, "content", "Resources", "Icons");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "star.txt"), "a star");
        AssetLoader.Variants = ["hd"];
        string? text = null;
        ErrorType? error = null;

        AssetLoader.Initialize(null, null);
        AssetLoader.Loader!.Load<TextAsset>(bundle, asset, false, t => text = t.Text, e => error = e.ErrorType, null);
        fixture.RunUntil(() => text != null || error != null, "the load");

        Assert.Equal(expected, text);
        Assert.Equal(expected == null ? ErrorType.Null : null, error);
        // A miss must finish the request as well, or the loader would report itself busy for good.
        Assert.False(AssetLoader.IsLoading);
    }
}
