/*
 * Checks how templates turn a builder callback into live scene objects. The tests hand a Template
 * a lambda that fills in the root, instantiate it, and read the wake order from the shared
 * Recorder log, or the state of the copies from their transforms. Two small components at the end
 * act inside Awake, where the timing of the build can be observed.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests;

public sealed class TemplateTests : EngineTest
{
    [Fact]
    public void Components_wake_only_after_the_whole_hierarchy_is_built()
    {
        var template = new Template("enemy", root =>
        {
            root.AddComponent<CountsChildrenOnAwake>();
            var body = new SceneObject("body", root.Transform);
            body.AddComponent<Recorder>();
            new SceneObject("head", body.Transform).AddComponent<Recorder>();
            // Asserted inside the builder: attaching a component here must not wake it, since the
            // hierarchy is still incomplete.
            Assert.Empty(Recorder.Log);
        });

        var instance = SceneObject.Instantiate(template, new Vector3(1, 2, 3), MathUtil.FromEuler(0, 90, 0));

        // Body and head. A count of 0 would mean that the root woke before its children were made.
        Assert.Equal(2, instance.GetComponent<CountsChildrenOnAwake>()!.DescendantsSeen);
        Assert.Equal(["body.Awake", "body.OnEnable", "head.Awake", "head.OnEnable"], Recorder.Log);
        Assert.Equal(new Vector3(1, 2, 3), instance.Transform.Position);
        Assert.Equal("enemy", instance.Name);
    }

    [Fact]
    public void Each_instance_is_an_independent_copy()
    {
        var template = new Template("box", root => new SceneObject("lid", root.Transform));
        var parent = new SceneObject("parent").Transform;
        var a = template.Instantiate(parent);
        var b = template.Instantiate(parent);
        a.Transform.Find("lid")!.LocalPosition = Vector3.One;
        // Takes effect at once, without a frame, so the parent below already counts 1 child
        // instead of 2.
        SceneObject.DestroyImmediate(a);

        Assert.True(b.Exists());
        Assert.Equal(Vector3.Zero, b.Transform.Find("lid")!.LocalPosition);
        Assert.Same(parent, b.Transform.Parent);
        Assert.Equal(1, parent.ChildCount);
    }

    [Fact]
    public void An_instance_under_an_inactive_parent_sleeps_until_the_parent_is_activated()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var template = new Template("thing", root => root.AddComponent<Recorder>());
        template.Instantiate(hidden.Transform);
        Host.Tick();
        Assert.Empty(Recorder.Log);
        hidden.SetActive(true);
        Assert.Equal(["thing.Awake", "thing.OnEnable"], Recorder.Log);
    }

    [Fact]
    public void A_template_instanced_while_another_wakes_builds_fully_before_its_own_wake()
    {
        var inner = new Template("inner", root =>
        {
            root.AddComponent<Recorder>();
            new SceneObject("inner child", root.Transform).AddComponent<Recorder>();
        });
        // Template is assigned after AddComponent returns, which works only because Awake waits
        // for the builder to end; an earlier Awake would find null and spawn nothing.
        var outer = new Template("outer", root => root.AddComponent<SpawnsOnAwake>().Template = inner);

        SceneObject.Instantiate(outer);

        Assert.Equal(["inner.Awake", "inner.OnEnable", "inner child.Awake", "inner child.OnEnable"], Recorder.Log);
    }

    [Fact]
    public void Templates_are_found_by_name_and_an_unknown_name_says_what_was_asked_for()
    {
        var template = new Template("coin", _ => { });
        Resources.RegisterTemplate(template);
        Assert.Same(template, Resources.LoadTemplate("coin"));
        var e = Assert.Throws<ResourceNotFoundException>(() => Resources.LoadTemplate("coins"));
        Assert.Equal("coins", e.ResourceName);
        Assert.Contains("\"coins\"", e.Message);
    }

    private sealed class CountsChildrenOnAwake : Component
    {
        public int DescendantsSeen { get; private set; }

        /// <summary>
        /// The search includes the object's own transform, hence the minus one: 3 found gives 2
        /// descendants.
        /// </summary>
        protected override void Awake() => DescendantsSeen = GetComponentsInChildren<Transform>().Length - 1;
    }

    private sealed class SpawnsOnAwake : Component
    {
        public Template? Template { get; set; }

        protected override void Awake() => Template?.Instantiate();
    }
}
