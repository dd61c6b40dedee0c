/*
 * Drives the debug menu as a user would and checks what reaches the setters. Tests add groups and
 * rows with getter and setter lambdas, act through toggles, typed text or taps, and compare the
 * recorded writes in order. Rows do their work while the host runs frames, so actions are followed
 * by RunFrames, directly or inside Type and Tap. Errors logged at any point are gathered in one
 * list, which Dispose requires to be empty.
 */
using System.Globalization;
using Engine;
using Engine.Scenes;
using Engine.UI;
using Nimbo;

namespace Zandor.Tests.DevTools;

public sealed class DebugMenuTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly List<string> errors = [];

    public DebugMenuTests()
    {
        Debug.Logged += e =>
        {
            if (e.Level >= LogLevel.Error) errors.Add(e.Message);
        };
        GameTemplates.Register();
    }

    private static DebugMenuBase Menu() => DebugMenuBase.Show();

    /// <summary>
    /// Enters the whole text at once between activating and deactivating the field, so the row
    /// meets it as one finished edit, then runs a frame for the row to react.
    /// </summary>
    private void Type(InputField field, string text)
    {
        field.ActivateInputField();
        field.SetValueWithoutNotify(text);
        field.DeactivateInputField();
        host.RunFrames(1);
    }

    [Fact]
    public void A_second_show_makes_no_second_menu_and_shows_the_hidden_one_again()
    {
        var menu = Menu();
        menu.Hide();
        host.RunFrames(1);

        Assert.Same(menu, Menu());
        Assert.True(menu.SceneObject.ActiveSelf);
        // Looks through the root objects of the scene that holds the menu, so a second menu would
        // be found even if Show returned the first.
        Assert.Single(SceneManager.SurvivorScene.RootObjects, o => o.GetComponent<DebugMenu>() != null);
        Assert.IsType<DebugMenu>(menu);
    }

    [Fact]
    public void A_row_starting_from_its_getter_writes_that_value_first_also_a_toggle_that_starts_on()
    {
        var menu = Menu();
        var group = menu.AddGroup("Tuning");
        var (flag, level, speed) = (true, 7, 2.5f);
        var written = new List<string>();
        menu.AddBoolContent(group, "Fog", () => flag, v => written.Add($"fog {v}"));
        menu.AddIntContent(group, "Level", () => level, v => written.Add($"level {v}"), 0, 10);
        menu.AddFloatContent(group, "Speed", () => speed, v => written.Add(string.Create(CultureInfo.InvariantCulture, $"speed {v}")), 0, 5);
        host.RunFrames(2);

        // Nobody has touched a control: each setter got its getter's value exactly once, in the
        // order the rows were added.
        Assert.Equal(["fog True", "level 7", "speed 2.5"], written);
        // Rows keep the order in which they were added, and the casts below rely on it.
        var rows = menu.Groups[group];
        Assert.True(((DebugMenuBoolContent)rows[0]).toggle!.IsOn);
        Assert.Equal("7", ((DebugMenuIntContent)rows[1]).inputField!.Value);
        Assert.Equal("2.5000", ((DebugMenuFloatContent)rows[2]).inputField!.Value);
        Assert.Equal("  Fog", rows[0].label!.Value);
    }

    [Fact]
    public void A_getter_outside_the_range_widens_the_slider_and_typed_values_are_clamped_once_before_the_setter()
    {
        var menu = Menu();
        var group = menu.AddGroup("Tuning");
        var written = new List<int>();
        // The getter's 150 lies above the maximum of 100, so the slider must run from 0 to 150
        // instead of cutting the value down.
        menu.AddIntContent(group, "Wide", () => 150, _ => { }, 0, 100);
        menu.AddIntContent(group, "Level", () => 50, written.Add, 0, 100);
        host.RunFrames(1);
        var wide = (DebugMenuIntContent)menu.Groups[group][0];
        var row = (DebugMenuIntContent)menu.Groups[group][1];
        Assert.Equal((0f, 150f), (wide.slider!.MinValue, wide.slider.MaxValue));

        Type(row.inputField!, "400");
        host.RunFrames(2);
        // 400 reaches the setter as 100, and only once, although both the field and the slider are
        // brought to 100 afterwards.
        Assert.Equal([50, 100], written);
        Assert.Equal(("100", 100f), (row.inputField!.Value, row.slider!.Value));
        // Not a whole number, so the field goes back to 100. The final list shows that no write
        // came of it.
        Type(row.inputField!, "12x");
        host.RunFrames(2);
        Assert.Equal("100", row.inputField!.Value);
        Type(row.inputField!, "-3");

        // -3 is raised to the minimum of 0.
        Assert.Equal([50, 100, 0], written);
    }

    /// <summary>
    /// 1e40 is a valid number but beyond the float range of about 3.4e38, so it would become
    /// infinity. "1,5" must be refused too; a parser that allows group separators would read it as
    /// 15.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1e40")]
    [InlineData("1,5")]
    public void A_float_field_turns_away_text_that_is_not_a_finite_number_and_restores_the_value(string typed)
    {
        var menu = Menu();
        var group = menu.AddGroup("Tuning");
        var written = new List<float>();
        menu.AddFloatContent(group, "Speed", () => 1.25f, written.Add, 0, 5);
        host.RunFrames(1);
        var row = (DebugMenuFloatContent)menu.Groups[group][0];

        Type(row.inputField!, typed);
        host.RunFrames(1);

        // The only write is the starting value; the refused text causes none.
        Assert.Equal([1.25f], written);
        Assert.Equal("1.2500", row.inputField!.Value);
    }

    [Fact]
    public void A_float_field_reads_a_point_as_the_decimal_separator_in_any_language_setting()
    {
        var culture = CultureInfo.CurrentCulture;
        // German uses the point to group digits, so a parse in this culture would read "2.5" as
        // 25, which the range would cut to 5.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var menu = Menu();
            var group = menu.AddGroup("Tuning");
            var written = new List<float>();
            menu.AddFloatContent(group, "Speed", () => 1f, written.Add, 0, 5);
            host.RunFrames(1);
            var row = (DebugMenuFloatContent)menu.Groups[group][0];

            Type(row.inputField!, "2.5");

            Assert.Equal([1f, 2.5f], written);
            Assert.Equal("2.5000", row.inputField!.Value);
        }
        finally
        {
            // Put back even when an assertion throws, so that German formatting does not leak into
            // later tests.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Reset_writes_the_starting_values_back_and_destroying_the_menu_does_too()
    {
        var menu = Menu();
        var group = menu.AddGroup("Tuning");
        var flag = false;
        var written = new List<bool>();
        // The setter changes what the getter returns, so by the time of the reset the getter says
        // true. Writing false therefore needs the starting value to have been remembered.
        menu.AddBoolContent(group, "Fog", () => flag, v =>
        {
            flag = v;
            written.Add(v);
        });
        host.RunFrames(1);
        var row = (DebugMenuBoolContent)menu.Groups[group][0];
        row.toggle!.IsOn = true;
        host.RunFrames(1);
        Assert.True(flag);

        menu.ResetValue();
        host.RunFrames(1);
        Assert.Equal((false, false), (flag, row.toggle.IsOn));

        // Switched on again so that destroying the menu has something to undo.
        row.toggle.IsOn = true;
        host.RunFrames(1);
        SceneObject.Destroy(menu.SceneObject);
        host.RunFrames(1);
        Assert.False(flag);
        Assert.Null(DebugMenuBase.Instance);
        // In order: false at the start, true from the toggle, two writes of false around the
        // reset, true from the second toggle and false from the destroy.
        Assert.Equal([false, true, false, false, true, false], written);
    }

    [Fact]
    public void A_header_click_folds_and_unfolds_its_rows_and_a_button_row_runs_its_action_on_each_click()
    {
        var menu = Menu();
        var group = menu.AddGroup("Actions");
        var clicks = 0;
        menu.AddButtonContent(group, "Go", () => clicks++);
        menu.AddButtonContent(group, "Also", () => { });
        host.RunFrames(2);
        var header = menu.GetComponentsInChildren<DebugMenuHeader>().Single();
        var rows = menu.Groups[group];
        Assert.Equal("■Actions", header.label!.Value);

        Tap(((DebugMenuButtonContent)rows[0]).button!);
        Tap(((DebugMenuButtonContent)rows[0]).button!);
        Tap(header.button!);
        // Folding deactivates the rows' objects but leaves the rows in the group, so the same list
        // can be checked again after unfolding.
        Assert.All(rows, r => Assert.False(r.SceneObject.ActiveSelf));
        Tap(header.button!);

        Assert.All(rows, r => Assert.True(r.SceneObject.ActiveSelf));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void The_close_button_hides_the_menu_and_keys_must_match_their_groups()
    {
        var menu = Menu();
        var group = menu.AddGroup("Tuning");
        host.RunFrames(1);

        Assert.Throws<ArgumentException>(() => menu.AddGroup("Tuning"));
        Assert.Throws<KeyNotFoundException>(() => menu.AddBoolContent("Missing", "x", () => true, _ => { }));
        // The two refused calls left nothing behind: still one header, and no row in the group.
        Assert.Single(menu.GetComponentsInChildren<DebugMenuHeader>());
        Assert.Empty(menu.Groups[group]);
        Tap(menu.closeButton!);
        Assert.False(menu.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Scripts a tap at the current frame on the control's centre, then runs three frames for it to
    /// play out. The position is read once at the call, so the control must already be laid out.
    /// </summary>
    private void Tap(Selectable control)
    {
        Input.Play(new ScriptedInput().Tap(Time.FrameCount, control.RectTransform.ScreenRect.Center));
        host.RunFrames(3);
    }

    public void Dispose()
    {
        // Disposed before the check, so errors logged during shutdown count as well; an assertion
        // that fails here fails the test that just ran.
        host.Dispose();
        Assert.Empty(errors);
    }
}
