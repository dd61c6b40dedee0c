/*
 * Pins down the executable's command line from two sides. Some tests run the whole program through
 * `ProgramRun.Of` and check exit code, stdout and stderr: 2 with a reason and the usage on stderr
 * for bad options, 0 with the usage on stdout for help. The others call `CommandLine.Parse`
 * directly and compare the options it returns, with a null error meaning success. One test starts
 * a `GameHost` to hold the scene names in the usage against those really registered.
 */
using Platform.Settings;

namespace Zandor.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The first string of each case is the reason without its "error: " prefix; the remaining
    /// strings become the arguments. `--frames --headless` counts as a missing value, while
    /// `--frames -3` is taken as a value and refused by the range check. 99999999999 does not fit a
    /// 32-bit integer and gets the same message as text. In the last case the line break in the
    /// option is shown as "?", which keeps the reason on one line. The lists of devices, languages
    /// and scenes are spelled out, so adding one means changing the text here.
    /// </summary>
    [Theory]
    [InlineData("unknown option --bogus", "--bogus")]
    [InlineData("unknown option headless", "headless")]
    [InlineData("unknown option --frames=5", "--frames=5")]
    [InlineData("option --frames needs a value", "--headless", "--frames")]
    [InlineData("option --frames needs a value", "--frames", "--headless")]
    [InlineData("option --frames needs a positive whole number, not \"abc\"", "--frames", "abc")]
    [InlineData("option --frames needs a positive whole number, not \"0\"", "--frames", "0")]
    [InlineData("option --frames needs a positive whole number, not \"-3\"", "--frames", "-3")]
    [InlineData("option --frames needs a positive whole number, not \"1.5\"", "--frames", "1.5")]
    [InlineData("option --frames needs a positive whole number, not \"99999999999\"", "--frames", "99999999999")]
    [InlineData("option --seconds needs a positive number of seconds, not \"NaN\"", "--seconds", "NaN")]
    [InlineData("option --seconds needs a positive number of seconds, not \"Infinity\"", "--seconds", "Infinity")]
    [InlineData("option --seconds needs a positive number of seconds, not \"0\"", "--seconds", "0")]
    [InlineData("option --data-dir needs a value", "--data-dir")]
    [InlineData("option --device needs a value", "--headless", "--device")]
    [InlineData("option --scene needs a value", "--scene")]
    [InlineData("option --screenshot needs a value", "--screenshot", "--frames", "3")]
    [InlineData("option --screenshot needs the window; leave out --headless", "--headless", "--screenshot", "shot.png")]
    [InlineData("option --fps needs a value", "--fps")]
    [InlineData("option --fps needs a whole number from 0 (uncapped) to 1000, not \"-1\"", "--fps", "-1")]
    [InlineData("option --fps needs a whole number from 0 (uncapped) to 1000, not \"1001\"", "--fps", "1001")]
    [InlineData("option --fps needs a whole number from 0 (uncapped) to 1000, not \"59.94\"", "--fps", "59.94")]
    [InlineData("option --fps needs the window; leave out --headless", "--headless", "--fps", "30")]
    [InlineData("option --ads needs a value", "--ads")]
    [InlineData("option --ads needs one of fill, nofill, showfail, not \"no-fill\"", "--ads", "no-fill")]
    [InlineData("option --bundle-server needs an http or https address, not \"ftp://host\"", "--bundle-server", "ftp://host")]
    [InlineData("option --consent needs one of ask, allow, deny, not \"yes\"", "--consent", "yes")]
    [InlineData("option --autoplay takes nothing or \"wrong\", not \"right\"", "--autoplay", "right")]
    [InlineData("option --stages needs a value", "--autoplay", "--stages")]
    [InlineData("option --stages needs a positive whole number, not \"0\"", "--stages", "0")]
    [InlineData("unknown device \"nokia\" (known: android, iphone, android-tall, tablet, iphone-ja)", "--headless", "--device", "nokia")]
    [InlineData("option --lang needs a value", "--lang")]
    [InlineData("unknown language \"fr\" (known: en, ja)", "--lang", "fr")]
    [InlineData("unknown scene \"Nowhere\" (known: Boot, MainGame, MainGameUi, CharacterTrack, Showcase, UiKit, Bundles, Samples, Samples.Record, Samples.Settings, Samples.MasterTable, Samples.Assets, Samples.Network)", "--headless", "--scene", "Nowhere")]
    [InlineData("option --data-dir needs a value, not a blank one", "--data-dir", "")]
    [InlineData("option --data-dir needs a value, not a blank one", "--headless", "--data-dir", " ")]
    [InlineData("option --device needs a value, not a blank one", "--device", "\t")]
    [InlineData("option --screenshot needs a value, not a blank one", "--screenshot", "  ")]
    [InlineData("option --scene needs a value, not a blank one", "--scene", "")]
    [InlineData("option --frames needs a value, not a blank one", "--frames", "")]
    [InlineData("unknown option --bad?option", "--bad\noption")]
    public void Bad_options_exit_2_with_a_one_line_reason_then_the_usage(string reason, params string[] args)
    {
        var run = ProgramRun.Of(args);

        Assert.Equal(2, run.ExitCode);
        // The reason and usage go to stderr only, so output piped from a refused run stays empty.
        Assert.Equal("", run.Out);
        Assert.Equal($"error: {reason}", run.ErrorLines[0]);
        // Everything after the first line must equal the usage, so a stack trace or a second
        // message would fail here.
        Assert.Equal(ProgramRun.Lines(CommandLine.Usage), run.ErrorLines[1..]);
    }

    [Fact]
    public void A_huge_value_is_echoed_shortened_on_one_line()
    {
        var huge = new string('x', 100_000);
        // Three routes by which user text reaches a message: as an unknown option, as a bad number
        // and as an unknown device.
        foreach (var args in new[] { new[] { huge }, ["--frames", huge], ["--headless", "--device", huge] })
        {
            var run = ProgramRun.Of(args);
            Assert.Equal(2, run.ExitCode);
            // The echo keeps the first `ShownLength` characters and then states the full length,
            // so the reader can tell that the value was cut.
            Assert.Contains($"{new string('x', CommandLine.ShownLength)}… (100000 characters)", run.ErrorLines[0]);
            // The limit covers the usage text too, so it has to stay well above the usage's own
            // length.
            Assert.True(run.Error.Length < 5_000, $"{run.Error.Length} characters on stderr");
        }
        // a cut never splits a character in two
        Assert.Equal(new string('a', 59) + "… (62 characters)", CommandLine.Shown(new string('a', 59) + "🎮x"));
    }

    /// <summary>
    /// In the third case `-h` wins over the unknown `--bogus` after it: the run exits 0 and reports
    /// no error.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames", "3", "-h", "--bogus")]
    public void Help_prints_the_usage_naming_every_device_and_scene_and_exits_0(params string[] args)
    {
        var run = ProgramRun.Of(args);

        Assert.Equal((0, ""), (run.ExitCode, run.Error));
        Assert.Equal(ProgramRun.Lines(CommandLine.Usage), run.OutLines);
        // The names are looked up from the live device list, so a new profile that the usage
        // leaves out fails here.
        Assert.All(Platform.Devices.DeviceProfiles.All, d => Assert.Contains(d.Name, run.Out));
        Assert.All(CommandLine.SceneNames, s => Assert.Contains(s, run.Out));
    }

    [Fact]
    public void The_scenes_the_usage_names_are_the_scenes_the_executable_registers()
    {
        // This test makes its own folder because the class has no shared one; the `finally`
        // removes it even when the assertion fails.
        var data = Directory.CreateTempSubdirectory("desktop-tests-").FullName;
        try
        {
            // The inner `using` ends the host before the folder is deleted, so none of its files
            // are still open by then.
            using (new Engine.GameHost(new Engine.GameHostOptions { DataDirectory = data, EchoLog = false }))
            {
                GameScenes.Register();
                // Both sides are sorted by ordinal value, so the order of registration does not
                // matter, but a name missing or extra on either side does.
                Assert.Equal(CommandLine.SceneNames.Order(StringComparer.Ordinal), Engine.Scenes.SceneManager.RegisteredNames.Order(StringComparer.Ordinal));
            }
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void Option_values_match_without_regard_to_case_and_keep_their_own_spelling()
    {
        // Each value is typed in a case that differs from the known spelling. What comes back is
        // the known spelling, not the typed one: "IPhone" gives "iphone" and "showcase" gives
        // "Showcase", so later lookups can compare exactly.
        var options = CommandLine.Parse(
            ["--ads", "NoFill", "--consent", "ALLOW", "--autoplay", "Wrong", "--device", "IPhone", "--scene", "showcase", "--lang", "JA"], out var error);

        Assert.Null(error);
        Assert.Equal(new CommandLine { Ads = AdMode.NoFill, Consent = "allow", Autoplay = AutoplayMode.Wrong, Device = "iphone", Scene = "Showcase", Language = "ja" }, options);
    }

    [Fact]
    public void Good_options_parse_into_their_values()
    {
        var options = CommandLine.Parse(
            ["--headless", "--frames", "600", "--seconds", "2.5", "--stats", "--data-dir", "/tmp/x y", "--device", "iphone"], out var error);

        Assert.Null(error);
        // The whole object is compared by value, so an option that also altered an unrelated
        // property would be caught. The path keeps its space because each argument arrives as one
        // string.
        Assert.Equal(new CommandLine { Headless = true, Frames = 600, Seconds = 2.5, Stats = true, DataDirectory = "/tmp/x y", Device = "iphone" }, options);
        // No arguments is a valid command line and gives the defaults, not an error.
        Assert.Equal(new CommandLine(), CommandLine.Parse([], out _));
        Assert.Equal(new CommandLine { Offline = true, Scene = "Showcase" }, CommandLine.Parse(["--offline", "--scene", "Showcase"], out _));
        // Zero is accepted here, meaning uncapped, although `--frames`, `--seconds` and `--stages`
        // refuse it.
        Assert.Equal(new CommandLine { FrameRate = 0 }, CommandLine.Parse(["--fps", "0"], out _));
        Assert.Equal(new CommandLine { FrameRate = 144, Stats = true }, CommandLine.Parse(["--fps", "144", "--stats"], out _));
    }

    /// <summary>
    /// Neither switch consumes the word after it: in the last case `--log` is followed by
    /// `--release` and both are set.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, false)]
    [InlineData(new[] { "--release" }, true, false)]
    [InlineData(new[] { "--log" }, false, true)]
    [InlineData(new[] { "--headless", "--log", "--release", "--frames", "3" }, true, true)]
    public void Release_and_log_are_switches(string[] args, bool release, bool log)
    {
        var options = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal((release, log), (options!.Release, options.Log));
    }

    [Fact]
    public void The_scene_and_screenshot_options_parse_into_their_values()
    {
        var options = CommandLine.Parse(["--scene", "Showcase", "--screenshot", "out/shot.png", "--frames", "120"], out var error);

        Assert.Null(error);
        Assert.Equal(new CommandLine { Scene = "Showcase", Screenshot = "out/shot.png", Frames = 120 }, options);
    }

    [Theory]
    [InlineData("fill", AdMode.Fill)]
    [InlineData("nofill", AdMode.NoFill)]
    [InlineData("showfail", AdMode.ShowFail)]
    public void The_ad_mode_is_named_in_lower_case(string text, AdMode mode)
    {
        Assert.Equal(mode, CommandLine.Parse(["--ads", text], out _)!.Ads);
        // Without `--ads` the mode stays null, so "not given" can be told apart from an explicit
        // `fill`.
        Assert.Null(CommandLine.Parse([], out _)!.Ads);
    }

    /// <summary>
    /// The mode after `--autoplay` is optional: at the end of the line, or before another option
    /// such as `--headless`, it falls back to `Right` and the next option is still read as an
    /// option. `--stages` parses in either order, and without `--autoplay` it leaves the mode null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, AutoplayMode.Right, null)]
    [InlineData(new[] { "--autoplay", "--headless" }, AutoplayMode.Right, null)]
    [InlineData(new[] { "--autoplay", "wrong", "--stages", "3" }, AutoplayMode.Wrong, 3)]
    [InlineData(new[] { "--stages", "10", "--autoplay" }, AutoplayMode.Right, 10)]
    [InlineData(new[] { "--stages", "1" }, null, 1)]
    public void Autoplay_takes_an_optional_mode_and_stages_a_count(string[] args, AutoplayMode? mode, int? stages)
    {
        var options = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal((mode, stages), (options!.Autoplay, options.Stages));
    }
}
