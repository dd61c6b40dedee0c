namespace Zandor.Desktop.Tests;

/// <summary>The executable, run with a broken setting: a required one stops the start with one line, an optional one is reported once in one line.</summary>
public sealed class StartFailureTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder inside the copy where the settings lie; it exists only after CopyOfProgram has
    /// run.
    /// </summary>
    private string Resources => Path.Combine(root, "program", "content", "Resources");

    /// <summary>
    /// Each row is the resource name without ".json", the contents to write and a text the error
    /// line must contain. Null contents mean that the file is deleted, while an empty string leaves
    /// an empty file, and the two give different messages. The key "fifteen-chars!!" is 15
    /// characters long, one below the least length, so it tests the limit itself.
    /// </summary>
    public static TheoryData<string, string?, string> BrokenRequiredSettings() => new()
    {
        { "Nimbo.Basic.Config", """{ "isDebugMode": tr""", "invalid JSON literal" },
        { "Nimbo.Basic.Config", "", "does not contain any JSON tokens" },
        { "Nimbo.Basic.Config", null, "required in every build" },
        { "Nimbo.Basic.Config", """{ "isDebugMode": "yes" }""", "Path: $.isDebugMode" },
        { "Nimbo.Basic.Config", "null", "holds null" },
        { "Nimbo.Basic.Config", """{ "encryptHashKey": null }""", "'encryptHashKey'" },
        { "Nimbo.Basic.Config", """{ "encryptHashKey": "fifteen-chars!!" }""", "has 15 characters; at least 16 are needed" },
        { "Zandor.Ads.Config", "[", "not a valid AdsConfig" },
        { "Zandor.Ads.Config", null, "there is no file" },
        { "Zandor.Define.Config", """{ "iosStoreUrl": 3 }""", "Path: $.iosStoreUrl" },
        { "Nimbo.Plugin.Config", null, "there is no file" },
    };

    [Theory]
    [MemberData(nameof(BrokenRequiredSettings))]
    public void A_broken_required_setting_fails_the_start_with_one_line_naming_the_file(string resource, string? contents, string problem)
    {
        // The copy has to come first, since the lines below change or delete a file inside it.
        var program = ExecutableRun.CopyOfProgram(Path.Combine(root, "program"));
        var file = Path.Combine(Resources, resource + ".json");
        if (contents == null) File.Delete(file);
        else File.WriteAllText(file, contents);

        using var run = ExecutableRun.StartIn(program, "--headless", "--frames", "600", "--data-dir", Path.Combine(root, "data"));

        Assert.Equal(1, run.WaitForExit());
        // Lines that start with '[' come from the engine's console. What is left is the program's
        // own output, and it must be one line.
        var line = Assert.Single(run.ErrorLines, l => !l.StartsWith('['));
        Assert.StartsWith("error: ", line);
        Assert.Contains(resource, line);
        Assert.Contains(problem, line);
        // No exception text may reach the user, and no load of the Boot scene shows that the start
        // stopped before the game began.
        Assert.DoesNotContain(run.ErrorLines, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("Scene \"Boot\" loaded", StringComparison.Ordinal));
        Assert.Empty(run.OutLines);
    }

    [WindowFact]
    public void In_the_window_too_a_broken_stage_file_fails_the_start_with_one_line_naming_it()
    {
        // the window opens before the stages are read: it must close again without a frame
        var program = ExecutableRun.CopyOfProgram(Path.Combine(root, "program"));
        // The JSON itself is valid and only the "pieces" are missing, so this tests the check of
        // the stage's content and not the parser.
        File.WriteAllText(Path.Combine(root, "program", "content", "Stages", "stage03.json"), """{ "name": "No Track" }""");

        using var run = ExecutableRun.StartIn(program, "--frames", "600", "--data-dir", Path.Combine(root, "data"));

        Assert.Equal(1, run.WaitForExit());
        var line = Assert.Single(run.ErrorLines, l => !l.StartsWith('['));
        Assert.Equal("error: Stage file \"stage03.json\": the stage has no \"pieces\".", line);
        Assert.DoesNotContain(run.ErrorLines, l => l.Contains("Scene \"Boot\" loaded", StringComparison.Ordinal));
        Assert.Empty(run.OutLines);
    }

    /// <summary>
    /// Three kinds of damage: a section that is null, a value of the wrong type and JSON that
    /// breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{ "ads": null }""")]
    [InlineData("""{ "ads": { "loadSeconds": "soon" } }""")]
    [InlineData("""{ "consent": """)]
    public void Broken_stand_in_settings_are_reported_once_and_the_game_plays_on_defaults(string contents)
    {
        var program = ExecutableRun.CopyOfProgram(Path.Combine(root, "program"));
        File.WriteAllText(Path.Combine(Resources, "Platform.Settings.json"), contents);

        using var run = ExecutableRun.StartIn(program, "--headless", "--autoplay", "--stages", "1", "--data-dir", Path.Combine(root, "data"));

        Assert.Equal(0, run.WaitForExit());
        // Single, on the file's name, is what proves "once": a second report from another reader
        // of the settings would fail it.
        var warning = Assert.Single(run.ErrorLines, l => l.Contains("Platform.Settings", StringComparison.Ordinal));
        Assert.EndsWith("the phone-service stand-ins use their default settings.", warning);
        Assert.StartsWith("stage 1: Clear in ", Assert.Single(run.OutLines));
    }

    /// <summary>
    /// Rows are read as in BrokenRequiredSettings, with null for a deleted file. They cover broken
    /// JSON, an unknown name for an enumerated value and a missing file.
    /// </summary>
    public static TheoryData<string, string?, string> BrokenFrameworkSettings() => new()
    {
        { "Nimbo.Network.Config", """{ "isConnectServer": true, "networkType": """, "is not a valid NetworkConfig" },
        { "Nimbo.Network.Config", """{ "networkType": "Nowhere" }""", "Path: $.networkType" },
        { "Nimbo.Network.Config", null, "There is no Nimbo.Network.Config.json" },
        { "Nimbo.AssetBundle.Config", "[", "is not a valid AssetBundleConfig" },
        { "Nimbo.AssetBundle.Config", """{ "loadType": "Nowhere" }""", "Path: $.loadType" },
    };

    [Theory]
    [MemberData(nameof(BrokenFrameworkSettings))]
    public void A_broken_network_or_bundle_setting_is_told_in_one_line_naming_the_file_and_the_game_plays_on(string resource, string? contents, string problem)
    {
        var program = ExecutableRun.CopyOfProgram(Path.Combine(root, "program"));
        var file = Path.Combine(Resources, resource + ".json");
        if (contents == null) File.Delete(file);
        else File.WriteAllText(file, contents);

        using var run = ExecutableRun.StartIn(program, "--headless", "--autoplay", "--stages", "1", "--data-dir", Path.Combine(root, "data"));

        Assert.Equal(0, run.WaitForExit());
        // The line is looked up by the resource name and not by a missing '[' as for required
        // settings, since this report carries the console's "Error: " label. Single again allows
        // one mention of the file in the whole run.
        var line = Assert.Single(run.ErrorLines, l => l.Contains(resource, StringComparison.Ordinal));
        Assert.Contains("Error: ", line);
        Assert.Contains(problem, line);
        // A line beginning with "at " would be a stack trace, which must not follow the one-line
        // report.
        Assert.DoesNotContain(run.ErrorLines, l => l.Contains("Exception", StringComparison.Ordinal) || l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.StartsWith("stage 1: Clear in ", Assert.Single(run.OutLines));
    }

    /// <summary>
    /// The run is disposed at the end of each test method, before this deletes the folder with the
    /// program copy. A folder that still can't be removed is left behind and doesn't fail the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
