/*
 * Opens the master table sample and checks the loaded items, the search box and the detail text of
 * a tapped row, then tests the query cleaning and matching directly on ItemTable.
 */
using Zandor.Samples.MasterTable;

namespace Zandor.Tests.Samples;

public sealed class MasterTableSampleTests : IDisposable
{
    private readonly SampleDriver driver = new();

    [Fact]
    public void The_table_from_the_sheet_is_searched_as_typed_and_a_tapped_row_shows_its_item()
    {
        driver.Open(MasterTableSample.Name);
        var director = SampleDriver.Find<MasterTableDirector>("Master Table Director");
        Assert.Equal(24, director.Table.Rows.Count);
        Assert.Equal(new ItemDefinition(16, "Grill Key", "tool", 55, 0.2f, false, "Opens one door grill."), director.Table.Find(16));
        Assert.Null(director.Table.Find(99));
        Assert.Equal("24 of 24 items", director.count.Value);

        driver.Type(director.search, "GEAR");
        // The upper-case query finds the items of the lower-case category, so case does not
        // matter.
        Assert.Equal([5, 6, 7, 8], director.ShownItems.Select(i => i.Id));
        Assert.Equal("4 of 24 items", director.count.Value);

        var helmet = SampleDriver.Find<Engine.UI.Button>("Item 5");
        driver.Tap(helmet);
        Assert.StartsWith("#5 Metal Helmet\ngear · 120 coins · 1.8 kg", director.detail.Value);
    }

    /// <summary>
    /// Each row gives the raw query, the number of matching items and the cleaned text. "☀cop★per"
    /// loses both symbols and closes up to "copper", while the spaces inside "nothing like it"
    /// stay. An empty query matches all 24 items.
    /// </summary>
    [Theory]
    [InlineData("", 24, "")]
    [InlineData("  glass ", 2, "glass")]
    [InlineData("16", 1, "16")]
    [InlineData("☀cop★per", 2, "copper")]
    [InlineData("<b>crate</b>", 1, "crate")]
    [InlineData("potion 🧪", 3, "potion")]
    [InlineData("nothing like it", 0, "nothing like it")]
    public void A_query_is_cleaned_of_symbols_emoji_and_tags_before_it_matches_ids_names_and_categories(string query, int matches, string cleaned)
    {
        driver.Open(MasterTableSample.Name);
        var table = ItemTable.Load();

        Assert.Equal(cleaned, ItemTable.CleanQuery(query));
        Assert.Equal(matches, table.Rows.Count(row => ItemTable.Matches(row, ItemTable.CleanQuery(query))));
    }

    public void Dispose() => driver.Dispose();
}
