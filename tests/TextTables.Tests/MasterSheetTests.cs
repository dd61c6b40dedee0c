/*
 * Tests MasterSheet from both ends: the real sheets in the repository must build exactly the JSON
 * tables stored beside them, and small inline sheets pin down how values are converted and how
 * faults are reported. Reading does the parsing and the checking, and ToJson only turns the result
 * into the stored text.
 */
namespace TextTables.Tests;

/// <summary>A game-data sheet becomes a typed master table, and the committed tables are the current build of the committed sheets.</summary>
public sealed class MasterSheetTests
{
    [Fact]
    public void Committed_master_tables_are_what_the_committed_sheets_build()
    {
        var content = Path.Combine(TextSheetTests.Repository(), "content");
        var sheets = Directory.GetFiles(Path.Combine(content, "MasterData"), "*.csv");
        // Without this, an empty or misplaced folder would let the loop pass having compared
        // nothing.
        Assert.NotEmpty(sheets);
        foreach (var file in sheets)
        {
            using var sheet = File.OpenText(file);
            var table = Path.Combine(content, "Resources", "Master", Path.GetFileNameWithoutExtension(file) + ".json");
            // The whole text is compared, so a change in indentation or line endings also makes a
            // table stale.
            Assert.Equal(File.ReadAllText(table), MasterSheet.ToJson(MasterSheet.Read(sheet)));
        }
    }

    [Fact]
    public void Each_row_becomes_an_object_of_values_of_the_column_types()
    {
        // Covers a comma inside quotes, spaces that must survive, an exponent that becomes 100,
        // and a capitalised False.
        var rows = MasterSheet.Read(new StringReader("id:int,name:string,weight:float,rare:bool\n7,\"Crate, big\",2.5,true\n-3, padded ,1e2,False\n"));

        Assert.Equal(
            """[{"id":7,"name":"Crate, big","weight":2.5,"rare":true},{"id":-3,"name":" padded ","weight":100,"rare":false}]""",
            rows.ToJsonString());
    }

    [Theory]
    [InlineData("", "no header line")]
    [InlineData("id,name:string\n1,a\n", "Header column 1 \"id\" is not \"name:type\"")]
    [InlineData("id:int,name:text\n1,a\n", "Header column 2 \"name:text\"")]
    [InlineData("id:int,a:int,a:float\n1,2,3\n", "The column \"a\" is named twice.")]
    [InlineData("name:string,id:int\na,1\n", "The first column \"name\" is the row id and must be of type int.")]
    [InlineData("id:int,n:int\n1,2.5\n", "Line 2: \"2.5\" in the column \"n\" is not an int.")]
    [InlineData("id:int,n:int\n1,99999999999\n", "Line 2: \"99999999999\" in the column \"n\" is not an int.")]
    [InlineData("id:int,w:float\n1,NaN\n", "Line 2: \"NaN\" in the column \"w\" is not a float.")]
    [InlineData("id:int,b:bool\n1,yes\n", "Line 2: \"yes\" in the column \"b\" is not a bool.")]
    [InlineData("id:int,n:string\n1,a\n1,b\n", "Line 3: the id 1 is used twice.")]
    [InlineData("id:int,n:string\n1\n", "Line 2: 1 columns where the header has 2.")]
    public void Faulty_sheet_is_refused_naming_the_column_or_line(string sheet, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => MasterSheet.Read(new StringReader(sheet)));

        Assert.Contains(message, error.Message);
    }
}
