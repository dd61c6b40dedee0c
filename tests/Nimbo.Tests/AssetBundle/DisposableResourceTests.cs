/*
 * Covers the disposable handles that pair a value with its clean-up: plain ones, reference-counted
 * ones and those that destroy a scene object. Clean-ups append to the shared calls list, so a test
 * can see whether, how often and in what order they ran. The last test concerns handles that are
 * never disposed, whose clean-up passes from the finalizer to the main thread and therefore needs
 * a frame of the host to run.
 */
using System.Runtime.CompilerServices;
using Engine;
using Nimbo.AssetBundle;

namespace Nimbo.Tests.AssetBundle;

public sealed class DisposableResourceTests : IDisposable
{
    private readonly ConfiguredHost host = new(ConfiguredHost.Config());
    private readonly List<string> calls = [];

    public void Dispose() => host.Dispose();

    [Fact]
    public void Every_handle_cleans_up_once_however_often_it_is_disposed()
    {
        var anonymous = DisposableResource.Create(() => calls.Add("action"), () => "value");
        var fromValue = DisposableResource.Create(R3.Disposable.Create(() => calls.Add("disposable")), "kept");
        var plus = DisposableResource.DoOnDispose(DisposableResource.Create(() => calls.Add("inner"), () => 1), () => calls.Add("after"));
        foreach (var handle in new IDisposable[] { anonymous, fromValue, plus })
        {
            handle.Dispose();
            handle.Dispose();
        }
        // Two disposals per handle leave one entry per clean-up, and the action given to
        // DoOnDispose follows the inner handle's own.
        Assert.Equal(["action", "disposable", "inner", "after"], calls);
        Assert.Null(anonymous.Value);        // the empty value once disposed
        Assert.Equal("kept", fromValue.Value); // the value stays
    }

    [Fact]
    public void A_getter_is_read_on_each_access_until_disposal()
    {
        int reads = 0;
        var handle = DisposableResource.Create(() => { }, () => ++reads);
        // The tuple is evaluated left to right, so two accesses call the getter twice and give 1
        // and 2. After disposal the value is the type's default, 0, and the getter is not called,
        // so reads stays at 2.
        Assert.Equal((1, 2), (handle.Value, handle.Value));
        handle.Dispose();
        Assert.Equal(0, handle.Value);
        Assert.Equal(2, reads);
    }

    [Fact]
    public void Dispose_with_destruct_runs_only_the_unmanaged_part()
    {
        var fromValue = new AnonymousDisposableResourceFromValue<int>(R3.Disposable.Create(() => calls.Add("managed")), 1);
        // The wrapped disposable counts as managed and is skipped here. The handle is spent all
        // the same, so the ordinary Dispose that follows does not run it either.
        fromValue.Dispose(isDestruct: true);
        fromValue.Dispose();
        var anonymous = new AnonymousDisposableResource<int>(() => calls.Add("unmanaged"), () => 1);
        anonymous.Dispose(isDestruct: true);
        Assert.Equal(["unmanaged"], calls);
    }

    [Fact]
    public void A_shared_value_lives_until_the_primary_and_every_dependent_are_released()
    {
        var shared = DisposableResource.RefCount(DisposableResource.Create(() => calls.Add("src"), () => "v"));
        var first = shared.GetDisposableResource();
        var second = shared.GetDisposableResource();
        // Three holders exist: the primary and two dependents. Releasing the primary and the first
        // leaves one, and the repeated disposal of first must not be counted as the release of
        // second.
        shared.Dispose();
        first.Dispose();
        first.Dispose();
        Assert.Empty(calls);
        Assert.False(shared.IsDisposed);
        Assert.Equal("v", second.Value);
        second.Dispose();
        Assert.Equal(["src"], calls);
        Assert.True(shared.IsDisposed);
        // A handle may still be requested after the value has ended; disposing it must not run the
        // clean-up a second time.
        var late = shared.GetDisposableResource();
        late.Dispose();
        Assert.Equal(["src"], calls);
    }

    [Fact]
    public void While_the_primary_is_held_releasing_every_dependent_keeps_the_value()
    {
        var shared = RefCountDisposableResource<string>.Create(() => calls.Add("src"), "v");
        shared.GetDisposableResource().Dispose();
        shared.GetDisposableResource().Dispose();
        Assert.Empty(calls);
        // Gives up the primary's hold but returns a dependent, so the value passes to that handle
        // without ending in between.
        var only = shared.DisposeAndGetDisposableResouce();
        Assert.Empty(calls);
        only.Dispose();
        Assert.Equal(["src"], calls);
    }

    [Fact]
    public void A_forced_disposal_ends_the_value_at_once_and_the_counter_does_not_run_it_again()
    {
        var shared = DisposableResource.RefCount(DisposableResource.Create(() => calls.Add("src"), () => 1));
        var dependent = shared.GetDisposableResource();
        shared.DisposeForce();
        Assert.Equal(["src"], calls);
        // The ordinary releases still arrive after the forced one and bring the holders to zero,
        // which must not trigger the clean-up again.
        shared.Dispose();
        dependent.Dispose();
        Assert.Equal(["src"], calls);
    }

    [Fact]
    public void Destruction_upon_disposal_destroys_the_object_and_an_absent_object_gets_no_handle()
    {
        Assert.Null(DisposableResource.CreateDestructionUponDisposal<SceneObject>(null));
        var box = new SceneObject("box");
        var handle = DisposableResource.CreateDestructionUponDisposal(box)!;
        Assert.Same(box, handle.Value);
        handle.Dispose();
        // Destruction takes effect when a frame runs, so existence is checked only afterwards.
        host.Host.RunFrames(1);
        Assert.False(box.Exists());
    }

    [Fact]
    public void A_handle_dropped_undisposed_cleans_up_on_the_main_thread_and_a_failure_there_is_logged()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        DropHandle(() => threads.Add(Environment.CurrentManagedThreadId));
        DropHandle(() => throw new InvalidOperationException("clean-up failed"));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Empty(threads); // nothing ran on the finalizer thread
        // The finalizers have only queued the clean-ups; this frame runs them on the main thread.
        // The one that throws is logged and does not break the frame.
        host.Host.RunFrames(1);
        Assert.Equal([mainThread], threads);
        Assert.Equal(["clean-up failed"], Engine.Testing.Swallowed.TakeMessages());
    }

    /// <summary>
    /// Inlining is forbidden so that no reference to the handle can linger in the test method's
    /// frame, which could keep it alive through GC.Collect.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropHandle(Action action) => _ = DisposableResource.Create(action, () => 0);
}
