/*
 * Checks single tweens from creation to completion, kill or the destruction of their target. The
 * tests start tweens on transforms, materials, renderers or a small Holder component, step the
 * host by frames of 1/60 s and compare the targets with values worked out from elapsed time and
 * easing. A Tween is a handle to a pooled body, so several tests also check what a handle does
 * once its tween has ended. Settings are chained onto the handle, and some, such as the delay, are
 * accepted only before the tween starts.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Testing;
using Engine.Tests.Support;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTests : EngineTest
{
    /// <summary>
    /// A plain target for getter and setter tweens. Writes changes only when a test's setter raises
    /// it, which lets a test see whether a tween still touches the component.
    /// </summary>
    private sealed class Holder : Component
    {
        public float Value;
        public Color Tint = Color.White;
        public Vector3 Offset;
        public int Writes;
    }

    /// <summary>
    /// Each name selects a case in the switch below; "vector" has no case of its own and takes the
    /// default, as would any name the switch doesn't know.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "move", "local move", "scale", "rotate", "local rotate", "euler rotate", "jump", "local jump", "float", "closure float", "color", "vector" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_of_tween_lands_exactly_on_its_end_on_the_frame_its_duration_ends_and_completes_once(string kind)
    {
        var parent = new SceneObject("parent");
        // An offset and scaled parent makes the child's local and world values differ, so a local
        // tween that wrote world values would miss its end.
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalScale = new Vector3(2);
        var child = new SceneObject("child", parent.Transform);
        var t = parent.Transform;
        var c = child.Transform;
        var holder = parent.AddComponent<Holder>();
        var end = new Vector3(0.3f, -1.7f, 2.9f);
        // Rotations are compared without tolerance, so the expected value must be the normalized
        // quaternion.
        var endRotation = Quaternion.Normalize(MathUtil.FromEuler(10, 200, 30));
        var closureValue = 0.1f;

        var (tween, read, expected) = kind switch
        {
            "move" => Case(t.TweenMove(end, 0.5f), () => t.Position, end),
            "local move" => Case(c.TweenLocalMove(end, 0.5f), () => c.LocalPosition, end),
            "scale" => Case(c.TweenScale(end, 0.5f), () => c.LocalScale, end),
            "rotate" => Case(t.TweenRotate(new Vector3(10, 200, 30), 0.5f), () => t.Rotation, endRotation),
            "local rotate" => Case(c.TweenLocalRotate(new Vector3(10, 200, 30), 0.5f), () => c.LocalRotation, endRotation),
            "euler rotate" => Case(c.TweenLocalRotate(new Vector3(10, 200, 30), 0.5f, RotateMode.Euler), () => c.LocalRotation, endRotation),
            "jump" => Case(t.TweenJump(end, 2, 3, 0.5f), () => t.Position, end),
            "local jump" => Case(c.TweenLocalJump(end, 2, 1, 0.5f), () => c.LocalPosition, end),
            "float" => Case(Tween.To(holder, static h => h.Value, static (h, v) => h.Value = v, 0.7f, 0.5f), () => holder.Value, 0.7f),
            "closure float" => Case(Tween.To(() => closureValue, v => closureValue = v, 0.7f, 0.5f), () => closureValue, 0.7f),
            "color" => Case(Tween.To(holder, static h => h.Tint, static (h, v) => h.Tint = v, new Color(0.1f, 0.2f, 0.3f, 0.4f), 0.5f), () => holder.Tint, new Color(0.1f, 0.2f, 0.3f, 0.4f)),
            _ => Case(Tween.To(holder, static h => h.Offset, static (h, v) => h.Offset = v, end, 0.5f), () => holder.Offset, end),
        };
        var completions = 0;
        tween.OnComplete(() => completions++);

        // 0.5 s is 30 frames, so frame 29 is the last one on which the tween must still be short
        // of its end.
        Host.RunFrames(29);
        Assert.NotEqual(expected, read());
        Assert.Equal(0, completions);
        Assert.True(tween.IsActive);

        Host.RunFrames(1);
        // Compared exactly: the last step has to give the end value itself, not an interpolation
        // that comes close to it.
        Assert.Equal(expected, read());
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);

        Host.RunFrames(5);
        Assert.Equal(expected, read());
        Assert.Equal(1, completions);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Theory]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(0.02f, 0.7f, 35)]
    [InlineData(1f / 60, 0.5f, 30)]
    public void Frame_times_that_add_up_to_a_hair_under_the_duration_still_end_it_on_that_frame(float frame, float duration, int frames)
    {
        var t = new SceneObject("t").Transform;
        var completed = false;
        t.TweenScale(3f, duration).OnComplete(() => completed = true);

        // Float steps such as 35 times 0.02 need not add up to exactly 0.7, so the end check must
        // forgive a tiny shortfall. The loop stops one frame early to show that the allowance
        // doesn't swallow a whole frame.
        for (var i = 1; i < frames; i++) Host.Tick(frame);
        Assert.False(completed);
        Host.Tick(frame);

        Assert.True(completed);
        Assert.Equal(new Vector3(3), t.LocalScale);
    }

    /// <summary>
    /// Boxes the value and its reader so that floats, vectors, colors and rotations fit one tuple
    /// type. The wrapping lambda is needed because a Func of a value type can't be converted to a
    /// Func of object.
    /// </summary>
    private static (Tween, Func<object>, object) Case<T>(Tween tween, Func<T> read, T expected) where T : notnull =>
        (tween, () => read(), expected);

    [Fact]
    public void The_default_easing_is_out_quad_and_set_ease_replaces_it()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var curved = new SceneObject("c").Transform;
        a.TweenLocalMove(new Vector3(4, 0, 0), 0.5f);
        b.TweenLocalMove(new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear);
        curved.TweenLocalMove(new Vector3(4, 0, 0), 0.5f).SetEase(new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 0.1f), new Keyframe(1, 1)));

        Host.RunFrames(15);

        // Half way in time, out quad is at 0.75, linear at 0.5 and the curve at its middle key of
        // 0.1; times the distance of 4, that is 3, 2 and 0.4.
        Assert.Equal(3f, a.LocalPosition.X, 4);
        Assert.Equal(2f, b.LocalPosition.X, 4);
        Assert.Equal(0.4f, curved.LocalPosition.X, 4);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_the_start_value_is_read_when_it_ends()
    {
        var t = new SceneObject("mover").Transform;
        var completed = false;
        var updates = 0;
        t.TweenLocalMove(new Vector3(10, 0, 0), 0.25f).SetDelay(0.25f).SetEase(Ease.Linear)
            .OnComplete(() => completed = true)
            .OnUpdate(() => updates++);

        Host.RunFrames(10);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        // The update callback stays silent for as long as the delay holds.
        Assert.Equal(0, updates);
        // Placed inside the delay so that the start must be read late: from 6 the tween has 4
        // units to go, not 10.
        t.LocalPosition = new Vector3(6, 0, 0); // moved by something else during the delay

        Host.RunFrames(5 + 8); // the delay ends at frame 15; half way through the tween at 22.5
        // Frame 23 is 8 of 15 frames into the tween: 6 + 4 * 8/15 is about 8.13. The range leaves
        // room for a frame's difference at the end of the delay.
        Assert.InRange(t.LocalPosition.X, 7.9f, 8.3f);
        Host.RunFrames(17);
        Assert.Equal(10f, t.LocalPosition.X);
        Assert.True(completed);
        Assert.Equal(16, updates); // from frame 15, where the delay ends and the start is read, to frame 30
    }

    [Fact]
    public void Restart_loops_play_from_the_start_each_time_and_complete_after_the_last()
    {
        var h = new SceneObject("h").AddComponent<Holder>();
        var completions = 0;
        Tween.To(h, static x => x.Value, static (x, v) => x.Value = v, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completions++);

        Host.RunFrames(18); // 0.3 s: 0.2 into the second loop
        Assert.Equal(0.2f, h.Value, 3);
        // Frame 44, one short of the third loop's end, so completion isn't due yet.
        Host.RunFrames(26);
        Assert.Equal(0, completions);
        Host.RunFrames(1); // 45 frames = 0.75 s
        // The last loop must stay at its end value instead of wrapping round to 0.
        Assert.Equal(1f, h.Value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth_and_an_even_count_ends_at_the_start()
    {
        var t = new SceneObject("y").Transform;
        t.TweenLocalMove(new Vector3(0, 2, 0), 0.25f).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo);

        Host.RunFrames(15);
        Assert.Equal(2f, t.LocalPosition.Y, 4);
        Host.RunFrames(9); // 0.4 s: 0.15 s on the way back
        // The way back has covered 0.15/0.25 = 0.6 of the distance, which leaves 2 * 0.4 = 0.8.
        Assert.Equal(0.8f, t.LocalPosition.Y, 3);
        Host.RunFrames(36);
        // Four passes of 0.25 s end at frame 60, and the fourth runs towards the start.
        Assert.Equal(0f, t.LocalPosition.Y);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Endless_loops_run_until_killed()
    {
        var t = new SceneObject("spin").Transform;
        var spin = t.TweenLocalRotate(new Vector3(0, 90, 0), 0.1f).SetLoops(-1, LoopType.Yoyo);

        // 10 s, or 100 passes of 0.1 s, after which the handle must still be live.
        Host.RunFrames(600);
        Assert.True(spin.IsActive);

        spin.Kill();
        Host.RunFrames(1);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Kill_stops_where_the_tween_is_and_kill_with_completion_jumps_to_the_end_and_completes_once()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        int aDone = 0, bDone = 0;
        var ta = a.TweenScale(3f, 0.5f).OnComplete(() => aDone++);
        var tb = b.TweenScale(3f, 0.5f).OnComplete(() => bDone++);
        Host.RunFrames(10);
        // Taken before the kill, so the check below shows that a plain kill neither moves the
        // target on nor returns it to its start.
        var aScale = a.LocalScale;

        ta.Kill();
        tb.Kill(complete: true);
        // The first kill has already ended the tween, so the second must do nothing; bDone would
        // otherwise reach 2.
        tb.Kill(complete: true);
        Host.RunFrames(40);

        Assert.Equal(aScale, a.LocalScale);
        Assert.Equal(0, aDone);
        Assert.Equal(new Vector3(3), b.LocalScale);
        Assert.Equal(1, bDone);
    }

    [Fact]
    public void Kill_all_stops_every_tween_and_can_complete_them()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var done = 0;
        a.TweenScale(3f, 0.5f).OnComplete(() => done++);
        b.TweenScale(3f, 0.5f).OnComplete(() => done++);
        Host.RunFrames(5);

        // Works on all running tweens, with no handles needed, and both targets jump from 5 frames
        // in to their ends.
        Tween.KillAll(complete: true);
        Host.RunFrames(1);

        Assert.Equal(2, done);
        Assert.Equal(new Vector3(3), a.LocalScale);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_handle_to_a_finished_tween_is_stale_even_after_its_body_is_reused()
    {
        var t = new SceneObject("t").Transform;
        var old = t.TweenLocalMove(Vector3.One, 0.1f);
        Host.RunFrames(10);

        var fresh = t.TweenLocalMove(new Vector3(5), 0.5f); // takes the pooled body of the first
        // Calls through a stale handle are ignored without an exception. If they reached the new
        // tween, it would be finished early or given two more loops.
        old.Kill(complete: true);
        old.SetEase(Ease.InBounce).SetLoops(3);
        Host.RunFrames(30);

        Assert.False(old.IsActive);
        Assert.Equal(new Vector3(5), t.LocalPosition);
        // The new tween ended after its own 0.5 s. Had the loop count of 3 been applied to it, it
        // would still be active here.
        Assert.False(fresh.IsActive);
    }

    [Fact]
    public void A_tween_dies_with_its_object_without_touching_it_again()
    {
        var o = new SceneObject("target");
        var h = o.AddComponent<Holder>();
        var completed = false;
        Tween.To(h, static x => x.Value, static (x, v) => { x.Value = v; x.Writes++; }, 1f, 1f).OnComplete(() => completed = true);
        o.Transform.TweenMove(Vector3.One, 1f);
        Host.RunFrames(10);

        SceneObject.Destroy(o);
        Host.RunFrames(1); // the destroy lands at the end of this frame
        // Sampled after the frame in which the destruction lands, since the tweens may still write
        // during that frame.
        var writes = h.Writes;
        var position = o.Transform.Position;
        // 2 s, well past the 1 s durations, so a surviving tween would have written again and
        // completed.
        Host.RunFrames(120);

        Assert.Equal(writes, h.Writes);
        Assert.Equal(position, o.Transform.Position);
        Assert.False(completed);
        Assert.Equal(0, Tween.ActiveCount);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_closure_tween_linked_to_an_object_dies_with_it()
    {
        var o = new SceneObject("owner");
        var writes = 0;
        // The closures give the engine no object to watch, so SetLink names the one whose
        // destruction ends the tween.
        Tween.To(() => 0f, _ => writes++, 1f, 1f).SetLink(o);
        Host.RunFrames(5);

        SceneObject.Destroy(o);
        Host.RunFrames(30);

        // Five frames before the Destroy call and one more in the frame at whose end the object
        // goes.
        Assert.Equal(6, writes);
    }

    [Fact]
    public void Unscaled_tweens_run_on_real_time_while_the_game_is_paused()
    {
        var scaled = new SceneObject("scaled").Transform;
        var unscaled = new SceneObject("unscaled").Transform;
        scaled.TweenLocalMove(Vector3.One, 0.5f);
        unscaled.TweenLocalMove(Vector3.One, 0.5f).SetUpdate(unscaledTime: true);

        // With a time scale of 0 the scaled clock stands still, while frames still advance real
        // time.
        Time.TimeScale = 0;
        Host.RunFrames(30);

        Assert.Equal(Vector3.Zero, scaled.LocalPosition);
        Assert.Equal(Vector3.One, unscaled.LocalPosition);
    }

    [Fact]
    public void A_jump_rises_to_its_power_between_hops_and_touches_the_line_between_them()
    {
        var t = new SceneObject("jumper").Transform;
        t.TweenJump(new Vector3(0, 0, 4), 1.5f, 2, 1f).SetEase(Ease.Linear);

        Host.RunFrames(15); // a quarter: top of the first hop
        // Two hops in 1 s take 0.5 s each, so 0.25 s is the top of the first: full height 1.5, and
        // a quarter of the 4 units along Z.
        Assert.Equal(new Vector3(0, 1.5f, 1), t.Position);
        Host.RunFrames(15); // half: between the hops
        // At 0.5 s the first hop has landed and the second hasn't risen, so the height is back on
        // the straight line.
        Assert.Equal(0f, t.Position.Y, 4);
        Assert.Equal(2f, t.Position.Z, 4);
    }

    [Fact]
    public void A_punch_swings_towards_the_punch_within_its_size_and_comes_back_to_the_start()
    {
        var t = new SceneObject("punched").Transform;
        t.LocalScale = new Vector3(2);
        t.TweenPunchScale(new Vector3(0.5f), 0.5f, vibrato: 4, elasticity: 0);
        var seen = new List<float>();

        // Steps one frame at a time over the whole 0.5 s, so the bounds below are checked at each
        // frame and not only at the end.
        for (var i = 0; i < 30; i++)
        {
            Host.RunFrames(1);
            seen.Add(t.LocalScale.X);
        }

        Assert.True(seen[3] > 2.2f); // first swing grows
        // The upper bound is the start of 2 plus the punch of 0.5.
        Assert.All(seen, x => Assert.InRange(x, 2f, 2.5f)); // elasticity 0: never below the start
        Assert.Equal(new Vector3(2), t.LocalScale);
    }

    [Fact]
    public void A_shake_is_the_same_for_the_same_seed_stays_within_its_strength_and_ends_at_the_start()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        // Two shakes share a seed and the third has another. The first two must agree in each
        // frame, which also requires that they draw no numbers from a common source.
        a.TweenShakePosition(0.5f, 0.3f, seed: 7);
        b.TweenShakePosition(0.5f, 0.3f, seed: 7);
        c.TweenShakePosition(0.5f, 0.3f, seed: 8);
        var differs = false;

        for (var i = 0; i < 30; i++)
        {
            Host.RunFrames(1);
            Assert.Equal(a.LocalPosition, b.LocalPosition);
            Assert.InRange(a.LocalPosition.Length(), 0, 0.3f);
            // Gathers over the frames, because different seeds need only part at some point, not
            // in each frame; all three meet again at the start.
            differs |= a.LocalPosition != c.LocalPosition;
        }

        Assert.True(differs);
        Assert.Equal(Vector3.Zero, a.LocalPosition);
    }

    [Fact]
    public void A_setter_that_throws_is_logged_and_ends_only_its_own_tween()
    {
        var h = new SceneObject("h").AddComponent<Holder>();
        // This tween comes first, so its exception must not stop the update from reaching the
        // healthy tween created after it.
        Tween.To(h, static _ => 0f, static (_, _) => throw new InvalidOperationException("bad setter"), 1f, 0.5f);
        Tween.To(h, static x => x.Value, static (x, v) => x.Value = v, 1f, 0.5f);

        Host.RunFrames(30);

        // A single entry after 30 frames shows that the failing tween was ended at its first throw
        // and not tried again.
        Assert.Single(Errors, e => e.Contains("bad setter"));
        // The exception must also have been handed to Swallowed, which gives back the bare
        // message.
        Assert.Equal(["bad setter"], Swallowed.TakeMessages());
        Assert.Equal(1f, h.Value);
    }

    [Fact]
    public void A_tween_started_in_on_complete_runs_on_from_that_frame()
    {
        var t = new SceneObject("chain").Transform;
        // The first move ends on frame 15 and the second needs 15 more, so being done at frame 30
        // means that no frame was lost at the handover.
        t.TweenLocalMove(new Vector3(1, 0, 0), 0.25f).OnComplete(() => t.TweenLocalMove(new Vector3(1, 1, 0), 0.25f));

        Host.RunFrames(30);

        Assert.Equal(new Vector3(1, 1, 0), t.LocalPosition);
    }

    [Fact]
    public void Killing_the_tweens_of_a_transform_leaves_the_others_running()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.TweenScale(2f, 1f);
        a.TweenLocalMove(Vector3.One, 1f);
        b.TweenScale(2f, 1f);

        // The result is the number of tweens stopped. No frame has run yet, so a's scale must
        // still be 1 at the end.
        Assert.Equal(2, a.KillTweens());
        Host.RunFrames(60);

        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Equal(new Vector3(2), b.LocalScale);
    }

    [Fact]
    public void A_renderer_fade_goes_through_its_property_block_and_leaves_the_shared_material_alone()
    {
        var shared = new Material { Color = new Color(1, 0, 0, 1) };
        var renderer = new SceneObject("door").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;

        renderer.TweenFade(0f, 0.5f);
        renderer.TweenFloat("_Alpha", 0.25f, 0.5f);
        Host.RunFrames(30);

        Assert.True(renderer.PropertyBlock.TryGetColor(ShaderProperty.Color, out var shown));
        // A fade changes alpha only; the red comes from the shared material, though the result is
        // stored in the renderer's own block.
        Assert.Equal(new Color(1, 0, 0, 0), shown);
        Assert.Equal(0.25f, renderer.PropertyBlock.GetFloat("_Alpha"));
        // Writing to the shared material would change the look of the other renderers that use it.
        Assert.Equal(new Color(1, 0, 0, 1), shared.Color);
    }

    [Fact]
    public void Material_tweens_change_the_material_itself()
    {
        var faded = new Material { Color = new Color(0, 1, 0, 1) };
        var tinted = new Material();
        faded.TweenFade(0.5f, 0.25f);
        faded.TweenFloat("_Alpha", 0.75f, 0.25f);
        tinted.TweenColor(Color.Blue, 0.25f);

        Host.RunFrames(15);

        // Only the alpha has moved, and the green is kept. The float tween on the same material
        // runs beside the fade and neither stops the other.
        Assert.Equal(new Color(0, 1, 0, 0.5f), faded.Color);
        Assert.Equal(0.75f, faded.GetFloat("_Alpha"));
        Assert.Equal(Color.Blue, tinted.Color);
    }

    [Fact]
    public void Bad_arguments_are_refused()
    {
        var t = new SceneObject("t").Transform;
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenScale(1f, -1f));
        // NaN needs its own case because a comparison such as "less than 0" is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenScale(1f, float.NaN));
        // The third argument is the number of hops, of which there must be at least one.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenJump(Vector3.One, 1, 0, 1));
        var tween = t.TweenScale(2f, 1f);
        // A loop count is positive or, as used above, -1 for endless; 0 has no meaning.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-1));
        Host.RunFrames(1);
        // The delay itself is valid here, but the tween has started, so the exception type reports
        // wrong timing and not a bad argument.
        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1));
    }
}
