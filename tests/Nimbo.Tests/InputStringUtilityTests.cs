/*
 * Pins down the text rules of InputStringUtility and the ToPascal extension through tables of
 * input and expected result. Surrogates, the symbol block and tags each have their own check, and
 * RemovePattern is tested apart from the checks because it does not cover the same set as
 * CheckPattern.
 */
using System.Globalization;
using System.Text;

namespace Nimbo.Tests;

public sealed class InputStringUtilityTests
{
    [Theory]
    [InlineData("\U0001F600", true)]
    [InlineData("smile \U0001F600 please", true)]
    [InlineData("abc", false)]
    [InlineData("\u2614", false)]
    [InlineData("", false)]
    public void A_surrogate_anywhere_is_found(string text, bool found) =>
        Assert.Equal(found, InputStringUtility.CheckSurrogate(text));

    [Fact]
    public void A_lone_surrogate_half_is_found_and_removed()
    {
        // built here: attribute data cannot hold half a pair
        var text = "a" + (char)0xD83D + "b" + (char)0xDE00;
        Assert.True(InputStringUtility.CheckSurrogate(text));
        Assert.Equal("ab", InputStringUtility.RemovePattern(text));
    }

    /// <summary>
    /// The block runs from U+2600 or lower to U+27BF: U+25FF and U+27C0 are kept, while U+2700 and
    /// U+27BF go and leave just the space between them. A replacement-character pair stays here
    /// although CheckPattern reports it, so a true answer there does not mean that RemovePattern
    /// will change the text.
    /// </summary>
    [Theory]
    [InlineData("a\u2600b\U0001F600", "ab")]
    [InlineData("\u2700 \u27BF", " ")]
    [InlineData("\u25FF\u27C0", "\u25FF\u27C0")] // just outside the block on both sides
    [InlineData("\uFFFD\uFFFD", "\uFFFD\uFFFD")] // the exact pairs are never one unit long
    [InlineData("plain text", "plain text")]
    [InlineData("", "")]
    public void Removing_drops_the_symbol_block_and_both_halves_of_every_pair(string text, string kept) =>
        Assert.Equal(kept, InputStringUtility.RemovePattern(text));

    /// <summary>
    /// U+D7C9 lies below the surrogate range and counts only when U+FFFD follows it, so the two
    /// units have to be matched together.
    /// </summary>
    [Theory]
    [InlineData("rain \u2614 today", true)]
    [InlineData("\U0001F600", false)] // outside the plane: only the surrogate check sees it
    [InlineData("\uFFFD\uFFFD", true)]
    [InlineData("\uD7C9\uFFFD", true)]
    [InlineData("\uD7C9", false)]
    [InlineData("plain", false)]
    public void The_pattern_check_finds_the_symbol_block_and_the_exact_pairs(string text, bool found) =>
        Assert.Equal(found, InputStringUtility.CheckPattern(text));

    /// <summary>
    /// Order matters: in "2 &gt; 1 &lt; 0" the greater-than sign comes before the less-than sign,
    /// so there is no tag. Nothing is needed between the signs, but a line break there prevents a
    /// match.
    /// </summary>
    public static TheoryData<string, bool> Tags => new()
    {
        { "a <b>bold</b> word", true },
        { "<>", true },
        { "1 < 2", false },
        { "2 > 1 < 0", false },
        { "<\n>", false },
        { new string('<', 10_000), false }, // backtracking would take n² steps here
        { new string('<', 10_000) + ">", true },
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void A_tag_is_a_less_than_sign_followed_on_its_line_by_a_greater_than_sign(string text, bool found) =>
        Assert.Equal(found, InputStringUtility.CheckTag(text));

    /// <summary>
    /// Row three has one ASCII byte and two for the accented letter, three in all, which gives four
    /// characters without padding. "hello" has five bytes and so ends in one "=".
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("hello", "aGVsbG8=")]
    [InlineData("h\u00e9", "aMOp")]
    [InlineData("\u65e5\u672c", "5pel5pys")]
    public void Encoding_is_base64_of_the_utf8_bytes(string text, string base64)
    {
        Assert.Equal(base64, InputStringUtility.EncodeString(text));
        Assert.Equal(text, Encoding.UTF8.GetString(Convert.FromBase64String(base64)));
    }

    /// <summary>
    /// A separator is dropped and the letter after it raised. A hyphen also raises the next letter
    /// but is itself kept, whereas a digit does not start a word, so "x2y" gives "X2y".
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("user_entry", "UserEntry")]
    [InlineData("gate/open", "GateOpen")]
    [InlineData("stage1_clear", "Stage1Clear")]
    [InlineData("x2y", "X2y")]
    [InlineData("two words", "TwoWords")]
    [InlineData("__leading_run", "LeadingRun")]
    [InlineData("Already Pascal", "AlreadyPascal")]
    [InlineData("a-b", "A-B")]
    [InlineData("\u00e9lan vital", "\u00e9lanVital")] // only ASCII letters are upper-cased
    public void Pascal_case_splits_on_underscores_slashes_and_spaces(string text, string pascal) =>
        Assert.Equal(pascal, text.ToPascal());

    [Fact]
    public void Pascal_case_is_the_same_in_every_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        // Turkish upper-cases "i" to a dotted capital, so a culture-sensitive conversion would not
        // give "Index" here.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");
        try
        {
            Assert.Equal("Index", "index".ToPascal());
            Assert.Equal("ItemId", "item_id".ToPascal());
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}
