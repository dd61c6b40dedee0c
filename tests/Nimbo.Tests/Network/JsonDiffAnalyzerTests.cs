/*
 * Tests the comparison of two JSON texts, by member names and by lines. DiffKey builds a tree of
 * the members found on one side only, Diff compares the normalised texts line by line, and colour
 * tags mark the outcome: white for shared, cyan for the left side only, magenta for the right.
 * ExcludeEssentialParam is tested separately, on a response object.
 */
using System.Text.Json.Nodes;
using Nimbo.Network;

namespace Nimbo.Tests.Network;

public class JsonDiffAnalyzerTests
{
    /// <summary>
    /// Changed values are ignored: c going from 1 to 2 leaves no mark. Objects in an array are
    /// compared, and their differences sit directly under the array's name without an index. An
    /// element with no object opposite it adds nothing, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData("""{"a":1,"b":{"c":1}}""", """{"b":{"c":2},"d":true}""", """{"a":"-","d":"+"}""")]
    [InlineData("""{"list":[1,{"x":1}]}""", """{"list":[2]}""", "{}")]
    [InlineData("""{"list":[{"x":1,"y":2}]}""", """{"list":[{"x":1}]}""", """{"list":{"y":"-"}}""")]
    [InlineData("""{"o":{"p":{"q":1}}}""", """{"o":{"p":{"r":1}}}""", """{"o":{"p":{"q":"-","r":"+"}}}""")]
    [InlineData("""{"a":[]}""", """{"a":[{"x":1}]}""", "{}")]
    public void DiffKeyMarksMembersPresentOnOneSideOnly(string left, string right, string expected) =>
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), JsonDiffAnalyzer.DiffKey(left, right)), JsonDiffAnalyzer.DiffKey(left, right).ToJsonString());

    [Fact]
    public void TextsThatDifferOnlyInMemberOrderAreAllEqual()
    {
        var diff = JsonDiffAnalyzer.Diff("""{"b":[{"y":1,"x":2}],"a":null}""", """{"a":null,"b":[{"x":2,"y":1}]}""");

        // Members come out sorted by name, also inside array elements, so order alone never counts
        // as a difference.
        Assert.Equal("<color=white>{\n  \"a\": null,\n  \"b\": [\n    {\n      \"x\": 2,\n      \"y\": 1\n    }\n  ]\n}</color>\n", diff);
        Assert.Equal(JsonDiffAnalyzer.Normalize("""{"a":null,"b":[{"x":2,"y":1}]}"""), JsonDiffAnalyzer.Normalize("""{"b":[{"y":1,"x":2}],"a":null}"""));
    }

    [Fact]
    public void AChangedValueShowsAsADeletedAndAnInsertedLineBetweenSharedOnes()
    {
        // Neighbouring lines with the same outcome are joined into one piece, as in the last one.
        // Neither text ends in a line break, yet the final piece has one.
        var pieces = JsonDiffAnalyzer.DiffLineMode("{\n  \"a\": 1,\n  \"t\": \"+09:00\"\n}", "{\n  \"a\": 2,\n  \"t\": \"+09:00\"\n}");

        Assert.Equal(
            [
                new LineDiff(DiffOperation.Equal, "{\n"),
                new LineDiff(DiffOperation.Delete, "  \"a\": 1,\n"),
                new LineDiff(DiffOperation.Insert, "  \"a\": 2,\n"),
                new LineDiff(DiffOperation.Equal, "  \"t\": \"+09:00\"\n}\n"),
            ],
            pieces);
        // The line break goes after the closing tag, so a colour never spans the end of a piece.
        Assert.Equal("<color=white>{</color>\n<color=cyan>  \"a\": 1</color>\n<color=magenta>  \"a\": 2</color>\n<color=white>}</color>\n", JsonDiffAnalyzer.Diff("""{"a":1}""", """{"a":2}"""));
    }

    [Fact]
    public void TheColouredTextOfAKeyDiffTagsAddedAndMissingMembers()
    {
        var text = JsonDiffAnalyzer.ToColoredString(JsonDiffAnalyzer.DiffKey("""{"gone":1,"same":2}""", """{"same":2,"new":3}"""));

        Assert.Equal("<color=white>{</color>\n<color=cyan>  \"gone\": \"-\",</color>\n<color=magenta>  \"new\": \"+\"</color>\n<color=white>}</color>\n", text);
    }

    [Fact]
    public void ExcludeEssentialParamRemovesTheSessionMembersOfDataInPlace()
    {
        var response = JsonNode.Parse(Wire.ResponseJson)!.AsObject();
        ((JsonObject)response["data"]!).Add("ep_api", "https://api");

        var result = JsonDiffAnalyzer.ExcludeEssentialParam(response);

        // The caller's own object is altered and returned, so a caller that still needs the
        // session members must read them first.
        Assert.Same(response, result);
        Assert.Equal("""{"timestamp":1700000000,"message":"fine","data":{"ep_api":"https://api"}}""", response.ToJsonString());
    }
}
