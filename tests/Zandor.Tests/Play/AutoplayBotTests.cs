/*
 * Checks that the autoplay bot can clear stages whose obstacles stand as close together as a stage
 * file may put them. Each row is a run of pieces that the test writes into a stage file, between a
 * plain floor and a goal. A PlayHost loads that folder in place of the shipped stages, and the bot
 * plays until the recorder holds a result. xUnit makes a new instance for each row, so no two rows
 * share a folder.
 */
namespace Zandor.Tests.Play;

public sealed class AutoplayBotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zandor-tight-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // the tightest a stage file may go: the least floor between obstacles, or none at all
    [Theory]
    [InlineData("""{ "kind": "door" }, { "kind": "floor", "length": 0.5 }, { "kind": "wall" }""")]
    [InlineData("""{ "kind": "glass" }, { "kind": "floor", "length": 0.5 }, { "kind": "wall" }""")]
    [InlineData("""{ "kind": "water" }, { "kind": "floor", "length": 0.5 }, { "kind": "door" }""")]
    [InlineData("""{ "kind": "door", "length": 0.2 }, { "kind": "wall", "length": 0.3 }, { "kind": "door", "length": 0.2 }""")]
    [InlineData("""{ "kind": "wall", "length": 0.3 }, { "kind": "door", "length": 0.2 }, { "kind": "wall", "length": 0.3 }""")]
    [InlineData("""{ "kind": "water", "length": 12 }, { "kind": "door" }, { "kind": "glass", "length": 12 }, { "kind": "wall" }""")]
    [InlineData("""{ "kind": "grill", "length": 0.5 }, { "kind": "door" }, { "kind": "grill", "length": 0.5 }""")]
    // standing on one short floor obstacle the character already reaches the door behind the next
    [InlineData("""{ "kind": "water", "length": 0.5 }, { "kind": "door" }, { "kind": "water", "length": 0.5 }, { "kind": "door" }""")]
    [InlineData("""{ "kind": "grill", "length": 0.5 }, { "kind": "door" }, { "kind": "grill", "length": 0.5 }, { "kind": "door" }""")]
    [InlineData("""{ "kind": "glass", "length": 1 }, { "kind": "grill", "length": 0.5 }, { "kind": "wall", "length": 0.3 }""")]
    [InlineData("""{ "kind": "glass", "length": 1 }, { "kind": "water", "length": 0.5 }, { "kind": "glass", "length": 1 }, { "kind": "grill", "length": 0.5 }""")]
    public void The_bot_clears_the_tightest_layouts_recovering_from_a_knock_back_by_changing_in_flight(string pieces)
    {
        // The index lists a single stage, so the layout under test is the one a fresh save starts
        // on.
        File.WriteAllText(Path.Combine(folder, "stages.json"), """{ "stages": [ "tight.json" ] }""");
        // With two dollar signs only doubled braces insert a value; the single ones stay as JSON.
        File.WriteAllText(Path.Combine(folder, "tight.json"),
            $$"""{ "name": "Tight", "pieces": [ { "kind": "floor", "length": 4 }, {{pieces}}, { "kind": "floor", "length": 3 }, { "kind": "goal" } ] }""");
        // The host is disposed when the method returns, before Dispose deletes the folder it
        // loaded its stages from.
        using var play = new PlayHost(stagesFolder: folder);
        AutoplayBot.Create(AutoplayMode.Right);

        // a bot knocked back and forth for ever never gets a result
        Assert.True(play.Host.RunUntil(() => play.Recorder.Results.Count == 1, 60 * 60));

        Assert.Equal(GameState.Clear, play.Recorder.Results[0].State);
        Assert.Empty(play.Errors);
    }
}
