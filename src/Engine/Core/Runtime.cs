/*
 * Moves components through their callbacks using static lists shared by the whole process. Attach
 * sends a new component to RefreshEnabledState, or parks it in deferredAwake while a defer scope
 * or scene build is open, to be released later by Wake. RefreshEnabledState compares the wanted
 * state with the recorded one, runs Awake, OnEnable or OnDisable, and keeps the four update lists
 * and the start queue in step. RunStarts must come before a Run pass for new components to take
 * part in it, because Run skips those not started. Destroys are queued and carried out by
 * FlushDestroys, except through DestroyNow.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Scenes;

namespace Engine;

/// <summary>
/// The engine's bookkeeping of live components: who wakes, who starts, who updates, who is
/// destroyed at the end of the frame. One per process, reset by each game host.
/// </summary>
internal static class Runtime
{
    /// <summary>
    /// Caches the reflection result of FindOverrides per concrete type. It depends on types alone,
    /// so Reset leaves it filled.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Fixed, bool Late, bool Gui)> overrides = new();
    private static readonly UpdateList updates = new(UpdateKind.Update);
    private static readonly UpdateList fixedUpdates = new(UpdateKind.FixedUpdate);
    private static readonly UpdateList lateUpdates = new(UpdateKind.LateUpdate);
    private static readonly UpdateList guiCalls = new(UpdateKind.Gui);
    private static readonly List<Component> pendingStart = [];
    /// <summary>
    /// Working copy walked by RunStarts, so that a Start callback can append to pendingStart
    /// without breaking the enumeration.
    /// </summary>
    private static readonly List<Component> startBatch = [];
    private static readonly List<object> pendingDestroy = [];
    private static readonly List<(object Target, double At)> delayedDestroy = [];
    private static readonly List<Component> deferredAwake = [];
    /// <summary>
    /// Number of open defer scopes and scene builds, which may nest. Attach parks components while
    /// it is above zero.
    /// </summary>
    private static int deferDepth;
    private static Scene? sceneUnderConstruction;

    /// <summary>Objects created now go to the scene being built, else to the active scene.</summary>
    public static Scene SceneForNewObjects => sceneUnderConstruction ?? SceneManager.ActiveScene;

    public static int UpdateCount => updates.LiveCount;

    public static void Reset()
    {
        updates.Clear();
        fixedUpdates.Clear();
        lateUpdates.Clear();
        guiCalls.Clear();
        pendingStart.Clear();
        pendingDestroy.Clear();
        delayedDestroy.Clear();
        deferredAwake.Clear();
        deferDepth = 0;
        sceneUnderConstruction = null;
    }

    /// <summary>Holds back Awake and OnEnable of new components until the scope ends, as a clone or scene load does.</summary>
    public static DeferScope DeferAwake()
    {
        deferDepth++;
        return new DeferScope();
    }

    public readonly struct DeferScope : IDisposable
    {
        public void Dispose()
        {
            // Only the outermost scope wakes anything. A template instantiated inside a scene
            // build takes the depth from 2 to 1 and returns here, leaving its components for
            // Activate.
            if (--deferDepth > 0) return;
            // a scene that is built but not yet activated keeps its components asleep
            var batch = new List<Component>();
            // Collects first and wakes afterwards, because the callbacks may themselves change
            // deferredAwake, which must not happen while RemoveAll walks it.
            deferredAwake.RemoveAll(c =>
            {
                if (WakingScene(c).AwaitingActivation) return false;
                batch.Add(c);
                return true;
            });
            Wake(batch);
        }
    }

    // an object a build moved elsewhere (kept alive across loads) still wakes with the scene that built it
    private static Scene WakingScene(Component c) => c.wakesWith ?? c.SceneObject.Scene;

    /// <summary>Builds a scene's objects into <paramref name="scene"/> with awakening deferred until activation.</summary>
    public static void BuildInto(Scene scene, Action<Scene> builder)
    {
        // Builds can nest, as when a builder first reads a template's Prototype, so the outer
        // scene is restored afterwards.
        var previous = sceneUnderConstruction;
        sceneUnderConstruction = scene;
        deferDepth++;
        try { builder(scene); }
        finally
        {
            // Lowers the depth without waking anything, unlike DeferScope.Dispose. The components
            // stay in deferredAwake, even when the builder throws.
            deferDepth--;
            sceneUnderConstruction = previous;
        }
    }

    /// <summary>Wakes what a scene build held back; called when the scene activates.</summary>
    public static void Activate(Scene scene)
    {
        var batch = new List<Component>();
        deferredAwake.RemoveAll(c =>
        {
            if (WakingScene(c) != scene) return false;
            batch.Add(c);
            return true;
        });
        Wake(batch);
    }

    /// <summary>Destroys what a failed build made, including objects it moved out of its scene.</summary>
    public static void Abandon(Scene scene)
    {
        // Copied because DestroyNow removes roots from the scene. The moved objects are also
        // gathered before any destroy, since FinishComponent edits deferredAwake. A root may be
        // listed twice; its second DestroyNow returns at once.
        var roots = new List<SceneObject>(scene.RootObjects);
        foreach (var c in deferredAwake)
            if (c.wakesWith == scene) roots.Add(c.SceneObject.Transform.Root.SceneObject);
        foreach (var root in roots) DestroyNow(root);
    }

    private static void Wake(List<Component> batch)
    {
        // Clears the flags of the whole batch before the first callback runs. Otherwise an Awake
        // that activates another member's object would find that member still deferred, and
        // RefreshEnabledState would ignore it.
        foreach (var c in batch)
        {
            c.deferred = false;
            c.wakesWith = null;
        }
        foreach (var c in batch) RefreshEnabledState(c);
    }

    public static void Attach(Component component)
    {
        if (deferDepth > 0)
        {
            component.deferred = true;
            // Null in a plain defer scope, in which case WakingScene falls back to the scene the
            // object is in.
            component.wakesWith = sceneUnderConstruction;
            deferredAwake.Add(component);
        }
        else RefreshEnabledState(component);
    }

    public static void RefreshActiveState(SceneObject target)
    {
        var list = target.components;
        // Indexed with a live Count, because an Awake or OnEnable may add components to this same
        // object, which would make a foreach throw.
        for (var i = 0; i < list.Count; i++) RefreshEnabledState(list[i]);
        // the callbacks may add, move or destroy children, so walk a snapshot
        var children = target.Transform.Children;
        if (children.Count == 0) return;
        var snapshot = ArrayPool<Transform>.Shared.Rent(children.Count);
        // The rented array can be longer than asked for, so the loops go by this count and not by
        // its length.
        var count = children.Count;
        for (var i = 0; i < count; i++) snapshot[i] = children[i];
        for (var i = 0; i < count; i++) RefreshActiveState(snapshot[i].SceneObject);
        // Drops the references so the shared pool does not keep destroyed transforms alive.
        Array.Clear(snapshot, 0, count);
        ArrayPool<Transform>.Shared.Return(snapshot);
    }

    public static void RefreshEnabledState(Component c)
    {
        if (c.IsDestroyed || c.deferred) return;
        var active = c.SceneObject.ActiveInHierarchy;
        if (active && !c.awoken)
        {
            // Set before the callback, so a refresh triggered from inside Awake does not run Awake
            // again.
            c.awoken = true;
            Invoke(c, static x => x.RunAwake());
            if (c.IsDestroyed) return;
            // Awake may have switched its own object off. If it calls SetActive(false), this reads
            // false, the wanted state equals the recorded one, and OnEnable is not run.
            active = c.SceneObject.ActiveInHierarchy;
        }
        var shouldBeEnabled = c.awoken && active && c.Enabled && !c.IsDestroyed;
        if (shouldBeEnabled == c.isEnabledInWorld) return;
        c.isEnabledInWorld = shouldBeEnabled;
        var o = overrides.GetOrAdd(c.GetType(), FindOverrides);
        if (shouldBeEnabled)
        {
            // Joins the lists before OnEnable runs, so a component that disables itself there is
            // found and removed by the nested call.
            if (o.Update) updates.Add(c);
            if (o.Fixed) fixedUpdates.Add(c);
            if (o.Late) lateUpdates.Add(c);
            if (o.Gui) guiCalls.Add(c);
            Invoke(c, static x => x.RunOnEnable());
            // The startQueued flag prevents a second entry when a component is disabled and
            // enabled again before its Start.
            if (!c.started && !c.startQueued)
            {
                c.startQueued = true;
                pendingStart.Add(c);
            }
        }
        else
        {
            updates.Remove(c);
            fixedUpdates.Remove(c);
            lateUpdates.Remove(c);
            guiCalls.Remove(c);
            Invoke(c, static x => x.RunOnDisable());
        }
    }

    private static (bool, bool, bool, bool) FindOverrides(Type type)
    {
        // The lookup yields the most derived parameterless method, so an override inherited from
        // an intermediate class counts too. A type overriding just Update gives (true, false,
        // false, false).
        static bool Overrides(Type t, string name) =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        return (Overrides(type, "Update"), Overrides(type, "FixedUpdate"), Overrides(type, "LateUpdate"), Overrides(type, "OnGui"));
    }

    /// <summary>Calls Start on every enabled component that has not started yet, including ones created by those Starts.</summary>
    public static void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in startBatch)
            {
                // Cleared before the checks below, so that a component skipped for being disabled
                // can be queued again when it is next enabled.
                c.startQueued = false;
                if (c.started || c.IsDestroyed) continue;
                if (!c.isEnabledInWorld) continue; // starts when it is next enabled
                // Set before the call, so a component whose Start throws counts as started and
                // still gets its updates.
                c.started = true;
                Invoke(c, static x => x.RunStart());
            }
            startBatch.Clear();
        }
    }

    public static void RunUpdates() => Run(updates, UpdateKind.Update);

    public static void RunFixedUpdates() => Run(fixedUpdates, UpdateKind.FixedUpdate);

    public static void RunLateUpdates() => Run(lateUpdates, UpdateKind.LateUpdate);

    /// <summary>Calls OnGui on every started, enabled component that overrides it.</summary>
    public static void RunGuis() => Run(guiCalls, UpdateKind.Gui);

    private static void Run(UpdateList list, UpdateKind kind)
    {
        // Read once, so entries appended by callbacks are not visited in this pass.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            // Checked per entry, because an earlier callback in the same pass may have disabled or
            // destroyed this component.
            if (c == null || !c.started || !c.isEnabledInWorld) continue;
            try
            {
                switch (kind)
                {
                    case UpdateKind.Update: c.RunUpdate(); break;
                    case UpdateKind.FixedUpdate: c.RunFixedUpdate(); break;
                    case UpdateKind.Gui: c.RunOnGui(); break;
                    default: c.RunLateUpdate(); break;
                }
            }
            catch (Exception e) { Debug.LogException(e, c); }
        }
        // Left until after the loop, since closing gaps during it would shift entries under the
        // index.
        list.Compact();
    }

    /// <summary>
    /// Logs an exception instead of passing it on, so the state change or destroy around the
    /// callback still completes.
    /// </summary>
    public static void Invoke(Component c, Action<Component> callback)
    {
        try { callback(c); }
        catch (Exception e) { Debug.LogException(e, c); }
    }

    public static void QueueDestroy(object? target, float delaySeconds = 0)
    {
        switch (target)
        {
            case null: return;
            case SceneObject { IsDestroyed: true }: return;
            case Component { IsDestroyed: true }: return;
            case Transform: throw new InvalidOperationException("A transform cannot be destroyed; destroy its object instead.");
        }
        if (delaySeconds > 0)
        {
            // At time 10 a delay of 2.5 stores 12.5. The target is not marked as queued, so it can
            // still be destroyed earlier; QueueDestroy then ignores it when it falls due.
            delayedDestroy.Add((target, Time.TimeAsDouble + delaySeconds));
            return;
        }
        switch (target)
        {
            case SceneObject o when !o.DestroyQueued: o.DestroyQueued = true; pendingDestroy.Add(o); break;
            case Component c when !c.destroyQueued: c.destroyQueued = true; pendingDestroy.Add(c); break;
        }
    }

    /// <summary>End of frame: carries out due destroys.</summary>
    public static void FlushDestroys()
    {
        // Walks backwards so that RemoveAt shifts just the entries already visited.
        for (var i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (delayedDestroy[i].At > Time.TimeAsDouble) continue;
            var target = delayedDestroy[i].Target;
            delayedDestroy.RemoveAt(i);
            QueueDestroy(target);
        }
        // destroys requested by OnDestroy callbacks run in the same flush
        for (var i = 0; i < pendingDestroy.Count; i++)
        {
            switch (pendingDestroy[i])
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c: DestroyComponent(c); break;
            }
        }
        pendingDestroy.Clear();
    }

    public static void DestroyNow(SceneObject? target)
    {
        if (target == null || target.IsDestroyed) return;
        // Must be read before IsDestroyed is set, which makes ActiveInHierarchy false for the
        // object and all below it. The refresh then disables the whole active subtree before
        // DestroyTree runs the first OnDestroy.
        var wasActive = target.ActiveInHierarchy;
        target.IsDestroyed = true;
        if (wasActive) RefreshActiveState(target);
        DestroyTree(target);
        if (target.Transform.Parent == null) target.Scene.RemoveRoot(target);
        target.Transform.DetachForDestroy();
    }

    private static void DestroyTree(SceneObject target)
    {
        target.IsDestroyed = true;
        // Children finish before their parent's components. Both lists are copied because
        // OnDestroy callbacks may change them.
        foreach (var child in target.Transform.Children.ToArray()) DestroyTree(child.SceneObject);
        foreach (var c in target.components.ToArray()) FinishComponent(c);
    }

    private static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        // Disables by hand, because the object itself may still be active and RefreshEnabledState
        // would then see no reason to disable the component.
        if (c.isEnabledInWorld)
        {
            c.isEnabledInWorld = false;
            updates.Remove(c);
            fixedUpdates.Remove(c);
            lateUpdates.Remove(c);
            guiCalls.Remove(c);
            Invoke(c, static x => x.RunOnDisable());
        }
        FinishComponent(c);
        c.SceneObject.components.Remove(c);
    }

    private static void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        updates.Remove(c);
        fixedUpdates.Remove(c);
        lateUpdates.Remove(c);
        guiCalls.Remove(c);
        // A component destroyed before it woke must leave the list, or a later Wake would still
        // receive it.
        if (c.deferred) deferredAwake.Remove(c);
        c.deferred = false;
        c.wakesWith = null;
        // Set before OnDestroy, so a destroy request for this component from inside the callback
        // is ignored. A component that never woke gets no OnDestroy.
        c.IsDestroyed = true;
        if (c.awoken) Invoke(c, static x => x.RunOnDestroy());
        c.NotifyDestroyed();
    }
}
