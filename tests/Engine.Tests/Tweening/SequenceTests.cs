/*
 * Checks sequences, which place tweens, pauses and callbacks on one shared timeline. The tests
 * build a sequence, advance the host by whole frames of 1/60 s and compare the targets with values
 * worked out from the elapsed time. They cover looping, killing, the destruction of targets or
 * owners, and which tweens a sequence refuses. Parts belong to their sequence once added, and the
 * timeline can be extended only until it has started to play.
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests : EngineTest
{
    [Fact]
    public void Append_join_insert_intervals_and_callbacks_run_on_one_timeline()
    {
        // Starts at position 0 and scale 1, from which the values below are worked out.
        var t = new SceneObject("t").Transform;
        var log = new List<string>();
        var value = 0f;
        Tween.Sequence()
            .Append(t.TweenLocalMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))   // 0 .. 0.5
            .Join(t.TweenScale(2f, 0.25f).SetEase(Ease.Linear))                         // 0 .. 0.25
            .AppendInterval(0.25f)                                                      // 0.5 .. 0.75
            .AppendCallback(() => log.Add($"callback at {Time.FrameCount + 1}"))         // 0.75
            .Append(t.TweenLocalMove(new Vector3(1, 2, 0), 0.25f).SetEase(Ease.Linear)) // 0.75 .. 1
            .Insert(0.1f, Tween.To(() => value, v => value = v, 1f, 0.1f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add($"complete at {Time.FrameCount + 1}"));

        Host.RunFrames(9); // 0.15 s
        // At 0.15 s the move is 0.15/0.5 = 0.3 done, the scale 0.15/0.25 = 0.6 done, and the
        // inserted tween, which began at 0.1 s, is half done.
        Assert.Equal(0.3f, t.LocalPosition.X, 4);
        Assert.Equal(1.6f, t.LocalScale.X, 4);
        Assert.Equal(0.5f, value, 4);

        Host.RunFrames(30); // 0.65 s: in the interval
        Assert.Equal(new Vector3(1, 0, 0), t.LocalPosition);
        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.Equal(1f, value);
        Assert.Empty(log);

        Host.RunFrames(21); // 1 s
        Assert.Equal(new Vector3(1, 2, 0), t.LocalPosition);
        // The log adds 1 to FrameCount to number frames from 1, so 0.75 s falls on frame 45 and 1
        // s on frame 60.
        Assert.Equal(["callback at 45", "complete at 60"], log);
        Host.RunFrames(10);
        Assert.Equal(2, log.Count);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_tween_in_a_sequence_reads_its_start_value_when_the_sequence_reaches_it()
    {
        var t = new SceneObject("t").Transform;
        Tween.Sequence()
            .Append(t.TweenLocalMove(new Vector3(4, 0, 0), 0.25f))
            .Append(t.TweenLocalMove(new Vector3(4, 0, 8), 0.5f).SetEase(Ease.Linear));

        Host.RunFrames(30); // half way through the second move

        // X tells the two possible start points apart: a start read while building would be 0 and
        // give X = 2 at half way, whereas the end of the first move keeps it at 4.
        Assert.Equal(new Vector3(4, 0, 4), t.LocalPosition);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_tweens_and_fires_its_callbacks_every_loop()
    {
        var t = new SceneObject("t").Transform;
        var calls = 0;
        var completions = 0;
        Tween.Sequence()
            .AppendCallback(() => calls++)
            .Append(t.TweenLocalMove(new Vector3(1, 0, 0), 0.25f).SetEase(Ease.Linear))
            .Append(t.TweenLocalMove(new Vector3(1, 1, 0), 0.25f).SetEase(Ease.Linear))
            .SetLoops(3)
            .OnComplete(() => completions++);

        Host.RunFrames(36); // 0.1 s into the second loop
        // A loop lasts 0.5 s, so 0.6 s is 0.1 s into the first move again: 0.1/0.25 = 0.4. Y is
        // back at 0 because the second move was rewound.
        Assert.Equal(0.4f, t.LocalPosition.X, 4);
        Assert.Equal(0f, t.LocalPosition.Y);
        Assert.Equal(2, calls);

        // Frame 90 is 1.5 s, the end of the third loop. The callback has fired once per loop, the
        // completion once for the whole sequence.
        Host.RunFrames(54);
        Assert.Equal(new Vector3(1, 1, 0), t.LocalPosition);
        Assert.Equal(3, calls);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start()
    {
        var t = new SceneObject("t").Transform;
        Tween.Sequence()
            .Append(t.TweenLocalMove(new Vector3(2, 0, 0), 0.25f).SetEase(Ease.Linear))
            .Append(t.TweenScale(3f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        Host.RunFrames(39); // 0.65 s: 0.15 s back, the scale is on its way back and the move waits
        // 0.15 s back from 0.5 s is 0.35 s on the timeline, 0.1 s into the scale: 1 + 2 * 0.4 =
        // 1.8.
        Assert.Equal(1.8f, t.LocalScale.X, 4);
        Assert.Equal(2f, t.LocalPosition.X);

        Host.RunFrames(12); // 0.85 s: the scale has played back, the move is 0.1 s into its return
        Assert.Equal(Vector3.One, t.LocalScale);
        // The timeline stands at 0.15 s, so the move is at 2 * 0.15/0.25 = 1.2.
        Assert.Equal(1.2f, t.LocalPosition.X, 4);

        Host.RunFrames(9);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void Killing_a_sequence_with_completion_finishes_every_part_and_fires_the_callbacks_not_yet_reached()
    {
        var t = new SceneObject("t").Transform;
        var log = new List<string>();
        var sequence = Tween.Sequence()
            .Append(t.TweenLocalMove(Vector3.One, 0.5f).OnComplete(() => log.Add("move")))
            .AppendCallback(() => log.Add("callback"))
            .Append(t.TweenScale(2f, 0.5f))
            .OnComplete(() => log.Add("sequence"));
        Host.RunFrames(10);

        // At this point the move is under way and the scale hasn't started, yet both must land on
        // their ends, in timeline order.
        sequence.Kill(complete: true);
        // Runs past the full length to show that nothing fires a second time.
        Host.RunFrames(60);

        Assert.Equal(Vector3.One, t.LocalPosition);
        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.Equal(["move", "callback", "sequence"], log);
    }

    [Fact]
    public void A_part_whose_object_is_destroyed_drops_out_and_the_rest_plays_on()
    {
        var doomed = new SceneObject("doomed");
        var kept = new SceneObject("kept").Transform;
        var completed = false;
        Tween.Sequence()
            .Append(doomed.Transform.TweenLocalMove(Vector3.One, 0.5f))
            .Join(kept.TweenLocalMove(Vector3.One, 0.5f))
            .OnComplete(() => completed = true);
        Host.RunFrames(5);

        SceneObject.Destroy(doomed);
        Host.RunFrames(40);

        Assert.Equal(Vector3.One, kept.LocalPosition);
        // The destroyed object's transform can still be read, and shows that its tween stopped
        // short of the end.
        Assert.NotEqual(Vector3.One, doomed.Transform.LocalPosition);
        Assert.True(completed);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_sequence_linked_to_an_object_dies_with_it()
    {
        var owner = new SceneObject("owner");
        var calls = 0;
        Tween.Sequence().AppendInterval(0.5f).AppendCallback(() => calls++).SetLink(owner);

        // Destroyed before the first frame, so the callback at 0.5 s must not be reached.
        SceneObject.Destroy(owner);
        Host.RunFrames(60);

        Assert.Equal(0, calls);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_sequence_that_ends_on_its_first_frame_does_not_hand_out_its_parts_while_they_are_still_queued()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        Tween? follow = null;
        // Creation order matters: the sequence comes first, the tween below second, and the
        // sequence's part last. The follow-up tween is thus started while the part is still
        // waiting its turn, and must not be given the part's body.
        var sequence = Tween.Sequence();
        // finishes in the same walk, after the sequence and before the sequence's part is reached
        Tween.To(() => 0f, _ => { }, 1f, 0f).OnComplete(() => follow = b.TweenLocalMove(new Vector3(0, 0, 6), 0.5f).SetEase(Ease.Linear));
        sequence.Append(a.TweenLocalMove(Vector3.One, 0f));

        Host.RunFrames(15);

        Assert.Equal(Vector3.One, a.LocalPosition);
        // The follow-up starts in frame 1 and that frame counts, so 15 frames are 0.25 of 0.5 s:
        // half of 6.
        Assert.Equal(3f, b.LocalPosition.Z, 4);
        Assert.True(follow!.Value.IsActive);
    }

    [Fact]
    public void Tweens_that_cannot_be_placed_on_a_timeline_are_refused()
    {
        var t = new SceneObject("t").Transform;
        var running = t.TweenScale(2f, 1f);
        Host.RunFrames(1);
        // A tween that has begun to play can't be moved onto a timeline, and one with endless
        // loops has no length to place.
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(running));
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(t.TweenLocalMove(Vector3.One, 1f).SetLoops(-1)));

        var inner = t.TweenLocalMove(Vector3.One, 1f);
        var first = Tween.Sequence().Append(inner);
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(inner));
        // Once inside a sequence, a part no longer accepts a delay of its own.
        Assert.Throws<InvalidOperationException>(() => inner.SetDelay(1));

        // One frame starts the sequence, after which its timeline is closed to additions.
        Host.RunFrames(1);
        Assert.Throws<InvalidOperationException>(() => first.AppendInterval(1));
    }
}
