/*
 * Checks loading by path and requested type, at once or over frames. The constructor writes real
 * files below the content directory before each test, and the type asked for decides which file a
 * path without extension means. Loaded assets are cached until UnloadAsset drops them. A missing
 * asset gives null, while one that exists but cannot be decoded gives an InvalidDataException.
 */
using Engine.Catalog;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests;

public sealed class ResourceAssetTests : EngineTest
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    public ResourceAssetTests()
    {
        var green = new Texture2D(1, 1);
        green.Fill(Color.Green);
        // The picture and the text share the path "Icons/star", so only the requested type can
        // tell them apart.
        Write("Icons/star.png", green.EncodeToPng());
        Write("Icons/star.txt", "a star"u8.ToArray());
        Write("Icons/broken.png", "no image"u8.ToArray());
        Write("Game.Config.json", """{ "speed": 4 }"""u8.ToArray());
        Write("Data/blob.bytes", [7, 8]);
        // Templates are registered in code and have no file, yet load through the same call.
        Resources.RegisterTemplate(new Template("Props/Crate", _ => { }));
    }

    [Fact]
    public void A_path_loads_as_the_type_asked_for_from_the_file_that_fits_it()
    {
        var star = Resources.LoadAsset<Texture2D>("Icons/star");
        Assert.Equal(Color.Green, star!.GetPixel(0, 0));
        Assert.Same(star, Resources.LoadAsset<Texture2D>("Icons/star"));
        Assert.Equal("a star", Resources.LoadAsset<TextAsset>("Icons/star")!.Text);
        // The dot in "Game.Config" belongs to the name and must not be taken for the start of an
        // extension.
        Assert.Equal(4f, Resources.LoadAsset<Config>("Game.Config")!.speed);
        Assert.Equal([7, 8], Resources.LoadAsset<byte[]>("Data/blob"));
        Assert.Equal("Props/Crate", Resources.LoadAsset<Template>("Props/Crate")!.Name);
    }

    /// <summary>
    /// Apart from the first row, these paths exist, but only as another type, which counts as
    /// missing and not as an error.
    /// </summary>
    [Theory]
    [InlineData("Icons/none", typeof(Texture2D))]
    [InlineData("Data/blob", typeof(Texture2D))]
    [InlineData("Props/Crate", typeof(TextAsset))]
    [InlineData("Game.Config", typeof(Texture2D))]
    public void A_path_without_a_file_of_that_type_gives_none(string path, Type type) =>
        Assert.Null(Resources.LoadAsset(path, type));

    [Fact]
    public void A_file_that_does_not_decode_names_the_resource()
    {
        var e = Assert.Throws<InvalidDataException>(() => Resources.LoadAsset<Texture2D>("Icons/broken"));
        Assert.Contains("\"Icons/broken\"", e.Message);
        // A path that climbs out of the resources folder is refused as a bad argument, not
        // reported as missing.
        Assert.Throws<ArgumentException>(() => Resources.LoadAsset<Texture2D>("../outside"));
    }

    [Fact]
    public void Loads_over_frames_raise_their_done_flag_on_a_later_frame()
    {
        var star = Resources.LoadAssetAsync<Texture2D>("Icons/star");
        var none = Resources.LoadAssetAsync<Texture2D>("Icons/none");
        var broken = Resources.LoadAssetAsync<Texture2D>("Icons/broken");
        // Checked before a frame has run: the flag must not be up when the call returns, so a
        // caller has time to react to it.
        Assert.False(star.IsDone);
        Assert.True(Host.RunUntil(() => star.IsDone && none.IsDone && broken.IsDone, Wait));
        Assert.Same(Resources.LoadAsset<Texture2D>("Icons/star"), star.Asset);
        // Missing and broken differ here too: the missing one finishes with neither asset nor
        // exception, the broken one carries its exception.
        Assert.Null(none.Asset);
        Assert.Null(none.Exception);
        Assert.IsType<InvalidDataException>(broken.Exception);
    }

    [Fact]
    public void An_unloaded_asset_is_decoded_afresh_on_the_next_load()
    {
        var first = Resources.LoadAsset<Texture2D>("Icons/star")!;
        var config = Resources.LoadAsset<Config>("Game.Config")!;
        // Without the unload the next load would return the cached instance, as the first test
        // shows for the texture.
        Resources.UnloadAsset(first);
        Resources.UnloadAsset(config);
        Resources.UnloadAsset(new object()); // unknown: ignored
        Assert.NotSame(first, Resources.LoadAsset<Texture2D>("Icons/star"));
        Assert.NotSame(config, Resources.LoadAsset<Config>("Game.Config"));
    }

    private void Write(string name, byte[] bytes)
    {
        var path = Path.Combine(ContentDirectory, "Resources", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public sealed class Config
    {
        /// <summary>
        /// Spelled in lower case to match the key in the JSON file.
        /// </summary>
        public float speed;
    }
}
