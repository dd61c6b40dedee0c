/*
 * Checks the stage data from two sides: the shipped stages and stage folders made to fail. The
 * shipped-stage tests call StageLibrary.Load() first and then read StageLibrary.Layouts, measuring
 * the difficulty curve with Obstacles and ShortestGap. The failure tests write a small folder of
 * JSON through Folder, pass it to Load(folder) and expect a StageDataException that carries the
 * faulty file's name and a readable reason. Folder records each directory it makes in a list,
 * which Dispose empties from disk after the test.
 */
using Engine;

namespace Zandor.Tests.Field;

public sealed class StageLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this list holds just the
    /// folders of the case that is running.
    /// </summary>
    private readonly List<string> folders = [];

    public void Dispose()
    {
        foreach (var folder in folders) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Ties three views of a stage together: the template Load returns, the layout it was read from
    /// and the field it becomes when instantiated. Counts taken from the layout must match what the
    /// field holds after Initialize.
    /// </summary>
    [Fact]
    public void Every_shipped_stage_loads_builds_and_is_registered_in_play_order()
    {
        using var host = new TestHost();
        var fields = StageLibrary.Load();

        // StagePlayTests indexes stages 1 to 30 of the same list, so fewer than 30 would break its
        // cases too.
        Assert.True(fields.Count >= 30, $"{fields.Count} stages");
        // Names are numbered from 1 with two digits, such as Stages/stage01, and must run without
        // a gap in list order.
        Assert.Equal(Enumerable.Range(1, fields.Count).Select(i => $"Stages/stage{i:00}"), fields.Select(t => t.Name));
        var kinds = new HashSet<TrackPieceKind>();
        var items = new HashSet<MaterialType>();
        // The pairing is by position, so it relies on Load's result and Layouts being in the same
        // order.
        foreach (var (template, layout) in fields.Zip(StageLibrary.Layouts))
        {
            // Looking the template up by name must give the same instance, not merely an equal
            // one.
            Assert.Same(template, Resources.LoadTemplate(template.Name));
            var field = template.Instantiate().GetComponent<FieldController>()!;
            field.Initialize();
            // The goal counts as an obstacle here because field.Obstacles holds it too, as its
            // last entry. The Obstacles helper below leaves it out.
            var obstacles = layout.Pieces.Count(p => p.Kind != TrackPieceKind.Floor);
            Assert.Equal(obstacles, field.Obstacles.Count);
            Assert.Equal(layout.Pieces.Sum(p => p.Items.Count), field.itemsTr.ChildCount);
            Assert.IsType<GoalObstacleController>(field.Obstacles[^1]);
            // a stage takes roughly 20 to 60 s at the walking speed
            Assert.InRange(layout.Length / PlayerTemplate.WalkSpeed, 20f, 60f);
            kinds.UnionWith(layout.Pieces.Select(p => p.Kind));
            items.UnionWith(layout.Pieces.SelectMany(p => p.Items).Select(i => i.Material));
            SceneObject.Destroy(field.SceneObject);
        }
        // Both sides are in ascending enum order, so equality means that each piece kind appears
        // in at least one shipped stage. A new kind fails here until a stage uses it.
        Assert.Equal(Enum.GetValues<TrackPieceKind>(), kinds.Order());
        Assert.Equal([MaterialType.Slime, MaterialType.Metal], items.Order());
    }

    [Fact]
    public void The_first_stage_teaches_one_kind_of_obstacle_and_later_ones_combine_them_with_shorter_gaps()
    {
        using var host = new TestHost();
        StageLibrary.Load();
        var layouts = StageLibrary.Layouts;

        // A single kind may appear many times in the first stage; Distinct reduces the repeats to
        // one Wall.
        Assert.Equal([TrackPieceKind.Wall], Obstacles(layouts[0]).Distinct());
        Assert.True(Obstacles(layouts[^1]).Distinct().Count() >= 5);
        Assert.True(ShortestGap(layouts[0]) >= 5, "room to learn in the first stage");
        Assert.True(ShortestGap(layouts[^1]) < 2, "quick changes by the last");
    }

    [Fact]
    public void Every_stage_has_a_layout_and_a_name_of_its_own()
    {
        using var host = new TestHost();
        StageLibrary.Load();
        var layouts = StageLibrary.Layouts;

        // Each layout is reduced to a text of its kinds and lengths in order, such as "Floor:4
        // Wall:1 Goal:0". Two stages that differ just in their items therefore count as the same.
        Assert.Equal(layouts.Count, layouts.Select(l => string.Join(" ", l.Pieces.Select(p => $"{p.Kind}:{p.Length}"))).Distinct().Count());
        Assert.Equal(layouts.Count, layouts.Select(l => l.Name).Distinct().Count());
    }

    [Fact]
    public void The_ramp_packs_more_obstacles_into_less_floor_with_calmer_stages_between()
    {
        using var host = new TestHost();
        StageLibrary.Load();
        var layouts = StageLibrary.Layouts;
        // Obstacles per unit of track, without the goal: 10 obstacles on a track of 50 give 0.2.
        static float Density(StageLayout l) => Obstacles(l).Count() / l.Length;

        // Averages over five stages at each end let single stages vary without upsetting the
        // trend.
        Assert.True(layouts.TakeLast(5).Average(Density) > 2 * layouts.Take(5).Average(Density), "more obstacles a unit by the end");
        Assert.True(layouts.TakeLast(5).Average(ShortestGap) < layouts.Take(5).Average(ShortestGap) / 2, "less floor between changes by the end");
        // a calm stage: its shortest floor is several times the stage before it
        var breathers = layouts.Skip(1).Where((l, i) => ShortestGap(l) >= 3 * ShortestGap(layouts[i])).Count();
        // Skip(1) shifts the index by one, so layouts[i] is the stage just before l. A shortest
        // gap of 1 followed by one of 3 counts as a breather, while 1 followed by 2.9 does not.
        Assert.True(breathers >= 3, $"{breathers} calmer stages");
    }

    /// <summary>
    /// Each row is a label, the stage text and a fragment the message must contain. Piece and item
    /// numbers in the messages start at 1, so a fault in the second array entry is reported as
    /// piece 2.
    /// </summary>
    public static TheoryData<string, string, string> BrokenStages => new()
    {
        { "not json", "{ name: ", "not a valid stage" },
        { "no name", """{ "pieces": [ { "kind": "floor", "length": 4 }, { "kind": "goal" } ] }""", "no \"name\"" },
        { "no pieces", """{ "name": "x", "pieces": [] }""", "no \"pieces\"" },
        { "unknown kind", """{ "name": "x", "pieces": [ { "kind": "floor", "length": 4 }, { "kind": "lava" }, { "kind": "goal" } ] }""", "piece 2 has the unknown kind \"lava\"" },
        { "misspelt field", """{ "name": "x", "pieces": [ { "kind": "floor", "lenght": 4 }, { "kind": "goal" } ] }""", "lenght" },
        { "floor without length", """{ "name": "x", "pieces": [ { "kind": "floor" }, { "kind": "goal" } ] }""", "piece 1 (floor) needs a \"length\"" },
        { "length out of range", """{ "name": "x", "pieces": [ { "kind": "floor", "length": 4 }, { "kind": "wall", "length": 9 }, { "kind": "goal" } ] }""", "piece 2 (wall) has length 9, outside 0.3 to 2" },
        { "negative length", """{ "name": "x", "pieces": [ { "kind": "floor", "length": -4 }, { "kind": "goal" } ] }""", "length -4" },
        { "short start", """{ "name": "x", "pieces": [ { "kind": "floor", "length": 1 }, { "kind": "goal" } ] }""", "piece 1 must be a floor of at least 3" },
        { "starts on an obstacle", """{ "name": "x", "pieces": [ { "kind": "glass" }, { "kind": "goal" } ] }""", "piece 1 must be a floor" },
        { "no goal", """{ "name": "x", "pieces": [ { "kind": "floor", "length": 4 } ] }""", "the last piece must be the one \"goal\"" },
        { "goal not last", """{ "name": "x", "pieces": [ { "kind": "floor", "length": 4 }, { "kind": "goal" }, { "kind": "floor", "length": 4 } ] }""", "found 1 goal pieces, last piece \"floor\"" },
        { "two goals", """{ "name": "x", "pieces": [ { "kind": "floor", "length": 4 }, { "kind": "goal" }, { "kind": "goal" } ] }""", "found 2 goal pieces" },
        { "item material", """{ "name": "x", "pieces": [ { "kind": "floor", "length": 4, "items": [ { "material": "wood", "at": 1 } ] }, { "kind": "goal" } ] }""", "piece 1 (floor), item 1 has the material \"wood\"" },
        { "item off the piece", """{ "name": "x", "pieces": [ { "kind": "floor", "length": 4, "items": [ { "material": "slime", "at": 5 } ] }, { "kind": "goal" } ] }""", "item 1 is at 5, outside the piece's 0 to 4" },
        { "item off the track", """{ "name": "x", "pieces": [ { "kind": "floor", "length": 4, "items": [ { "material": "metal", "at": 1, "x": 3 } ] }, { "kind": "goal" } ] }""", "item 1 has x 3" },
        { "item without place", """{ "name": "x", "pieces": [ { "kind": "floor", "length": 4, "items": [ { "material": "metal" } ] }, { "kind": "goal" } ] }""", "needs an \"at\"" },
        { "null", "null", "holds null" },
    };

    /// <summary>
    /// The label is discarded by the test and serves to tell the cases apart in the results.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenStages))]
    public void A_broken_stage_file_fails_the_start_naming_the_file_and_the_fault(string _, string json, string problem)
    {
        using var host = new TestHost();
        // A valid stage is listed before the broken one, so the error has to name the file at
        // fault rather than the first file or the list.
        var folder = Folder(("stages.json", """{ "stages": [ "good.json", "broken.json" ] }"""),
            ("good.json", """{ "name": "Good", "pieces": [ { "kind": "floor", "length": 4 }, { "kind": "goal" } ] }"""),
            ("broken.json", json));

        var e = Assert.Throws<StageDataException>(() => StageLibrary.Load(folder));

        Assert.Equal("broken.json", e.FileName);
        Assert.StartsWith("Stage file \"broken.json\": ", e.Message);
        Assert.Contains(problem, e.Message);
        // One bad stage fails the whole load, even though good.json was valid.
        Assert.False(StageLibrary.IsLoaded);
    }

    /// <summary>
    /// The stage has a start floor and a goal besides the repeated floors, so 401 floors make 403
    /// pieces. Two floors of 300 items make 600 items. With floors of 100, the start's 4 plus 20
    /// floors reach 2004 at piece 21, just past 2000. The 10,000 floors take about 490,000 bytes,
    /// so the size limit is met before the piece limit.
    /// </summary>
    [Theory]
    [InlineData(1_000_000, 0, 1, "bytes long; a stage file may be at most 262144")]
    [InlineData(10_000, 0, 1, "bytes long")]
    [InlineData(401, 0, 1, "the stage has 403 pieces; at most 400 are allowed")]
    [InlineData(2, 300, 1, "the stage has 600 items; at most 400 are allowed")]
    [InlineData(25, 0, 100, "the track is longer than 2000 by piece 21")]
    public void A_stage_over_the_limits_is_refused_before_it_is_built_and_names_the_file(int floors, int itemsPerFloor, int floorLength, string problem)
    {
        using var host = new TestHost();
        var item = """{ "material": "slime", "at": 0.5 }""";
        // With two dollar signs, doubled braces insert a value and single braces stay as JSON. The
        // items sit at 0.5, inside even a floor of length 1, so their position cannot be the fault
        // reported.
        var floor = $$"""{ "kind": "floor", "length": {{floorLength}}, "items": [ {{string.Join(", ", Enumerable.Repeat(item, itemsPerFloor))}} ] }""";
        var stage = $$"""{ "name": "Huge", "pieces": [ { "kind": "floor", "length": 4 }, {{string.Join(", ", Enumerable.Repeat(floor, floors))}}, { "kind": "goal" } ] }""";
        var folder = Folder(("stages.json", """{ "stages": [ "huge.json" ] }"""), ("huge.json", stage));

        // The count starts after the stage text is built and written, so the test's own large
        // strings are left out. It covers the current thread alone.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<StageDataException>(() => StageLibrary.Load(folder));
        // The difference is taken before the assertions so that their allocations do not add to
        // it.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal("huge.json", e.FileName);
        Assert.Contains(problem, e.Message);
        // refused from the file's size or its counts, never by building what it holds
        Assert.True(allocated < 4_000_000, $"{allocated} bytes allocated to refuse it");
    }

    /// <summary>
    /// A fault in the list is reported against stages.json, while a listed file that is absent is
    /// reported under its own name. A null list means that no stages.json is written, which differs
    /// from a list with no entries.
    /// </summary>
    [Theory]
    [InlineData(null, "stages.json", "the list of stages does not exist")]
    [InlineData("""{ "stages": [] }""", "stages.json", "lists no \"stages\"")]
    [InlineData("""{ "stages": [ "../secret.json" ] }""", "stages.json", "is not the name of a .json file")]
    [InlineData("""{ "stages": [ "a.json", "a.json" ] }""", "stages.json", "listed more than once")]
    [InlineData("""{ "stages": [ "missing.json" ] }""", "missing.json", "the file does not exist")]
    public void A_broken_or_missing_list_or_listed_file_is_named(string? list, string file, string problem)
    {
        using var host = new TestHost();
        var folder = list == null ? Folder() : Folder(("stages.json", list));

        var e = Assert.Throws<StageDataException>(() => StageLibrary.Load(folder));

        Assert.Equal(file, e.FileName);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Floors and the goal are left out, so the result is the sequence of obstacles the player must
    /// react to, repeats included.
    /// </summary>
    private static IEnumerable<TrackPieceKind> Obstacles(StageLayout layout) =>
        layout.Pieces.Select(p => p.Kind).Where(k => k is not (TrackPieceKind.Floor or TrackPieceKind.Goal));

    /// <summary>
    /// The opening floor at index 0 is skipped because it is the run-up, not a gap between changes.
    /// Floors of 4, 2 and 1.5 give 1.5. Min throws if the layout has no floor after the first
    /// piece.
    /// </summary>
    private static float ShortestGap(StageLayout layout) =>
        layout.Pieces.Where((p, i) => p.Kind == TrackPieceKind.Floor && i > 0).Min(p => p.Length);

    /// <summary>
    /// Makes a new temporary directory per call and returns its path. With no arguments the
    /// directory stays empty, which the missing-list case needs.
    /// </summary>
    private string Folder(params (string Name, string Text)[] files)
    {
        var folder = Directory.CreateTempSubdirectory("zandor-stages-").FullName;
        // Recorded before the files are written, so the directory is still deleted if a write
        // fails.
        folders.Add(folder);
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(folder, name), text);
        return folder;
    }
}
