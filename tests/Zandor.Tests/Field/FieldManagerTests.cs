/*
 * Checks how FieldManager picks and builds a stage from its templates, and how the resulting
 * FieldController finds its obstacles. The helpers at the end build small templates in code, and a
 * test sets them on a manager and calls Initialize with a stage index. FieldController holds the
 * built field from then on. A TestHost must exist before any scene object is made, so it is the
 * first line of each test.
 */
using Engine;
using Engine.Physics;

namespace Zandor.Tests.Field;

public class FieldManagerTests
{
    /// <summary>
    /// Stage numbers start at 1 and wrap over the three templates: stage 4 gives (4 - 1) mod 3 = 0,
    /// stage 5 gives 1. For 0 and -3 a plain remainder would be negative, and the first template is
    /// expected instead.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void Stages_cycle_through_the_field_templates(int stageNo, int template)
    {
        using var host = new TestHost();
        var save = new UserSaveData();
        save.SetStageNo(stageNo);
        var manager = Manager(Field("A"), Field("B"), Field("C"));

        manager.Initialize(save.StageIndex);

        Assert.Equal(new[] { "A", "B", "C" }[template], manager.FieldController.Name);
        Assert.Same(manager.Transform, manager.FieldController.Transform.Parent);
    }

    [Fact]
    public void A_field_left_under_the_manager_is_destroyed_and_the_template_keeps_its_local_placement()
    {
        using var host = new TestHost();
        var manager = Manager(new Template("Placed", root =>
        {
            root.AddComponent<FieldController>().obstaclesTr = new SceneObject("Obstacles", root.Transform).Transform;
            root.GetComponent<FieldController>()!.itemsTr = new SceneObject("Items", root.Transform).Transform;
            root.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 5);
        }));
        // The manager is moved off the origin so that local and world placement differ: the
        // template's local (0, 0, 5) must end up at (10, 0, 5) in the world.
        manager.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var leftover = new SceneObject("Editor field", manager.Transform);
        // An inactive leftover has to go too, which is why the children are listed below with
        // inactive ones included.
        new SceneObject("Hidden leftover", manager.Transform).SetActive(false);

        manager.Initialize(0);
        host.RunFrames(1);

        Assert.False(leftover.Exists());
        Assert.Equal(["Placed"], manager.SceneObject.Children(includeInactive: true).Select(c => c.Name));
        Assert.Equal(new System.Numerics.Vector3(10, 0, 5), manager.FieldController.Transform.Position);
    }

    [Fact]
    public void An_empty_field_list_cannot_build_a_stage()
    {
        using var host = new TestHost();
        // Called without arguments, the params array is empty rather than null.
        var manager = Manager();
        var e = Assert.Throws<InvalidOperationException>(() => manager.Initialize(0));
        Assert.Contains("no field templates", e.Message);
    }

    [Fact]
    public void Only_direct_children_of_the_obstacle_parent_are_initialised_in_child_order()
    {
        using var host = new TestHost();
        var order = new List<string>();
        var manager = Manager(new Template("Field", root =>
        {
            var field = root.AddComponent<FieldController>();
            field.obstaclesTr = new SceneObject("Obstacles", root.Transform).Transform;
            field.itemsTr = new SceneObject("Items", root.Transform).Transform;
            Goal(field.obstaclesTr, "first");
            // A direct child without an obstacle component is passed over.
            new SceneObject("Decoration", field.obstaclesTr);
            var group = new SceneObject("Group", field.obstaclesTr);
            // This goal is an obstacle, but a grandchild of the obstacle parent, so it must be
            // neither listed nor initialised.
            Goal(group.Transform, "nested");
            Goal(field.obstaclesTr, "second");
            Item(field.itemsTr, "item");
        }));

        manager.Initialize(0);

        var field = manager.FieldController;
        // The sequence comparison checks the order as well: child order, with the nested goal left
        // out.
        Assert.Equal(["first", "second"], field.Obstacles.Select(o => o.Name));
        var nested = field.SceneObject.Descendants().Single(o => o.Name == "nested").GetComponent<GoalObstacleController>()!;
        Assert.False(nested.IsInitialized);
        Assert.True(nested.resultEffectObj!.ActiveSelf, "a nested goal never hid its effect: it was never initialised");
        Assert.All(field.Obstacles, o => Assert.False(o.GetComponent<GoalObstacleController>()!.resultEffectObj!.ActiveSelf));
    }

    [Theory]
    [InlineData(0f, MaterialType.Metal)]
    [InlineData(6.2f, MaterialType.Metal)]
    [InlineData(6.7f, MaterialType.Slime)]
    [InlineData(12f, MaterialType.Metal)]
    [InlineData(17f, MaterialType.Slime)]
    [InlineData(21f, null)]
    [InlineData(40f, null)]
    public void The_field_tells_which_material_passes_the_next_obstacle(float z, MaterialType? passing)
    {
        using var host = new TestHost();
        // An obstacle counts as ahead until its far end is passed. At 6.2, inside the wall, the
        // answer is still metal; at 6.7 it is the glass's slime. Inside the goal at 21 any
        // material will do, so the answer is null, as it is at 40 where nothing is left.
        var layout = StageReader.Parse("ahead.json", """
            { "name": "Ahead", "pieces": [
              { "kind": "floor", "length": 6 }, { "kind": "wall", "length": 0.6 }, { "kind": "floor", "length": 2 },
              { "kind": "glass", "length": 3 }, { "kind": "floor", "length": 2 }, { "kind": "water", "length": 2 },
              { "kind": "floor", "length": 2 }, { "kind": "door", "length": 0.4 }, { "kind": "floor", "length": 2 },
              { "kind": "goal", "length": 4 } ] }
            """);
        var manager = Manager(StageBuilder.CreateTemplate("Ahead", layout, new StagePalette()));
        manager.Initialize(0);

        // wall 6-6.6, glass 8.6-11.6, water 13.6-15.6, door 17.6-18, goal 20-24
        Assert.Equal(passing, manager.FieldController.PassingMaterialAhead(z));
        // A null material does not mean that nothing is ahead: at 21 the goal is still found as
        // the obstacle.
        if (z < 24) Assert.NotNull(manager.FieldController.ObstacleAhead(z));
    }

    private static FieldManager Manager(params Template[] fields)
    {
        var manager = new SceneObject("Field manager").AddComponent<FieldManager>();
        manager.fields = fields;
        return manager;
    }

    /// <summary>
    /// The smallest field the manager can build here: both parents exist but are empty.
    /// </summary>
    private static Template Field(string name) => new(name, root =>
    {
        var field = root.AddComponent<FieldController>();
        field.obstaclesTr = new SceneObject("Obstacles", root.Transform).Transform;
        field.itemsTr = new SceneObject("Items", root.Transform).Transform;
    });

    /// <summary>
    /// The effect object starts active, so finding it hidden later shows that the goal was
    /// initialised.
    /// </summary>
    private static void Goal(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        var goal = o.AddComponent<GoalObstacleController>();
        goal.collider = o.AddComponent<BoxCollider>();
        goal.resultEffectObj = new SceneObject("Effect", o.Transform);
    }

    private static void Item(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        var item = o.AddComponent<ItemController>();
        var trigger = o.AddComponent<SphereCollider>();
        // A trigger reports the overlap without blocking the character.
        trigger.IsTrigger = true;
        item.collider = trigger;
        item.itemTr = o.Transform;
    }
}
