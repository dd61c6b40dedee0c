/*
 * Tests that the chosen language reaches the texts on screen and that the language tables are
 * complete. The first test plays the game up to its title and reads the texts from the live UI;
 * the other two need only a TestHost, because they look up keys in the loaded tables. A new text
 * constant or stage file therefore needs an entry in each language's table before these tests
 * pass.
 */
using Engine;
using Engine.UI;
using Platform.Consent;

namespace Zandor.Tests.Play;

public class GameTextsTests
{
    [Theory]
    [InlineData("ja", "スタート", "ステージ 1", "ぶちやぶれ", "ロード中", "許可しない")]
    [InlineData("JA", "スタート", "ステージ 1", "ぶちやぶれ", "ロード中", "許可しない")]
    [InlineData("en", "START", "STAGE 1", "Break Through", "Loading", "Don't Allow")]
    [InlineData("fr", "START", "STAGE 1", "Break Through", "Loading", "Don't Allow")]
    public void Chosen_language_shows_on_the_title_screen_the_curtain_and_the_consent_prompt(
        string language, string start, string stage, string stageName, string loading, string deny)
    {
        using var play = new PlayHost();
        var warnings = new List<string>();
        Debug.Logged += entry =>
        {
            if (entry.Level == LogLevel.Warning) warnings.Add(entry.Message);
        };

        // The language is set before the title is reached, so the texts are read as the screens
        // first show them.
        GameTexts.UseLanguage(language);
        Assert.True(play.RunToTitle());

        var title = MainGameUiScene.Instance!.titleUi;
        var shown = title.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains(start, title.proceedButton.GetComponentsInChildren<Text>().Select(t => t.Value));
        Assert.Contains(stage, shown);
        Assert.Contains(stageName, shown);
        Assert.Equal(loading, TransitionManager.Instance.loadingText!.Value);
        Assert.Equal(deny, ConsentPromptView.Texts.Deny);
        // Comparing the two booleans checks both ways: a warning quoting fr must appear in the fr
        // row and must not in the others, which have a table.
        Assert.Equal(language == "fr", warnings.Any(w => w.Contains("\"fr\"", StringComparison.Ordinal)));
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void Every_name_the_game_asks_for_is_in_both_tables()
    {
        using var host = new TestHost();
        // Public constants of GameTexts are taken as text names, except the default language.
        // Another constant that is no text name would fail here, and one that is not a string
        // would break the cast.
        var names = typeof(GameTexts).GetFields().Where(f => f.IsLiteral && f.Name != nameof(GameTexts.DefaultLanguage)).Select(f => (string)f.GetRawConstantValue()!).ToList();

        foreach (var language in GameTexts.Languages)
        {
            var table = Resources.Load<Nimbo.Text.TextList>(GameTexts.TableName(language));
            Assert.All(names, name => Assert.True(table.TryGetPosition(name, out _), $"{language} lacks {name}"));
        }
    }

    [Fact]
    public void Every_stage_has_its_name_in_both_tables_as_its_file_gives_it_in_english_and_the_names_repeat_with_the_stages()
    {
        using var host = new TestHost();
        var layouts = StageLibrary.ReadLayouts(StageLibrary.Folder);
        foreach (var language in GameTexts.Languages)
        {
            var table = Resources.Load<Nimbo.Text.TextList>(GameTexts.TableName(language));
            Assert.All(layouts, l => Assert.True(table.TryGetPosition(GameTexts.StageNameKey(l.FileName), out _), $"{language} lacks the name of {l.FileName}"));
        }
        StageLibrary.Load();

        GameTexts.UseLanguage("en");
        // The index counts from 0 and stage numbers from 1, hence i + 1.
        Assert.Equal(layouts.Select(l => l.Name), layouts.Select((_, i) => GameTexts.StageName(i + 1)));
        // Names wrap with the stages: with 30 layouts, stage 32 has the name of stage 2.
        Assert.Equal(GameTexts.StageName(2), GameTexts.StageName(layouts.Count + 2));
        GameTexts.UseLanguage("ja");
        Assert.Equal("うすいガラス", GameTexts.StageName(2));
        // No two stages may share a Japanese name, which would also catch one text being returned
        // for several numbers.
        Assert.Equal(layouts.Count, layouts.Select((_, i) => GameTexts.StageName(i + 1)).Distinct().Count());
    }
}
