/*
 * Runs TextTablesCommand in-process against a throwaway repository holding one text sheet, one
 * master sheet and two outdated tables. The constructor lays these files out, a test may then
 * overwrite a sheet, and Run captures the exit code and both output streams. The placeholder
 * tables show afterwards whether the command wrote anything.
 */
using System.Text;

namespace TextTables.Tests;

/// <summary>The tool's whole run over a small repository: it builds every table, or refuses a faulty sheet in one line and changes no table.</summary>
public sealed class TextTablesCommandTests : IDisposable
{
    private const string Texts = "name,en,ja\nstart,START,スタート\n";
    private const string Items = "id:int,name:string\n1,Crate\n";
    /// <summary>
    /// xUnit creates an instance per test case, so each case starts with its own fresh folder and
    /// Dispose removes it.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("text-tables-").FullName;

    public TextTablesCommandTests()
    {
        Write("content/Texts/texts.csv", Encoding.UTF8.GetBytes(Texts));
        Write("content/MasterData/Items.csv", Encoding.UTF8.GetBytes(Items));
        // The word "old" marks a table as not yet rebuilt. No ja.json is laid out, so its mere
        // existence proves a write.
        Write("content/Resources/Texts/en.json", "old"u8.ToArray());
        Write("content/Resources/Master/Items.json", "old"u8.ToArray());
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Good_sheets_become_every_table_and_a_byte_order_mark_is_fine()
    {
        // The three leading bytes are the UTF-8 byte order mark; were they taken as text, the
        // first header cell would no longer be "name".
        Write("content/Texts/texts.csv", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Texts)]);

        var (code, output, error) = Run();

        Assert.Equal((0, ""), (code, error));
        Assert.Contains("\"スタート\"", Read("content/Resources/Texts/ja.json"));
        Assert.Contains("\"START\"", Read("content/Resources/Texts/en.json"));
        Assert.Contains("\"Crate\"", Read("content/Resources/Master/Items.json"));
        // One line for each table written: en, ja and Items.
        Assert.Equal(3, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    public static TheoryData<string, byte[]> NotUtf8 => new()
    {
        // "café" as a Western legacy code page writes it
        { "content/Texts/texts.csv", [.. Encoding.UTF8.GetBytes("name,en,ja\nstart,START,S\n"), .. "cafe,caf"u8, 0xE9, .. ",C\n"u8] },
        // "スタート" in the Japanese legacy code page
        { "content/MasterData/Items.csv", [.. Encoding.UTF8.GetBytes("id:int,name:string\n1,Crate\n"), .. "2,"u8, 0x83, 0x58, 0x83, 0x5E, 0x81, 0x5B, 0x83, 0x67, .. "\n"u8] },
        // a sheet cut in the middle of a character
        { "content/MasterData/Items.csv", [.. Encoding.UTF8.GetBytes("id:int,name:string\n1,Crate\n2,"), 0xE3, 0x82] },
    };

    [Theory]
    [MemberData(nameof(NotUtf8))]
    public void A_sheet_that_is_not_utf8_is_refused_naming_file_and_line_and_no_table_changes(string sheet, byte[] bytes)
    {
        Write(sheet, bytes);

        var (code, output, error) = Run();

        Assert.Equal((1, ""), (code, output));
        Assert.Equal($"error: {Path.Combine(root, sheet)}: Line 3: not UTF-8: save the sheet as UTF-8.\n", error);
        // Both tables are checked whichever sheet is faulty. When Items.csv is the bad one, the
        // sound text sheet must not have been written either, so all reading has to come before
        // the first write.
        Assert.Equal("old", Read("content/Resources/Texts/en.json"));
        Assert.Equal("old", Read("content/Resources/Master/Items.json"));
        Assert.False(File.Exists(Path.Combine(root, "content/Resources/Texts/ja.json")));
    }

    [Theory]
    [InlineData(0, "usage: TextTables", "--help")]
    [InlineData(0, "usage: TextTables", "-h")]
    [InlineData(2, "error: unknown option \"--out\"", "--out", "x")]
    [InlineData(2, "error: at most a sheet and an output folder", "a.csv", "out", "more")]
    public void Help_prints_the_usage_and_a_bad_option_is_refused_with_it(int expected, string first, params string[] args)
    {
        var (code, output, error) = Run(args);

        Assert.Equal(expected, code);
        // Requested help belongs on standard output, while a refusal goes to the error stream;
        // both mention --help.
        Assert.StartsWith(first, expected == 0 ? output : error);
        Assert.Contains("--help", expected == 0 ? output : error);
        Assert.Equal("old", Read("content/Resources/Texts/en.json"));
    }

    /// <summary>
    /// Without arguments the command works on the sheets and tables below root.
    /// </summary>
    private (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = TextTablesCommand.Run(args, root, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private void Write(string name, byte[] bytes)
    {
        // Names use forward slashes and may lie in folders that do not exist yet, so the parent is
        // created first.
        var path = Path.Combine(root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private string Read(string name) => File.ReadAllText(Path.Combine(root, name));
}
