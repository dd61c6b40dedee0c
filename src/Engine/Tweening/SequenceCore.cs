/*
 * Keeps a timeline as entries with start and end seconds, and maps its own progress onto them.
 * Building adds entries and stretches duration, and is refused once the sequence has begun. During
 * play, Apply and LoopChanged call MoveTo, which compares the last applied position with the new
 * one, moves the child tweens in that span and, going forward, fires the callbacks it passes.
 * Children carry this sequence as their owner until Clear lets them go.
 */
namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks. It positions its tweens from its own time, so it
/// can loop, play backward as a yoyo, and jump to its end; callbacks fire only while it plays forward.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private struct Entry
    {
        public TweenCore? Tween;
        public Action? Callback;
        public double Start;
        public double End;
    }

    private readonly List<Entry> entries = [];
    private double lastStart;

    // the sequence time last applied; -1 before the start, so items at time 0 count as passed
    private double position = -1;

    internal void Append(TweenCore tween) => Insert(duration, tween);

    internal void Join(TweenCore tween) => Insert(lastStart, tween);

    internal void Insert(double at, TweenCore tween)
    {
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.owner != null) throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        if (tween.begun) throw new ArgumentException("The tween has already started; add tweens to a sequence before they run.", nameof(tween));
        // An endless child would have no finite End to place on the timeline.
        if (tween.loops < 0) throw new ArgumentException("A tween with endless loops cannot be part of a sequence.", nameof(tween));
        ThrowIfStarted();
        tween.owner = this;
        // The child's own delay is moved into the timeline: inserted at 2 with a delay of 0.5 and
        // a total duration of 1, it spans 2.5 to 3.5. Add still receives 2, so a later Join starts
        // at 2.
        var start = at + tween.delay;
        tween.delay = 0;
        Add(new Entry { Tween = tween, Start = start, End = start + tween.TotalDuration }, at);
    }

    internal void AppendInterval(float seconds)
    {
        if (!(seconds >= 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "An interval is a finite number of seconds, 0 or more.");
        ThrowIfStarted();
        // An interval has no entry; it only pushes the end out. A following Append starts after
        // it, and a following Join starts where the interval begins.
        lastStart = duration;
        duration += seconds;
    }

    internal void InsertCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfStarted();
        Add(new Entry { Callback = callback, Start = at, End = at }, at);
    }

    internal void AppendCallback(Action callback) => InsertCallback(duration, callback);

    private void Add(Entry entry, double at)
    {
        if (!(at >= 0) || !double.IsFinite(at)) throw new ArgumentOutOfRangeException(nameof(at), "A sequence time is a finite number of seconds, 0 or more.");
        entries.Add(entry);
        lastStart = at;
        // An item that ends inside the timeline leaves the length alone; only a later end extends
        // it.
        duration = (float)Math.Max(duration, entry.End);
    }

    private void ThrowIfStarted()
    {
        if (begun) throw new InvalidOperationException("The sequence has already started; build it before it runs.");
    }

    protected override void Begin() { }

    protected override void Apply(float p) => MoveTo(p * (double)duration);

    protected override void LoopChanged(int from, int to)
    {
        // finish the loop that ended in its own direction, then stand where the new loop starts
        var wasForward = loopType != LoopType.Yoyo || (from & 1) == 0;
        // In a yoyo, even loops run forward and odd ones backward. Completing the old loop first
        // lets a frame that crosses the boundary still fire the remaining callbacks and bring
        // children to their final values.
        MoveTo(wasForward ? duration : 0);
        var goesForward = loopType != LoopType.Yoyo || (to & 1) == 0;
        if (goesForward)
        {
            // Going back to 0 rewinds the children that have begun; the -1 afterwards lets
            // callbacks at time 0 fire again in the new loop.
            if (position > 0) MoveTo(0);
            position = -1;
        }
        else if (position < duration) MoveTo(duration);
    }

    private void MoveTo(double target)
    {
        var from = position;
        if (target >= from)
        {
            for (var i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                // The span is inclusive at both ends, so a tween that a long step jumps over
                // entirely is still moved to its end. Entries are visited in the order they were
                // added.
                if (e.Start > target || e.End < from) continue;
                if (e.Tween != null) Position(e.Tween, target - e.Start, e.End - e.Start);
                else if (e.Start > from || from < 0) Fire(e.Callback!);
            }
        }
        else
        {
            // Backward in reverse order, so where several children write the same value, the one
            // added first is written last. Children that have not begun have nothing to undo.
            for (var i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (e.Tween == null || !e.Tween.begun || e.Start > from || e.End < target) continue;
                Position(e.Tween, target - e.Start, e.End - e.Start);
            }
        }
        position = target;
    }

    private static void Position(TweenCore tween, double time, double length)
    {
        if (!tween.active) return;
        // A child whose linked object is gone is only switched off; the rest of the sequence plays
        // on.
        if (!tween.LinkAlive)
        {
            tween.active = false;
            return;
        }
        // Times outside the entry stop at its edges: a step from 0.9 to 1.3 leaves a tween
        // spanning 0 to 1 exactly at 1.
        var t = Math.Clamp(time, 0, length);
        if (t < length - Epsilon) tween.Rearm();
        tween.GoTo(t);
    }

    private static void Fire(Action callback)
    {
        // An exception is logged here so that MoveTo can go on to the remaining entries and record
        // the new position.
        try { callback(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    protected override void Clear()
    {
        foreach (var e in entries)
        {
            if (e.Tween == null) continue;
            if (e.Tween.listed)
            {
                // still in the runner's list: let the runner retire it, so its body is not reused while listed
                e.Tween.owner = null;
                e.Tween.active = false;
            }
            else e.Tween.Recycle();
        }
        entries.Clear();
        lastStart = 0;
        position = -1;
    }

    protected override void ReturnToPool() => TweenPool<SequenceCore>.Return(this);
}
