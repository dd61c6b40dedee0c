/*
 * Tests TextSheet against the repository's own text sheet and against small inline ones. A sheet
 * has a name column followed by one column per language; reading it yields a table for each
 * language, whose texts are found by position through an index of names.
 */
namespace TextTables.Tests;

/// <summary>The text spreadsheet becomes one table per language, and the committed tables are its current build.</summary>
public sealed class TextSheetTests
{
    [Fact]
    public void Committed_tables_are_what_the_committed_sheet_builds()
    {
        var content = Path.Combine(Repository(), "content");
        using var sheet = File.OpenText(Path.Combine(content, "Texts", "texts.csv"));

        var tables = TextSheet.Read(sheet);

        // Adding a language to the sheet means extending this list too.
        Assert.Equal(["en", "ja"], tables.Keys.Order());
        foreach (var (language, table) in tables)
            Assert.Equal(File.ReadAllText(Path.Combine(content, "Resources", "Texts", language + ".json")), TextSheet.ToJson(table));
    }

    [Fact]
    public void Each_language_column_becomes_a_table_with_the_shared_index()
    {
        // The quoted field holds a comma and doubled quotes, which stand for single quote
        // characters in the text.
        var tables = TextSheet.Read(new StringReader("name,en,ja\nstart,START,スタート\ntitle,\"Title, \"\"quoted\"\"\",タイトル\n"));

        Assert.Equal(["START", "Title, \"quoted\""], tables["en"].Texts);
        Assert.Equal(["スタート", "タイトル"], tables["ja"].Texts);
        // The index holds the row's position from zero, so "title" leads to entry 1 in either
        // language.
        Assert.Equal([new("start", 0), new("title", 1)], tables["ja"].Indexer);
    }

    /// <summary>
    /// Blank counts as missing: a name of one space and a text of only spaces and a tab are both
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("label,en\na,A\n", "first line must be \"name\"")]
    [InlineData("name\na\n", "first line must be \"name\"")]
    [InlineData("name,en\na,A\na,B\n", "Line 3: the name \"a\" is used twice.")]
    [InlineData("name,en\n ,A\n", "Line 2: a text has no name.")]
    [InlineData("name,en,ja\na,A,\n", "Line 2: \"a\" has no ja text.")]
    [InlineData("name,en,ja\na,A,\" \t \"\n", "Line 2: \"a\" has no ja text.")]
    [InlineData("name,en,ja\na,A\n", "Line 2: 2 columns where the header has 3.")]
    public void Faulty_sheet_is_refused_naming_the_line(string sheet, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => TextSheet.Read(new StringReader(sheet)));

        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// Climbs from the test binaries to the nearest folder holding the solution file.
    /// MasterSheetTests uses it as well.
    /// </summary>
    internal static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zandor.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("The tests run inside the repository.");
    }
}
