/*
 * Checks named resources read as typed JSON, text or bytes. The constructor writes the files below
 * the content directory, then the tests load them by name, with or without the extension. Failures
 * fall into three kinds: an unknown name, content that does not fit the type, and a name that
 * leads out of the folder. The message must quote the name in each of them.
 */
using Engine.Tests.Support;

namespace Engine.Tests;

public sealed class ResourcesTests : EngineTest
{
    public ResourcesTests()
    {
        // The comment and the trailing commas are not strict JSON, so this also shows that the
        // reader tolerates both.
        Write("Game.Config.json", """{ "speed": 2.5, "Name": "blob", /* authored */ "stages": [1, 2], }""");
        Write("Broken.json", """{ "speed": "fast" }""");
        Write("Texts/en.tsv", "key\tvalue");
        Write("Notes.txt", "plain");
    }

    [Fact]
    public void A_configuration_asset_loads_by_name_into_its_type_once()
    {
        var config = Resources.Load<GameConfig>("Game.Config");
        // Covers a number, a string and an array, on fields and with keys in both letter cases.
        Assert.Equal((2.5f, "blob", 2), (config.speed, config.Name, config.stages.Length));
        Assert.Same(config, Resources.Load<GameConfig>("Game.Config"));
        Assert.True(Resources.Exists("Game.Config"));
    }

    [Fact]
    public void An_unknown_name_gives_a_clear_error_naming_what_was_asked_for()
    {
        // Misspelled on purpose; the message has to repeat the name as asked for.
        var e = Assert.Throws<ResourceNotFoundException>(() => Resources.Load<GameConfig>("Game.Confg"));
        Assert.Equal("Game.Confg", e.ResourceName);
        Assert.Contains("\"Game.Confg\"", e.Message);
        // TryLoad answers a missing name with null where Load throws.
        Assert.Null(Resources.TryLoad<GameConfig>("Game.Confg"));
        Assert.Contains("\"Missing\"", Assert.Throws<ResourceNotFoundException>(() => Resources.LoadText("Missing")).Message);
        Assert.Contains("\"Missing.bin\"", Assert.Throws<ResourceNotFoundException>(() => Resources.LoadBytes("Missing.bin")).Message);
    }

    [Fact]
    public void A_malformed_asset_names_the_resource_and_its_file()
    {
        // The file is valid JSON, but "fast" cannot become a float.
        var e = Assert.Throws<InvalidDataException>(() => Resources.Load<GameConfig>("Broken"));
        Assert.Contains("\"Broken\"", e.Message);
        Assert.Contains(Path.Combine(ContentDirectory, "Resources", "Broken.json"), e.Message);
    }

    /// <summary>
    /// "Notes" resolves to a .txt file and "Broken" to a .json file. The latter loads here because
    /// text is returned without being parsed.
    /// </summary>
    [Theory]
    [InlineData("Texts/en.tsv", "key\tvalue")]
    [InlineData("Notes", "plain")]
    [InlineData("Broken", """{ "speed": "fast" }""")]
    public void Text_resources_are_found_with_or_without_an_extension(string name, string expected) =>
        Assert.Equal(expected, Resources.LoadText(name));

    /// <summary>
    /// The second name enters a subfolder before climbing out, so looking only at the start of a
    /// name would miss it.
    /// </summary>
    [Theory]
    [InlineData("../secrets.json")]
    [InlineData("Texts/../../x")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Names_that_leave_the_resources_folder_are_refused(string name)
    {
        var e = Assert.Throws<ArgumentException>(() => Resources.LoadText(name));
        Assert.Contains($"\"{name}\"", e.Message);
    }

    private void Write(string name, string text)
    {
        var path = Path.Combine(ContentDirectory, "Resources", name);
        // Names may contain subfolders, such as "Texts/en.tsv", and these must exist before the
        // file is written.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private sealed class GameConfig
    {
#pragma warning disable CS0649, IDE1006 // set by the JSON reader; named as authored
        public float speed;
        public string Name = "";
        public int[] stages = [];
#pragma warning restore CS0649, IDE1006
    }
}
