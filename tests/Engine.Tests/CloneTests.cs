/*
 * Fixes what SceneObject.Instantiate carries over when it copies an object that came from a
 * Template. Holder has a field for each case: a plain value, a shared list, a reference inside the
 * copied hierarchy and one outside it, and it records what Count was when Awake ran. The tests
 * clone a changed live object and a template's prototype, and check that an object without a
 * template is refused.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests;

public sealed class CloneTests : EngineTest
{
    [Fact]
    public void A_clone_copies_the_live_state_and_points_its_own_references_at_itself()
    {
        var template = new Template("crate", root =>
        {
            var holder = root.AddComponent<Holder>();
            var lid = new SceneObject("lid", root.Transform);
            holder.Part = lid.Transform;
        });
        var shared = new List<int> { 1 };
        var original = template.Instantiate();
        var holder = original.GetComponent<Holder>()!;
        holder.Count = 7;
        holder.Items = shared;
        holder.Outside = new SceneObject("elsewhere").Transform;
        original.Tag = "Crate";
        original.Transform.LocalPosition = new Vector3(1, 2, 3);
        // The inactive lid shows that the state of children is copied too, not just that of the
        // root.
        original.Transform.Find("lid")!.SceneObject.SetActive(false);

        // Given a component, Instantiate copies its whole object and returns the matching
        // component of the copy.
        var clone = SceneObject.Instantiate(holder);

        Assert.NotSame(holder, clone);
        Assert.Equal(7, clone.Count);
        Assert.Equal(7, clone.CountOnAwake); // fields are copied before the clone wakes
        // The list is copied by reference, so an item added through one holder shows in the other.
        Assert.Same(shared, clone.Items);
        Assert.Same(holder.Outside, clone.Outside);
        // Part pointed inside the original and is redirected to the clone's own lid; Outside,
        // above, keeps its target.
        Assert.Same(clone.Transform.Find("lid"), clone.Part);
        Assert.False(clone.Part!.SceneObject.ActiveSelf);
        Assert.Equal("Crate", clone.Tag);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.LocalPosition);
        Assert.Same(template, clone.SceneObject.SourceTemplate);
    }

    [Fact]
    public void A_clone_of_a_templates_prototype_is_active_and_awake()
    {
        var template = new Template("ghost", root => root.AddComponent<Holder>().Count = 3);
        var prototype = template.GetComponent<Holder>()!;

        var clone = SceneObject.Instantiate(prototype);

        Assert.True(clone.SceneObject.ActiveInHierarchy);
        Assert.Equal(3, clone.CountOnAwake);
        // The prototype stays inactive, so the clone's active state isn't simply copied from it.
        Assert.False(prototype.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_object_not_built_from_a_template_is_refused()
    {
        var plain = new SceneObject("plain");

        var error = Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(plain));

        Assert.Contains("plain", error.Message);
    }

    private sealed class Holder : Component
    {
        public int Count;
        public List<int>? Items;
        public Transform? Part;
        public Transform? Outside;

        /// <summary>
        /// Stays at -1 until Awake runs, which tells a component that never woke from one that woke
        /// with Count at 0.
        /// </summary>
        public int CountOnAwake { get; private set; } = -1;

        protected override void Awake() => CountOnAwake = Count;
    }
}
