using System.Text.Json.Serialization;
using Engine;

namespace Nimbo.Text;

/// <summary>
/// The text configuration, read from the built-in resource "Nimbo.Text.Config": the table used at run
/// time (named by its resource name) and, for the tooling, where the source spreadsheet is and its language.
/// </summary>
public sealed class TextConfig
{
    public const string ConfigName = "Nimbo.Text.Config";

    [JsonInclude, JsonConverter(typeof(TextListReferenceConverter))] private TextList? localTextList = null;
    [JsonInclude] private string mainExcelName = "";
    [JsonInclude] private string excelPath = "";
    [JsonInclude] private string language = "";

    /// <summary>The configuration as the resources hold it; null when there is none.</summary>
    public static TextConfig? Instance => Resources.TryLoad<TextConfig>(ConfigName);

    [JsonIgnore] public TextList? LocalTextList => localTextList;

    [JsonIgnore] public string MainExcelName => mainExcelName;

    [JsonIgnore] public string ExcelPath => excelPath;

    [JsonIgnore] public string Language => language;
}
