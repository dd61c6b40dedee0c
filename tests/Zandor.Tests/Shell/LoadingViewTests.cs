/*
 * Checks the loading view's animated dots and the signal that ends a run. The fixture builds a
 * hidden view in a TestHost; ShowLoading returns a stream, and Watch subscribes to it, runs frames
 * and lists label changes and signals with their times. Tests compare that list, so both order and
 * timing count.
 */
using Engine;
using Engine.UI;
using R3;

namespace Zandor.Tests.Shell;

public class LoadingViewTests
{
    /// <summary>
    /// Step used to count frames and to set the tolerance for times.
    /// </summary>
    private const float Frame = 1f / 60f;

    private sealed class Fixture : IDisposable
    {
        private readonly TestHost host = new();

        public Fixture()
        {
            var root = new SceneObject("Loading");
            View = root.AddComponent<LoadingView>();
            View.loadingAnimationText = UiFactory.CreateText("Dots", root.Transform, "Loading");
            // Starts hidden, so that a visible view later must come from ShowLoading.
            View.HideLoading();
        }

        public LoadingView View { get; }

        public string Label => View.loadingAnimationText!.Value;

        /// <summary>Runs frames for <paramref name="seconds"/> and notes each label change and the signal, in seconds from now.</summary>
        public List<(string What, float At)> Watch(Observable<Unit> loading, float seconds)
        {
            var start = Time.TimeSinceStart;
            var seen = new List<(string, float)>();
            // The second handler notes the end of the stream separately from its value.
            loading.Subscribe(_ => seen.Add(("signal", Time.TimeSinceStart - start)), _ => seen.Add(("completed", Time.TimeSinceStart - start)));
            var label = Label;
            for (var t = 0f; t < seconds; t += Frame)
            {
                host.RunFrames(1);
                // Compared after each frame, so one entry stands for one change however long the
                // label stays.
                if (Label == label) continue;
                label = Label;
                seen.Add((label, Time.TimeSinceStart - start));
            }
            return seen;
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void A_timed_run_steps_the_dots_at_once_and_every_half_second_then_signals_and_hides()
    {
        using var f = new Fixture();

        var loading = f.View.ShowLoading(1.5f);
        Assert.True(f.View.SceneObject.ActiveSelf);
        // Watches twice the run's length to catch steps after the end.
        var seen = f.Watch(loading, 3);

        Assert.Equal(["..", "...", ".", "signal", "completed"], seen.Select(s => s.What));
        // Times may be off by one frame, plus one percent for rounding: about 0.0168 seconds.
        Assert.Equal([0f, 0.5f, 1f, 1.5f, 1.5f], seen.Select(s => s.At), (a, b) => Math.Abs(a - b) <= Frame * 1.01f);
        Assert.False(f.View.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_run_of_no_time_signals_and_hides_at_its_first_step_without_touching_the_label()
    {
        using var f = new Fixture();

        var seen = f.Watch(f.View.ShowLoading(0), 1);

        Assert.Equal(["signal", "completed"], seen.Select(s => s.What));
        Assert.True(seen[0].At <= Frame * 1.01f);
        Assert.Equal("Loading", f.Label);
        Assert.False(f.View.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_view_destroyed_during_a_run_stops_its_dots_and_never_signals()
    {
        using var f = new Fixture();
        var loading = f.View.ShowLoading(2);
        // Long enough for the steps at 0 and 0.5 seconds, which leave three dots.
        f.Watch(loading, 0.6f);
        var label = f.Label;

        SceneObject.Destroy(f.View.SceneObject);
        var seen = f.Watch(loading, 3);

        // Empty means no completion either, so a waiting caller hears nothing more.
        Assert.Empty(seen);
        Assert.Equal("...", label);
    }

    /// <summary>
    /// Zero and negative counts give empty text, although the string constructor would throw for
    /// -2.
    /// </summary>
    [Theory]
    [InlineData(3, "...")]
    [InlineData(1, ".")]
    [InlineData(0, "")]
    [InlineData(-2, "")]
    public void The_dots_text_has_as_many_full_stops_as_asked(int count, string expected) =>
        Assert.Equal(expected, LoadingView.GetPointCountToString(count));
}
