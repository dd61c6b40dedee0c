using Engine;
using Nimbo.Text;
using Platform.Consent;

namespace Zandor;

/// <summary>
/// The names of the game's own screen texts in the text tables, and the choice of the table's
/// language. The configured table (English) serves until <see cref="UseLanguage"/> picks another.
/// </summary>
public static class GameTexts
{
    public const string DefaultLanguage = "en";

    public const string Tagline = "title.tagline";
    public const string Hint = "title.hint";
    public const string Start = "title.start";
    public const string StageNumber = "stage.number";
    public const string StageClear = "result.clear";
    public const string Failed = "result.failed";
    public const string Next = "result.next";
    public const string Retry = "result.retry";
    public const string Ok = "popup.ok";
    public const string Yes = "popup.yes";
    public const string No = "popup.no";
    public const string Loading = "loading";
    public const string ConsentQuestion = "consent.question";
    public const string ConsentExplanation = "consent.explanation";
    public const string ConsentAllow = "consent.allow";
    public const string ConsentDeny = "consent.deny";
    public const string ProgressNotSaved = "notice.unsaved";

    /// <summary>The name of a stage's text: "stage." and its file name without ".json", e.g. "stage.stage07".</summary>
    public static string StageNameKey(string stageFileName) => "stage." + Path.GetFileNameWithoutExtension(stageFileName);

    /// <summary>
    /// The shown name of the stage played as <paramref name="stageNo"/> (the list repeats after its
    /// last stage): its text in the current table, or the name in its file where the table has none.
    /// </summary>
    public static string StageName(int stageNo)
    {
        if (!StageLibrary.IsLoaded) return "";
        var layouts = StageLibrary.Layouts;
        var layout = layouts[Math.Max(stageNo - 1, 0) % layouts.Count];
        var key = StageNameKey(layout.FileName);
        return TextManager.TextList?.TryGetPosition(key, out _) == true ? TextManager.Get(key) : layout.Name;
    }

    /// <summary>The languages that have a table.</summary>
    public static IReadOnlyList<string> Languages { get; } = ["en", "ja"];

    /// <summary>Resource name of a language's table.</summary>
    public static string TableName(string language) => "Texts/" + language;

    /// <summary>
    /// Takes the table of <paramref name="language"/> ("en", "ja"); a language without a table keeps
    /// English, with a line on the engine's console. Call once the host is up and before the screens are built.
    /// </summary>
    public static void UseLanguage(string language)
    {
        ArgumentNullException.ThrowIfNull(language);
        var known = Languages.FirstOrDefault(l => string.Equals(l, language, StringComparison.OrdinalIgnoreCase));
        if (known == null) Debug.LogWarning($"There is no text table for the language \"{language}\"; the texts stay in English.");
        TextManager.SetTextData(Resources.Load<TextList>(TableName(known ?? DefaultLanguage)));
        ConsentPromptView.Texts = new ConsentPromptTexts(
            TextManager.Get(ConsentQuestion), TextManager.Get(ConsentExplanation), TextManager.Get(ConsentAllow), TextManager.Get(ConsentDeny));
    }
}
