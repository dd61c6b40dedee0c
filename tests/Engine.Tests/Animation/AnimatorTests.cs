/*
 * Drives the animator from the outside: each test builds an AnimatorController of states,
 * transitions, parameters and events, hands it to an Animator through Make, then steps the host
 * and reads CurrentStateInfo. Time passes only when a test calls Host.RunFrames, in frames of 1/60
 * s, or Host.Tick with a chosen length, so expected states and normalized times follow from
 * counting frames. The order matters: a controller has to be complete before Make, because
 * assigning it checks it and fixes it. Small private components on the same object count the
 * animation events that reach them.
 */
using Engine.Animation;
using Engine.Testing;
using Engine.Tests.Support;
using R3;

namespace Engine.Tests.Animation;

public class AnimatorTests : EngineTest
{
    /// <summary>
    /// Receives animation events by method name and counts them, so a test can compare the number
    /// of calls with the number of passes over an event's time.
    /// </summary>
    private sealed class Feet : Component
    {
        public int Steps;
        public int Lands;

        /// <summary>
        /// Private, yet the tests expect its count to rise, so the lookup of event methods has to
        /// include non-public ones.
        /// </summary>
        private void Step() => Steps++;

        public void Land() => Lands++;
    }

    /// <summary>
    /// A second component type with a method of the same name. If an event stopped at the first
    /// component that handles it, one of the two counts would stay at 0.
    /// </summary>
    private sealed class OtherListener : Component
    {
        public int Steps;

        public void Step() => Steps++;
    }

    /// <summary>
    /// Puts an animator on a new object of its own and gives it the controller. The assignment
    /// starts the default state, so CurrentStateInfo can be read before a frame has run. It also
    /// closes the controller to changes, so states and events must be added before this call.
    /// </summary>
    private static Animator Make(AnimatorController controller, string name = "model")
    {
        var animator = new SceneObject(name).AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>Idle ⇄ Walk on triggers, Fall from any state, Clear only from Fall.</summary>
    private static AnimatorController Character()
    {
        var c = new AnimatorController("character").AddTrigger("Walk").AddTrigger("Stop").AddTrigger("Fall").AddTrigger("Clear");
        // Added first, which makes it the default state, since no DefaultState is set here.
        var idle = c.AddState("Idle", 1f, loop: true);
        var walk = c.AddState("Walk", 1f, loop: true);
        var fall = c.AddState("Fall", 0.5f);
        var clear = c.AddState("Clear", 1f);
        idle.AddTransition(walk).When("Walk");
        walk.AddTransition(idle).When("Stop");
        // Starts from whatever state is current, so Fall needs no transition of its own from Idle
        // or Walk.
        c.AddAnyStateTransition(fall).When("Fall");
        fall.AddTransition(clear).When("Clear");
        return c;
    }

    [Fact]
    public void Starts_in_the_default_state_and_a_trigger_moves_it_on_and_is_used_up()
    {
        var animator = Make(Character());
        Assert.True(animator.CurrentStateInfo.IsName("Idle"));

        animator.SetTrigger("Walk");
        Host.RunFrames(1);

        Assert.True(animator.CurrentStateInfo.IsName("Walk"));
        // GetBool also reads triggers. False here means the transition consumed the trigger,
        // whereas a bool parameter would still be set.
        Assert.False(animator.GetBool("Walk"));
        Host.RunFrames(5);
        Assert.Equal("Walk", animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void A_chosen_default_state_is_where_the_animator_starts_and_rebind_returns_to_it_with_default_parameters()
    {
        var c = new AnimatorController().AddBool("IsSlime", true).AddTrigger("Go");
        // Added first, so the animator would start here if DefaultState were not set below.
        c.AddState("Title");
        var ready = c.AddState("Ready", 1f, loop: true);
        c.DefaultState = ready;
        ready.AddTransition(c.AddState("Run")).When("Go");
        var animator = Make(c);
        Assert.Equal("Ready", animator.CurrentStateInfo.Name);

        animator.SetBool("IsSlime", false);
        animator.SetTrigger("Go");
        Host.RunFrames(1);
        Assert.Equal("Run", animator.CurrentStateInfo.Name);

        // Takes effect in the call itself: the state and the parameter are checked with no frame
        // in between. IsSlime was set to false above, so reading true shows that the declared
        // default came back.
        animator.Rebind();
        Assert.Equal("Ready", animator.CurrentStateInfo.Name);
        Assert.True(animator.GetBool("IsSlime"));
    }

    [Fact]
    public void A_trigger_no_transition_uses_stays_set_until_one_does()
    {
        var animator = Make(Character());

        // Only the transition out of Fall reads Clear, so in Idle nothing consumes it.
        animator.SetTrigger("Clear");
        Host.RunFrames(3);
        Assert.Equal("Idle", animator.CurrentStateInfo.Name);
        Assert.True(animator.GetBool("Clear"));

        animator.SetTrigger("Fall");
        // Clear is already set when Fall is entered, but the frame that takes one transition does
        // not go on to the next. Fall is therefore visible for one frame, and Clear follows in the
        // second.
        Host.RunFrames(1);
        Assert.Equal("Fall", animator.CurrentStateInfo.Name);
        Host.RunFrames(1);
        Assert.Equal("Clear", animator.CurrentStateInfo.Name);
        Assert.False(animator.GetBool("Clear"));
    }

    [Fact]
    public void A_reset_trigger_does_not_fire()
    {
        var animator = Make(Character());

        animator.SetTrigger("Walk");
        // Both calls come before a frame, so no transition is tested while the trigger is set.
        animator.ResetTrigger("Walk");
        Host.RunFrames(2);

        Assert.Equal("Idle", animator.CurrentStateInfo.Name);
    }

    /// <summary>
    /// Each row gives a parameter type, a comparison, its threshold, the value to set and whether
    /// the transition is taken. The rows with 0.5 against 0.5 and 3 against 3 pin the boundaries:
    /// Greater and Less are strict. For a bool the threshold plays no part and any value other than
    /// 0 means true.
    /// </summary>
    [Theory]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 1.0, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 0.0, false)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0.0, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1.0, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 3f, 3.0, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 3f, 2.0, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 3f, 2.0, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 3f, 4.0, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Less, 3f, 3.0, false)]
    public void Conditions_compare_parameters(AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold, double value, bool moves)
    {
        var c = new AnimatorController();
        _ = type switch
        {
            AnimatorControllerParameterType.Bool => c.AddBool("p"),
            AnimatorControllerParameterType.Float => c.AddFloat("p"),
            _ => c.AddInt("p"),
        };
        // The receiver is evaluated before the argument, so A is added before B and becomes the
        // default state.
        c.AddState("A", 1f, loop: true).AddTransition(c.AddState("B")).When("p", mode, threshold);
        var animator = Make(c);

        // The setter has to match the declared type, because a mismatched one only warns and
        // leaves the parameter alone.
        switch (type)
        {
            case AnimatorControllerParameterType.Bool: animator.SetBool("p", value != 0); break;
            case AnimatorControllerParameterType.Float: animator.SetFloat("p", (float)value); break;
            default: animator.SetInteger("p", (int)value); break;
        }
        Host.RunFrames(1);

        Assert.Equal(moves ? "B" : "A", animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void A_held_bool_keeps_a_transition_open_until_it_is_cleared()
    {
        // Starts as true, so the WhenNot transition out of Slime is closed during the first two
        // frames.
        var c = new AnimatorController().AddBool("IsSlime", true);
        var slime = c.AddState("Slime", 1f, loop: true);
        var metal = c.AddState("Metal", 1f, loop: true);
        slime.AddTransition(metal).WhenNot("IsSlime");
        metal.AddTransition(slime).When("IsSlime");
        var animator = Make(c);

        Host.RunFrames(2);
        Assert.Equal("Slime", animator.CurrentStateInfo.Name);
        animator.SetBool("IsSlime", false);
        // More frames than the one the switch needs: Metal has to hold, since its way back
        // requires IsSlime to be true.
        Host.RunFrames(3);
        Assert.Equal("Metal", animator.CurrentStateInfo.Name);
        // Taking a transition does not alter a bool, unlike a trigger. It stays false until it is
        // set again.
        Assert.False(animator.GetBool("IsSlime"));
        animator.SetBool("IsSlime", true);
        Host.RunFrames(1);
        Assert.Equal("Slime", animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void An_exit_time_transition_is_taken_on_the_frame_the_state_reaches_it()
    {
        var c = new AnimatorController();
        // The exit time is a fraction of the state's length, not seconds. With no condition
        // attached, reaching it is enough.
        c.AddState("Intro", 1f).AddTransition(c.AddState("Loop", 1f, loop: true)).WithExitTime(0.75f);
        var animator = Make(c);

        Host.RunFrames(44);
        Assert.Equal("Intro", animator.CurrentStateInfo.Name);
        Host.RunFrames(1); // 45 frames of 1/60 s = 0.75 s
        Assert.Equal("Loop", animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void On_a_looping_state_an_exit_time_with_a_condition_is_tested_as_each_loop_passes_it()
    {
        var c = new AnimatorController().AddBool("Go");
        // The exit time recurs in every loop, at 0.5, 1.5 and so on, and Go is looked at only as
        // one of those points is passed.
        c.AddState("Idle", 1f, loop: true).AddTransition(c.AddState("Next")).WithExitTime(0.5f).When("Go");
        var animator = Make(c);

        Host.RunFrames(40); // past 0.5 with Go false
        animator.SetBool("Go", true);
        // 40 + 49 = 89 frames, or 1.483 loops. Were Go tested on every frame after 0.5, the state
        // would have changed on frame 41.
        Host.RunFrames(49); // up to 1.48 loops
        Assert.Equal("Idle", animator.CurrentStateInfo.Name);
        Host.RunFrames(1); // 1.5
        Assert.Equal("Next", animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void Normalized_time_reaches_exactly_one_on_the_frame_a_state_ends_and_counts_loops_past_it()
    {
        var c = new AnimatorController();
        c.AddState("FadeOut", 0.5f);
        c.AddState("Spin", 0.5f, loop: true);
        var animator = Make(c);

        // 30 frames fill the 0.5 s state, so frame 29 is the last one below 1.
        Host.RunFrames(29);
        Assert.True(animator.CurrentStateInfo.NormalizedTime < 1);
        Host.RunFrames(1);
        // Compared without a tolerance: summing 1/60 s steps must not leave the end at slightly
        // less than 1, or code that waits for 1 would miss this frame.
        Assert.Equal(1f, animator.CurrentStateInfo.NormalizedTime);

        animator.Play("Spin");
        Host.RunFrames(75); // 1.25 s of a 0.5 s loop
        Assert.Equal(2.5f, animator.CurrentStateInfo.NormalizedTime, 4);
        // The whole part is the number of finished loops and the fraction is the place in the
        // current one: 1.25 / 0.5 = 2.5, so two loops are done.
        Assert.Equal(2, (int)animator.CurrentStateInfo.NormalizedTime);
    }

    /// <summary>
    /// 3 × 0.1 = 0.3 and 35 × 0.02 = 0.7 on paper, but the float sums can fall just short. The
    /// state must still end on the frame where the decimal sum is complete, not one frame later.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(0.02f, 0.7f, 35)]
    public void Frame_times_that_add_up_to_a_hair_under_the_length_still_end_the_state_on_that_frame(float frame, float length, int frames)
    {
        var c = new AnimatorController();
        c.AddState("FadeIn", length).AddTransition(c.AddState("Open", 1f, loop: true)).WithExitTime(1f);
        var animator = Make(c);
        var ended = 0;
        animator.StateExited.Subscribe(_ => ended++);

        // Runs one frame fewer than the total, so that the last tick, on its own, is what ends the
        // state.
        for (var i = 1; i < frames; i++) Host.Tick(frame);
        Assert.True(animator.CurrentStateInfo.NormalizedTime < 1);
        Host.Tick(frame);

        Assert.Equal(1, ended);
        Assert.Equal("Open", animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void The_animator_speed_multiplies_the_state_speed_and_time_scale_applies()
    {
        var c = new AnimatorController();
        c.AddState("Walk", 3f, loop: true).Speed = 1.5f;
        var animator = Make(c);
        // The two speeds multiply: 1.5 × 2 = 3 seconds of animation for each second of game time.
        animator.Speed = 2;

        Host.RunFrames(30); // 0.5 s × 3 = 1.5 s of a 3 s state
        Assert.Equal(0.5f, animator.CurrentStateInfo.NormalizedTime, 4);

        // With no scaled time passing, ten more frames must add nothing.
        Time.TimeScale = 0;
        Host.RunFrames(10);
        Assert.Equal(0.5f, animator.CurrentStateInfo.NormalizedTime, 4);
    }

    [Fact]
    public void A_looping_state_fires_its_event_once_per_pass()
    {
        var c = new AnimatorController();
        c.AddState("Walk", 1f, loop: true).AddEvent(0.5f, "Step").AddEvent(0f, "Land");
        var animator = Make(c);
        // Added after the controller was assigned, and still counted for the event at 0. That
        // event therefore fires during the first frame, not inside Make.
        var feet = animator.SceneObject.AddComponent<Feet>();

        Host.RunFrames(1);
        Assert.Equal((0, 1), (feet.Steps, feet.Lands)); // an event at 0 fires as the state starts

        // 192 frames in all, or 3.2 s. Step is passed at 0.5, 1.5 and 2.5 s, which makes three.
        Host.RunFrames(191); // 3.2 s
        Assert.Equal(3, feet.Steps);
        Assert.Equal(4, feet.Lands); // 0, 1, 2, 3 s
    }

    [Fact]
    public void A_frame_that_jumps_past_an_event_fires_it_once_and_a_frame_over_several_loops_once_per_loop()
    {
        var c = new AnimatorController();
        c.AddState("Once", 1f).AddEvent(0.5f, "Step");
        c.AddState("Fast", 0.1f, loop: true).AddEvent(0.5f, "Step");
        var animator = Make(c);
        var feet = animator.SceneObject.AddComponent<Feet>();

        // The ticks end at 0.3, 0.6 and 0.9 of the state. Only the second crosses 0.5, and no
        // frame lands on it, so events must be found by the span a frame covers.
        Host.Tick(0.3f);
        Host.Tick(0.3f); // 0.3 → 0.6 passes 0.5
        Host.Tick(0.3f);
        Assert.Equal(1, feet.Steps);

        // Play begins the 0.1 s loop at its start, so one long tick has to report several passes.
        // Steps goes from 1 to 3.
        animator.Play("Fast");
        Host.Tick(0.25f); // 2.5 loops: passes 0.5 and 1.5
        Assert.Equal(3, feet.Steps);
    }

    [Fact]
    public void Events_reach_every_component_of_the_object_with_the_method_and_no_other_object()
    {
        var c = new AnimatorController();
        c.AddState("Walk", 0.5f, loop: true).AddEvent(0.5f, "Step").AddEvent(0.25f, "Nobody");
        var animator = Make(c);
        var feet = animator.SceneObject.AddComponent<Feet>();
        var other = animator.SceneObject.AddComponent<OtherListener>();
        // Has the same Step method but sits on another object, so its count must stay at 0.
        var elsewhere = new SceneObject("elsewhere").AddComponent<Feet>();

        // One second is two passes of the 0.5 s loop, hence two calls for each listener.
        Host.RunFrames(60);

        Assert.Equal(2, feet.Steps);
        Assert.Equal(2, other.Steps);
        Assert.Equal(0, elsewhere.Steps);
        // The Nobody event is passed twice as well, yet exactly one warning is expected: a missing
        // method is not reported again on each pass.
        Assert.Single(Warnings, w => w.Contains("'Nobody'"));
    }

    [Fact]
    public void An_event_that_throws_is_logged_and_the_animator_goes_on()
    {
        var c = new AnimatorController();
        c.AddState("Walk", 0.5f, loop: true).AddEvent(0.5f, "Throw");
        var animator = Make(c);
        animator.SceneObject.AddComponent<Thrower>();

        Host.RunFrames(60);

        // One error for each of the two passes. The second shows that a throwing event is called
        // again and not dropped after its first failure.
        Assert.Equal(2, Errors.Count(e => e.Contains("step went wrong")));
        Assert.Equal(["step went wrong", "step went wrong"], Swallowed.TakeMessages());
        // Normalized time is the full two loops, so the exceptions cost the animator no time.
        Assert.Equal(2f, animator.CurrentStateInfo.NormalizedTime, 4);
    }

    private sealed class Thrower : Component
    {
        public void Throw() => throw new InvalidOperationException("step went wrong");
    }

    [Fact]
    public void A_transition_duration_reports_a_transition_and_holds_further_transitions_until_it_ends()
    {
        var c = new AnimatorController().AddTrigger("Next");
        var a = c.AddState("A", 1f, loop: true);
        var b = c.AddState("B", 1f, loop: true);
        var d = c.AddState("C", 1f, loop: true);
        a.AddTransition(b).When("Next").WithDuration(0.1f);
        // Has no duration, so the move to C is immediate and leaves IsInTransition false.
        b.AddTransition(d).When("Next");
        var animator = Make(c);

        animator.SetTrigger("Next");
        Host.RunFrames(1);
        // The target counts as the current state from the first frame of the blend, not from its
        // end.
        Assert.Equal("B", animator.CurrentStateInfo.Name);
        Assert.True(animator.IsInTransition);

        // B's own transition could use this trigger at once, but it has to wait while the blend
        // from A is running. The trigger stays set meanwhile.
        animator.SetTrigger("Next");
        Host.RunFrames(5);
        Assert.True(animator.IsInTransition);
        Assert.Equal("B", animator.CurrentStateInfo.Name);
        // The blend ends on this frame, and the waiting trigger is used within the same frame, so
        // C is already current.
        Host.RunFrames(1); // 6 frames = 0.1 s
        Assert.False(animator.IsInTransition);
        Assert.Equal("C", animator.CurrentStateInfo.Name);

        // Moves to A inside the call, though A has no incoming transition. 0.05 s is three frames.
        animator.CrossFade("A", 0.05f);
        Assert.True(animator.IsInTransition);
        Assert.Equal("A", animator.CurrentStateInfo.Name);
        Host.RunFrames(3);
        Assert.False(animator.IsInTransition);
    }

    [Fact]
    public void An_any_state_transition_on_a_held_bool_does_not_restart_its_own_state_unless_allowed()
    {
        var c = new AnimatorController().AddBool("Hold").AddTrigger("Again");
        c.AddState("Idle", 1f, loop: true);
        var hit = c.AddState("Hit", 1f, loop: true);
        // Hold stays true, so the condition is met on every frame, also while Hit is playing.
        // Without the rule against entering its own state, Hit would restart each frame and never
        // advance.
        c.AddAnyStateTransition(hit).When("Hold");
        var retry = c.AddState("Retry", 1f);
        c.AddAnyStateTransition(retry).When("Again").AllowTransitionToSelf();
        var animator = Make(c);
        var entered = new List<string>();
        // Subscribed after Make, so the start of Idle is not in the list.
        animator.StateEntered.Subscribe(entered.Add);

        animator.SetBool("Hold", true);
        // The first frame makes the switch and the other 30 advance Hit by 0.5 s. A restart along
        // the way would show as a smaller time and as a second entry in the list.
        Host.RunFrames(31); // entered at the end of the first frame
        Assert.Equal(["Hit"], entered);
        Assert.Equal(0.5f, animator.CurrentStateInfo.NormalizedTime, 4);

        // Hold has to be cleared first, or its any-state transition would pull the animator from
        // Retry back to Hit.
        animator.SetBool("Hold", false);
        animator.SetTrigger("Again");
        Host.RunFrames(10);
        // Retry is current and not finished, so this trigger enters the state from itself, which
        // AllowTransitionToSelf permits.
        animator.SetTrigger("Again");
        Host.RunFrames(1);
        Assert.Equal(["Hit", "Retry", "Retry"], entered);
    }

    [Fact]
    public void Play_switches_at_once_and_reports_the_exit_and_the_entry()
    {
        var animator = Make(Character());
        var log = new List<string>();
        animator.StateExited.Subscribe(n => log.Add("exit " + n));
        animator.StateEntered.Subscribe(n => log.Add("enter " + n));

        // The second argument is a fraction of the state, not seconds: Fall lasts 0.5 s, so half a
        // second in would read 1 instead of the 0.5 checked below.
        animator.Play("Fall", 0.5f);

        // No frame has run, so both reports come from inside Play, the exit before the entry.
        Assert.Equal(["exit Idle", "enter Fall"], log);
        Assert.Equal(0.5f, animator.CurrentStateInfo.NormalizedTime);
        // An unknown state name throws, whereas an unknown parameter name is only warned about.
        Assert.Throws<ArgumentException>(() => animator.Play("Nope"));
    }

    [Fact]
    public void A_disabled_animator_or_one_on_an_inactive_object_stands_still_and_keeps_its_state()
    {
        var animator = Make(Character());
        Host.RunFrames(30);

        animator.Enabled = false;
        Host.RunFrames(30);
        // Idle lasts 1 s, so 0.5 is where the first 30 frames left it.
        Assert.Equal(0.5f, animator.CurrentStateInfo.NormalizedTime, 4);
        Assert.False(animator.IsInitialized);

        animator.Enabled = true;
        animator.SceneObject.SetActive(false);
        Host.RunFrames(30);
        Assert.Equal(0.5f, animator.CurrentStateInfo.NormalizedTime, 4);

        animator.SceneObject.SetActive(true);
        Host.RunFrames(15);
        Assert.True(animator.IsInitialized);
        // 0.5 plus 15 frames of 1/60 s. The animator picks up where it stopped: it neither
        // restarts nor catches up on the 60 frames it missed.
        Assert.Equal(0.75f, animator.CurrentStateInfo.NormalizedTime, 4);
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_are_warned_about_and_change_nothing()
    {
        var animator = Make(Character());

        animator.SetBool("Missing", true);
        // Walk exists but is a trigger. Staying in Idle shows that the mistyped call did not set
        // it.
        animator.SetFloat("Walk", 1);
        Host.RunFrames(1);

        Assert.Equal("Idle", animator.CurrentStateInfo.Name);
        Assert.Equal(2, Warnings.Count());
    }

    [Fact]
    public void A_controller_that_cannot_work_is_refused_when_an_animator_takes_it()
    {
        // Runs build outside Assert.Throws, so the exception has to come from assigning the
        // controller, not from putting it together. The message must contain the given fragment,
        // so a refusal for another reason fails the test.
        static void Refused(Action<AnimatorController> build, string message)
        {
            var c = new AnimatorController("bad");
            build(c);
            var e = Assert.Throws<InvalidOperationException>(() => new SceneObject().AddComponent<Animator>().Controller = c);
            Assert.Contains(message, e.Message);
        }

        Refused(c => c.AddState("A").AddTransition(c.AddState("B")), "neither a condition nor an exit time");
        Refused(c => c.AddState("A").AddTransition(c.AddState("B")).When("Ghost"), "'Ghost'");
        // When without a comparison suits bools and triggers. On a float it lacks a mode and a
        // threshold, so it is refused.
        Refused(c => c.AddFloat("Speed").AddState("A").AddTransition(c.AddState("B")).When("Speed"), "Float parameter 'Speed'");
        Refused(c => c.AddState("A", new AnimationClip("empty")), "no length");
        Refused(_ => { }, "no states");
    }

    [Fact]
    public void A_controller_in_use_is_shared_but_fixed()
    {
        var c = Character();
        var first = Make(c, "first");
        var second = Make(c, "second");

        // Parameters and the current state belong to each animator. Only the states and
        // transitions are shared, so second must not move.
        first.SetTrigger("Fall");
        Host.RunFrames(1);

        Assert.Equal("Fall", first.CurrentStateInfo.Name);
        Assert.Equal("Idle", second.CurrentStateInfo.Name);
        // Another animator may be running on the same controller, so additions are refused on it
        // and also on its states, as the next check shows.
        Assert.Throws<InvalidOperationException>(() => c.AddTrigger("Late"));
        Assert.Throws<InvalidOperationException>(() => c.States[0].AddEvent(0.5f, "Late"));
    }

    [Fact]
    public void The_end_of_a_state_can_be_awaited_through_the_exit_stream()
    {
        var c = new AnimatorController();
        var fadeOut = c.AddState("FadeOut", 0.25f);
        fadeOut.AddTransition(c.AddState("Closed", 1f, loop: true)).WithExitTime(1f);
        var animator = Make(c);

        // The wait has to begin before the frames run, since an exit reported earlier would not be
        // seen. FirstAsync gives a task that ends with the first matching name.
        var closed = animator.StateExited.Where(n => n == "FadeOut").FirstAsync();
        Host.RunFrames(14);
        Assert.False(closed.IsCompleted);
        // Frame 15 completes 0.25 s. The task is finished by the time the call returns, with no
        // extra frame needed.
        Host.RunFrames(1);
        Assert.True(closed.IsCompletedSuccessfully);
    }
}
