/*
 * Opens popups in a simulated host, plays scripted touches on them, and checks how they stack,
 * close and call back. The usual path is to read a popup from PopupManager.Instance, set
 * ClosedEvent, call Init, let the entrance finish with Settle, then tap a button. Closing runs the
 * event at once, but the popup's object goes only at the end of the frame, so tests run frames
 * before they check Exists or OpenCount.
 */
using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.UI;
using R3;

namespace Zandor.Tests.UI;

public sealed class PopupTests : IDisposable
{
    private readonly TestHost host = new();

    /// <summary>
    /// The field initializer has built the host before this body runs. The templates have to be in
    /// place before a test first reads PopupManager.Instance, because the manager is made from one
    /// of them.
    /// </summary>
    public PopupTests() => PopupTemplates.Register();

    public void Dispose() => host.Dispose();

    /// <summary>Lets the entrance finish, so the buttons stand where the player sees them.</summary>
    private void Settle() => host.RunFrames(20);

    /// <summary>
    /// The target is the button's centre at the moment of the call, so a popup that is still moving
    /// in needs Settle first. Three frames leave room for the press, the release and the removal of
    /// a closed popup.
    /// </summary>
    private void Tap(Button button, int finger = 0)
    {
        Input.Play(new ScriptedInput().Tap(Time.FrameCount, button.RectTransform.ScreenRect.Center, finger));
        host.RunFrames(3);
    }

    private static int OpenCount => PopupManager.Instance.popupHolderTr.ChildCount;

    [Fact]
    public void The_manager_is_made_once_from_its_template_and_outlives_scene_changes()
    {
        SceneManager.Register("Other", static _ => { });
        var manager = PopupManager.Instance;
        Assert.Same(manager, PopupManager.Instance);
        var popup = manager.OkPopup;
        popup.Init("still here");

        // The manager and its open popup must both survive this load, so the same references are
        // checked after it.
        SceneManager.LoadSceneAsync("Other");
        host.RunFrames(5);

        Assert.True(manager.Exists());
        Assert.True(popup.Exists());
        Assert.Same(manager, PopupManager.Instance);

        // Once the manager is really destroyed, the next read of Instance must build a new one
        // rather than return the dead reference.
        SceneObject.Destroy(manager.SceneObject);
        host.RunFrames(1);
        Assert.NotSame(manager, PopupManager.Instance);
        Assert.True(PopupManager.Instance.Exists());
    }

    [Fact]
    public void Every_read_opens_another_popup_as_the_last_child_of_the_holder()
    {
        // Reading the property creates a popup, so a test that needs the same one twice has to
        // keep it in a local.
        var first = PopupManager.Instance.OkPopup;
        var second = PopupManager.Instance.OkPopup;
        var third = PopupManager.Instance.YesNoPopup;

        Assert.NotSame(first, second);
        Assert.Equal(3, OpenCount);
        // Child indices start at zero, so the third popup opened is child 2, the last of three.
        Assert.Same(third.Transform, PopupManager.Instance.popupHolderTr.GetChild(2));
        Assert.Equal(Vector2.Zero, third.GetComponent<RectTransform>()!.OffsetMin);
    }

    [Fact]
    public void The_ok_popup_shows_its_message_and_its_button_closes_it_running_the_closed_event_once()
    {
        var popup = PopupManager.Instance.OkPopup;
        var closed = 0;
        popup.ClosedEvent = () => closed++;
        popup.Init("Stage cleared!");
        Settle();
        Assert.Equal("Stage cleared!", popup.messageText.Value);

        Tap(popup.closeButton);

        Assert.Equal(1, closed);
        Assert.False(popup.Exists());
        Assert.Equal(0, OpenCount);
    }

    [Fact]
    public void A_double_tap_on_the_close_button_closes_once()
    {
        var popup = PopupManager.Instance.OkPopup;
        var closed = 0;
        popup.ClosedEvent = () => closed++;
        popup.Init("twice?");
        Settle();
        // The position is read while the button still exists, because the last tap is played after
        // the popup has closed.
        var at = popup.closeButton.RectTransform.ScreenRect.Center;

        // two fingers lifting on the button in the same frame, then the mouse again a few frames on
        Input.Play(new ScriptedInput()
            .At(Time.FrameCount, InputEvent.Down(at, 1)).At(Time.FrameCount, InputEvent.Down(at, 2))
            .At(Time.FrameCount + 1, InputEvent.Up(at, 1)).At(Time.FrameCount + 1, InputEvent.Up(at, 2))
            .Tap(Time.FrameCount + 3, at));
        host.RunFrames(8);

        Assert.Equal(1, closed);
        Assert.False(popup.Exists());
    }

    [Fact]
    public void Yes_closes_the_popup_first_then_runs_the_callback_once_with_the_popup_closed()
    {
        var popup = PopupManager.Instance.YesNoPopup;
        // One shared list records both callbacks, so the final comparison checks their order as
        // well as their number.
        var calls = new List<string>();
        (bool EventCleared, bool ObjectStillThere)? seenInYes = null;
        popup.ClosedEvent = () => calls.Add("closed");
        popup.Init("Retry?", () =>
        {
            calls.Add("yes");
            // recorded here, asserted below: an assertion failing in here would only be logged
            seenInYes = (popup.ClosedEvent == null, popup.Exists());
        });
        Settle();
        var at = popup.yesButton.RectTransform.ScreenRect.Center;

        // Two fingers release on the button in the same frame, while the popup's object still
        // exists. The second release must not run the callback again.
        Input.Play(new ScriptedInput()
            .At(Time.FrameCount, InputEvent.Down(at, 1)).At(Time.FrameCount, InputEvent.Down(at, 2))
            .At(Time.FrameCount + 1, InputEvent.Up(at, 1)).At(Time.FrameCount + 1, InputEvent.Up(at, 2)));
        host.RunFrames(4);

        Assert.Equal(["closed", "yes"], calls);
        // inside the callback the popup is closed (its event cleared) and its object goes at the end of that frame
        Assert.Equal((true, true), seenInYes);
        Assert.False(popup.Exists());
    }

    [Fact]
    public void The_close_button_of_a_yes_no_popup_is_the_no_answer_and_runs_only_the_closed_event()
    {
        var popup = PopupManager.Instance.YesNoPopup;
        var calls = new List<string>();
        popup.ClosedEvent = () => calls.Add("closed");
        // The arguments are the message, the yes label, the no label and the yes callback, as the
        // text check below confirms.
        popup.Init("Quit?", "Sure", "Never", () => calls.Add("yes"));
        Settle();
        Assert.Equal(("Quit?", "Sure", "Never"), (popup.messageText.Value, popup.yesButtonText.Value, popup.noButtonText.Value));

        Tap(popup.closeButton);

        Assert.Equal(["closed"], calls);
        Assert.False(popup.Exists());
    }

    [Fact]
    public void The_two_argument_init_keeps_the_authored_labels_and_a_missing_callback_is_fine()
    {
        var popup = PopupManager.Instance.YesNoPopup;
        // A null callback must leave the yes button working: the tap still closes the popup.
        popup.Init("Go on?", null);
        Settle();
        Assert.Equal((PopupTemplates.YesLabel, PopupTemplates.NoLabel), (popup.yesButtonText.Value, popup.noButtonText.Value));

        Tap(popup.yesButton);
        Assert.False(popup.Exists());
    }

    [Fact]
    public void Init_again_replaces_the_yes_callback()
    {
        var popup = PopupManager.Instance.YesNoPopup;
        var calls = new List<string>();
        popup.Init("first", () => calls.Add("first"));
        // The second call overwrites the message and the callback instead of adding to them, so
        // one tap records only "second".
        popup.Init("second", () => calls.Add("second"));
        Settle();

        Tap(popup.yesButton);

        Assert.Equal(["second"], calls);
        Assert.Equal("second", popup.messageText.Value);
    }

    [Fact]
    public void Hide_from_code_twice_in_a_frame_runs_the_closed_event_once()
    {
        var popup = PopupManager.Instance.OkPopup;
        var closed = 0;
        popup.ClosedEvent = () => closed++;

        // No frame runs between the two calls, so the object is still there for the second one.
        // The event must nevertheless run just once.
        popup.Hide();
        popup.Hide();
        host.RunFrames(1);

        Assert.Equal(1, closed);
        Assert.False(popup.Exists());
    }

    [Fact]
    public void A_closed_event_that_throws_reaches_the_caller_and_the_popup_still_goes()
    {
        var popup = PopupManager.Instance.OkPopup;
        popup.ClosedEvent = () => throw new InvalidOperationException("callback failed");

        // The exception leaves through Hide itself, yet the object must still be gone one frame
        // later, so a failing callback cannot leave the popup on screen.
        Assert.Throws<InvalidOperationException>(popup.Hide);
        host.RunFrames(1);

        Assert.False(popup.Exists());
    }

    [Fact]
    public void DeleteAll_destroys_every_popup_without_running_a_closed_event()
    {
        var manager = PopupManager.Instance;
        var closed = 0;
        var ok = manager.OkPopup;
        ok.ClosedEvent = () => closed++;
        var yesNo = manager.YesNoPopup;
        yesNo.ClosedEvent = () => closed++;
        // The yes callback raises the same counter as both closed events, so a final count of zero
        // shows that none of the three ran.
        yesNo.Init("?", () => closed++);

        manager.DeleteAll();
        host.RunFrames(1);

        Assert.Equal(0, closed);
        Assert.False(ok.Exists());
        Assert.False(yesNo.Exists());
        Assert.Equal(0, OpenCount);
        Assert.True(manager.Exists());
    }

    [Fact]
    public void An_open_popup_takes_the_presses_meant_for_the_screen_behind_it()
    {
        var canvas = UiFactory.CreateCanvas("Screen", new Vector2(1080, 1920));
        var behind = UiFactory.CreateButton("Behind", canvas.Transform, "Behind");
        // The button fills its canvas, so its centre is a point that the open popup also covers.
        behind.RectTransform.Stretch();
        var pressed = 0;
        behind.OnClick.Subscribe(_ => pressed++);
        PopupManager.Instance.OkPopup.Init("modal");
        Settle();

        Tap(behind);

        Assert.Equal(0, pressed);
        Assert.True(EventSystem.IsPointerOverUi());
    }
}
