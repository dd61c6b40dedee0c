/*
 * Pins down when destruction takes effect: Destroy waits for the end of the frame, or for a delay
 * in game time, while DestroyImmediate acts at once. Recorder components log lifecycle calls under
 * their object's name and count updates, and their OnUpdate hook lets a test destroy things in the
 * middle of a frame. After stepping the host, the tests compare existence, call order and the
 * runtime's update count.
 */
using Engine.Tests.Support;
using R3;

namespace Engine.Tests;

public sealed class DestroyTests : EngineTest
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_for_the_object_its_children_and_components()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var r = parent.AddComponent<Recorder>();
        child.AddComponent<Recorder>();
        var seenDuringFrame = new List<bool>();
        r.OnUpdate = _ =>
        {
            SceneObject.Destroy(parent);
            // Sampled right after the request and inside the same update, so a true here proves
            // that nothing has been torn down yet.
            seenDuringFrame.Add(parent.Exists() && child.Exists() && r.Exists() && !r.IsDestroyed);
        };

        Host.Tick();

        Assert.Equal([true], seenDuringFrame);
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        Assert.True(r.IsDestroyed);
        Assert.Null(parent.GetComponent<Recorder>());
        // Only the last two entries matter; the wake and update calls of the tick come before
        // them.
        Assert.Equal(["OnDisable", "OnDestroy"], Recorder.CallsOf("parent")[^2..]);
        Assert.Equal(["OnDisable", "OnDestroy"], Recorder.CallsOf("child")[^2..]);
        Assert.DoesNotContain(parent, SceneManagerRoots());
        Assert.Equal(0, Runtime.UpdateCount);
    }

    [Fact]
    public void Destroying_others_during_update_is_safe_in_both_forms()
    {
        // "killer" updates first; "late" would update after it in the same walk
        var killer = new SceneObject("killer").AddComponent<Recorder>();
        var deferred = new SceneObject("deferred").AddComponent<Recorder>();
        var immediate = new SceneObject("immediate").AddComponent<Recorder>();
        var survivor = new SceneObject("survivor").AddComponent<Recorder>();
        // This tick gives the four recorders one update apiece, so after the next tick a count of
        // 2 means "updated again" and 1 means "gone before its turn".
        Host.Tick();
        killer.OnUpdate = _ =>
        {
            SceneObject.Destroy(deferred.SceneObject);
            SceneObject.DestroyImmediate(immediate.SceneObject);
            // Created and destroyed within one update, it wakes and is enabled as the component is
            // added but goes before Start or Update, which leaves the four calls checked below.
            var spawned = new SceneObject("spawned").AddComponent<Recorder>();
            SceneObject.Destroy(spawned.SceneObject);
        };

        Host.Tick();

        Assert.Equal(2, deferred.Updates); // still updated in the frame it was destroyed
        Assert.Equal(1, immediate.Updates); // gone before its turn
        Assert.Equal(2, survivor.Updates);
        Assert.Equal(2, survivor.LateUpdates);
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], Recorder.CallsOf("spawned"));
        Assert.False(deferred.Exists());
        Assert.Empty(Errors);
        // Without this the hook would run again in the next frames, on objects already destroyed,
        // and spawn more recorders that would upset the counts.
        killer.OnUpdate = null;
        Host.RunFrames(2);
        Assert.Equal(4, survivor.Updates);
        // Killer and survivor are the two still registered.
        Assert.Equal(2, Runtime.UpdateCount);
    }

    [Fact]
    public void Destroying_a_component_keeps_the_object_and_its_other_components()
    {
        var o = new SceneObject("a");
        var first = o.AddComponent<Recorder>();
        var second = o.AddComponent<Other>();
        SceneObject.Destroy(first);
        SceneObject.Destroy(first); // a second request is ignored
        // The component can still be found because the request is carried out only at the end of
        // the frame.
        Assert.Same(first, o.GetComponent<Recorder>());

        Host.Tick();

        Assert.True(o.Exists());
        Assert.Null(o.GetComponent<Recorder>());
        Assert.Same(second, o.GetComponent<Other>());
        // The doomed component still gets its whole first frame, and the single OnDestroy shows
        // that the second request added nothing.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy"], Recorder.CallsOf("a"));
        Assert.Throws<InvalidOperationException>(() => SceneObject.Destroy(o.Transform));
    }

    [Fact]
    public void A_delayed_destroy_waits_for_game_time()
    {
        var o = new SceneObject("a");
        SceneObject.Destroy(o, 0.5f);
        Time.TimeScale = 0.5f;
        // At half speed a 1/60 s frame adds 1/120 s, so 59 frames give about 0.492 s, just short
        // of the delay. Two more make 61/120, about 0.508 s, which leaves a margin for rounding.
        Host.RunFrames(59); // 59/120 s of game time
        Assert.True(o.Exists());
        Host.RunFrames(2);
        Assert.False(o.Exists());
    }

    [Fact]
    public void Destroys_requested_by_on_destroy_happen_in_the_same_frame()
    {
        var first = new SceneObject("first").AddComponent<DestroysOnDestroy>();
        var second = new SceneObject("second");
        first.Next = second;
        SceneObject.Destroy(first.SceneObject);
        // One tick has to cover both: destroying the first object queues the second from within
        // OnDestroy, and that request must not slip to the next frame.
        Host.Tick();
        Assert.False(second.Exists());
    }

    [Fact]
    public void An_object_that_never_woke_gets_no_on_destroy_but_still_ends_its_subscriptions()
    {
        var o = new SceneObject("a");
        // Switched off before the component is added, so the Recorder never gets its Awake.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        var ended = false;
        r.OnDestroyAsObservable().Subscribe(_ => ended = true);
        var token = r.DestroyCancellationToken;

        SceneObject.Destroy(o);
        Host.Tick();

        Assert.Empty(Recorder.CallsOf("a"));
        Assert.True(ended);
        Assert.True(token.IsCancellationRequested);
        // Reading the property again after the destroy must also give a cancelled token, not only
        // the one fetched earlier.
        Assert.True(r.DestroyCancellationToken.IsCancellationRequested);
    }

    [Fact]
    public void Adding_to_a_destroyed_object_is_refused()
    {
        var o = new SceneObject("a");
        SceneObject.DestroyImmediate(o);
        var e = Assert.Throws<InvalidOperationException>(() => o.AddComponent<Recorder>());
        Assert.Contains("'a'", e.Message);
    }

    private static IEnumerable<SceneObject> SceneManagerRoots() =>
        Scenes.SceneManager.LoadedScenes.SelectMany(s => s.RootObjects);

    private sealed class Other : Component;

    private sealed class DestroysOnDestroy : Component
    {
        public SceneObject? Next { get; set; }

        protected override void OnDestroy() => SceneObject.Destroy(Next);
    }
}
