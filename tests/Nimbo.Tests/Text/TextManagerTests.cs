/*
 * Looks up texts by name, by enumeration value and through a TextHelper component, and checks the
 * warnings and errors in NimboDebug's log. TextManager is static, so each test first creates a
 * ConfiguredHost and only then sets or reads a table. Most tests set the small table from Table();
 * the others use one from the configuration or a broken one.
 */
using Engine;
using Nimbo.Text;

namespace Nimbo.Tests.Text;

public sealed class TextManagerTests
{
    private enum Entry
    {
        First = 0,
        Second = 1,
        /// <summary>
        /// One past the last position of the two-text table.
        /// </summary>
        Beyond = 2,
    }

    /// <summary>
    /// The index runs in a different order from the texts and holds "title" twice, at 1 and then at
    /// 0. The first entry must win, so "title" gives "Title" and not "Start".
    /// </summary>
    private static TextList Table() => new(["Start", "Title"], [new("title", 1), new("start", 0), new("title", 0)]);

    /// <summary>
    /// Names are case-sensitive: "Title" is a text but not an indexed name, so it falls back to the
    /// text at position 0 and warns.
    /// </summary>
    [Theory]
    [InlineData("title", "Title", false)]
    [InlineData("start", "Start", false)]
    [InlineData("not indexed", "Start", true)]
    [InlineData("Title", "Start", true)]
    public void Name_gives_its_first_indexed_text_and_an_unknown_name_the_first_text_with_a_warning(string name, string expected, bool warns)
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        TextManager.SetTextData(Table());

        Assert.Equal(expected, TextManager.Get(name));
        // Only a line with both the colour and the name counts as the warning, and for an indexed
        // name there must be none.
        Assert.Equal(warns, NimboDebug.BasicLogObject.Logs.Any(line => line.Contains("yellow", StringComparison.Ordinal) && line.Contains(name, StringComparison.Ordinal)));
    }

    [Fact]
    public void Enumeration_member_gives_the_text_at_its_value_and_a_value_beyond_the_table_throws()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        TextManager.SetTextData(Table());

        Assert.Equal(("Start", "Title"), (TextManager.Get(Entry.First), TextManager.Get(Entry.Second)));
        // Unlike an unknown name, a value outside the table has no fallback text.
        Assert.Throws<ArgumentOutOfRangeException>(() => TextManager.Get(Entry.Beyond));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("""{ "textList": [], "indexer": [] }""")]
    public void Missing_or_empty_table_gives_the_error_line_and_no_text(string? tableJson)
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        if (tableJson != null)
        {
            // Written after the host exists, since the folder comes from its configuration path,
            // and before the first lookup, which takes the table.
            WriteResource(host, "Texts/empty", tableJson);
            WriteResource(host, TextConfig.ConfigName, """{ "localTextList": "Texts/empty" }""");
        }

        Assert.Equal("", TextManager.Get("title"));
        Assert.Equal("", TextManager.Get(Entry.First));
        // One error line for each of the two lookups above.
        Assert.Equal(2, NimboDebug.BasicLogObject.Logs.Count(line => line.Contains(TextManager.MissingTableMessage, StringComparison.Ordinal)));
    }

    [Fact]
    public void Configured_table_is_taken_once_and_a_table_set_later_replaces_it()
    {
        using var host = new ConfiguredHost();
        // Reading first makes the configured table the current one, so the next step really tests
        // a replacement.
        Assert.Equal("START", TextManager.Get("title.start"));

        TextManager.SetTextData(Table());

        Assert.Equal("Title", TextManager.Get("title"));
        Assert.Same(TextManager.TextList, TextManager.TextList);
    }

    /// <summary>
    /// With two texts the valid positions are 0 and 1, so 2 and -1 lie just outside. The last case
    /// has a valid position but an empty name.
    /// </summary>
    [Theory]
    [InlineData(2, "title", "position 2")]
    [InlineData(-1, "title", "position -1")]
    [InlineData(0, "", "without a name")]
    public void Table_whose_index_is_broken_is_refused_when_taken(int position, string name, string message)
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        var broken = new TextList(["Start", "Title"], [new("start", 0), new(name, position)]);

        Assert.Contains(message, Assert.Throws<InvalidDataException>(() => TextManager.SetTextData(broken)).Message);
        // The entry for "start" was valid in itself, so empty text shows that nothing of the
        // refused table was kept.
        Assert.Equal("", TextManager.Get("start"));
    }

    [Fact]
    public void Helper_fills_its_text_element_when_it_starts()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        TextManager.SetTextData(Table());
        var label = Engine.UI.UiFactory.CreateText("Label", new SceneObject("Canvas").Transform, "placeholder");
        // The name is set after the component is added but before a frame runs, so the text has to
        // be looked up at the start and not on adding.
        label.SceneObject.AddComponent<TextHelper>().textName = "title";

        host.Host.RunFrames(1);

        Assert.Equal("Title", label.Value);
    }

    private static void WriteResource(ConfiguredHost host, string name, string json)
    {
        // Resources lie beside the configuration file. A name may contain folders, as
        // "Texts/empty" does, so they are created first.
        var path = Path.Combine(Path.GetDirectoryName(host.ConfigPath)!, name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }
}
