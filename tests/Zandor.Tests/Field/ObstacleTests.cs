/*
 * Checks each kind of obstacle against a slime and a metal character: wall, glass, grill, water,
 * door and goal. A test builds a one-obstacle stage as JSON through FieldFixture, runs it in
 * physics steps of 0.02 s and then reads the obstacle, the shared model, the counted messages and
 * the sounds. Brief events such as a knock back are caught by subscriptions that must be in place
 * before the run. On the walking stages the character comes to the obstacle; on the hurting floors
 * it starts on top, and contact time decides the result.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using R3;

namespace Zandor.Tests.Field;

public class ObstacleTests
{
    // the first piece of every test stage ends at z = 3, where the obstacle begins
    private const float ObstacleZ = 3;

    [Theory]
    [InlineData(MaterialType.Slime, false)]
    [InlineData(MaterialType.Metal, true)]
    public void A_wall_knocks_the_slime_back_and_breaks_under_metal(MaterialType material, bool breaks)
    {
        using var f = new FieldFixture("""{ "kind": "floor", "length": 3 }, { "kind": "wall" }, { "kind": "floor", "length": 4 }, { "kind": "goal" }""", material);
        // A clear green, so that ink splashed on the floor can be told from it by colour at the
        // end.
        f.Player.inkBrush = new PaintBrush { Color = new Color(0.2f, 0.9f, 0.3f), Size = 0.6f, Shape = BrushShape.Circle };
        var wall = f.Obstacle<WallObstacleController>();
        // Stays null if no message comes, and Assert.False rejects null, so the check below also
        // proves that the handler ran.
        bool? colliderOnAtBreak = null;
        // The collider is read inside the handler, because its state at the moment of the message
        // is what counts: it must already be off.
        using var _ = MessageBroker.Default.Receive<CameraWallBreakImpulseMessageBrokerData>().Subscribe(_ => colliderOnAtBreak = wall.collider.Enabled);
        var knockedBack = false;
        // The knock back is over long before the run ends, so each physics step is looked at and
        // one hit is remembered.
        using var watch = f.Player.FixedUpdateAsObservable().Subscribe(_ => knockedBack |= f.PlayerBody.Velocity.Z < -0.5f);
        var dust = wall.effectObj!.GetComponent<ParticleSystem>()!;
        // Taken before the break, to be compared with the capacity after it.
        var dustRoom = dust.Capacity;
        var mostDust = 0;
        using var dustWatch = f.Player.FixedUpdateAsObservable().Subscribe(_ => mostDust = Math.Max(mostDust, dust.ParticleCount));

        f.Run(4);

        // the dust had room for its whole burst from the stage's build on: the break grows nothing
        Assert.True(dustRoom > 0);
        Assert.Equal(dustRoom, dust.Capacity);
        // The peak equals the whole room when the wall breaks, and is zero when it holds.
        Assert.Equal(breaks ? dustRoom : 0, mostDust);

        Assert.Equal(breaks, !wall.collider.Enabled);
        Assert.All(wall.partsTrs, p => Assert.Equal(breaks, p.GetComponent<Rigidbody>()!.UseGravity));
        Assert.Equal(breaks, wall.effectObj!.ActiveSelf);
        Assert.Equal(breaks ? 1 : 0, f.WallBreaks);
        // Breaking a wall asks for a speed-up of power 2, once; passing a door asks for 1.
        Assert.Equal(breaks ? [2f] : [], f.SpeedUps);
        Assert.Equal(breaks, f.Played(SE.Metal_break_wall));
        Assert.Equal(!breaks, f.Played(SE.Slime_through_grill));
        Assert.Equal(!breaks, knockedBack);
        if (breaks)
        {
            Assert.False(colliderOnAtBreak);
            Assert.True(f.Player.Tr.Position.Z > ObstacleZ + 1, "the metal character walks on through the broken wall");
            Assert.Contains(wall.partsTrs, p => p.GetComponent<Rigidbody>()!.Velocity.Length() > 0.5f);
        }
        else
        {
            Assert.True(f.Player.Tr.Position.Z < ObstacleZ, "the slime stays in front of the wall");
            var floor = f.Field.SceneObject.Descendants().First(o => o.Name == "Floor 1").GetComponent<PaintCanvas>()!;
            // The ink is 0.9 green and 0.2 red, a gap of 0.7, so a pixel over the 0.2 margin shows
            // that the slime has splashed on the floor.
            Assert.Contains(Pixels(floor.Texture), c => c.G > c.R + 0.2f);
        }
    }

    [Fact]
    public void Metal_on_glass_cracks_it_three_times_and_it_breaks_after_a_further_delay_dropping_the_character()
    {
        using var f = new FieldFixture(GlassStage, MaterialType.Metal, startZ: 4.5f, walking: false);
        var glass = f.Obstacle<FloorGlassObstacleController>();
        // ToArray takes a snapshot. Pixels reads the texture only when enumerated, so without it
        // the cracked texture would be compared with itself.
        var before = Pixels(glass.inkCanvas.Texture).ToArray();
        float? touched = null;
        // The ??= keeps the time of the first contact and ignores later ones.
        using var _ = glass.collider.OnCollisionEnterAsObservable().Subscribe(_ => touched ??= f.Seconds);

        Assert.True(f.RunUntil(() => glass.hp == 0, 2));
        // ticks on the stay steps after the first touch: at 0.5, 1.0 and 1.5 s of contact
        Assert.InRange(f.Seconds - touched!.Value, 1.49f, 1.53f);
        var cracked = f.Seconds;
        Assert.True(glass.orgObj.ActiveSelf, "still whole until the delay has passed");
        Assert.True(glass.partsParentObj.ActiveSelf, "the shards show as soon as the last crack lands");
        Assert.NotEqual(before, Pixels(glass.inkCanvas.Texture));

        // The cracked floor carries the character for about 0.2 s more before the whole pane is
        // swapped for its shards.
        Assert.True(f.RunUntil(() => !glass.orgObj.ActiveSelf, 0.4f));
        Assert.InRange(f.Seconds - cracked, 0.19f, 0.23f);
        Assert.False(glass.collider.Enabled);
        foreach (var shard in glass.partsTrs)
        {
            var body = shard.GetComponent<Rigidbody>()!;
            Assert.True(body.UseGravity);
            // The impulse components are exact only in this frame; a further step would add
            // gravity to Y.
            foreach (var component in new[] { body.Velocity.X, body.Velocity.Y, body.Velocity.Z })
                Assert.True(component is -1.5f or 0f, $"shard impulse component {component}");
        }
        // Shards that all stood still would pass the loop above, so at least one has to move.
        Assert.Contains(glass.partsTrs, s => s.GetComponent<Rigidbody>()!.Velocity != Vector3.Zero);

        Assert.True(f.RunUntil(() => FieldFixture.Model.State == GameState.Fall, 2), "the character drops into the dead area");
        Assert.True(f.Played(SE.Fall));
    }

    [Fact]
    public void A_slime_never_cracks_glass_and_turning_metal_on_it_starts_the_count()
    {
        using var f = new FieldFixture(GlassStage, MaterialType.Slime, startZ: 4.5f, walking: false);
        var glass = f.Obstacle<FloorGlassObstacleController>();

        // 5 s would be enough for three ticks and the break delay if the slime counted. The
        // counter stays at 0, so its contact stores up no time either.
        f.Run(5);
        Assert.Equal((3, 0f), (glass.hp, glass.damageCounter));
        Assert.True(glass.orgObj.ActiveSelf && glass.collider.Enabled);

        f.SetMaterial(MaterialType.Metal);
        // One tick falls at 0.5 s of contact and the next not before 1.0 s, so 0.6 s takes exactly
        // one from 3.
        f.Run(0.6f);
        Assert.Equal(2, glass.hp);
    }

    /// <summary>
    /// Both cases run on the same grill with a slime. The parameter chooses how the harm is
    /// interrupted: Metal changes the character's material, Slime lifts it off the floor.
    /// </summary>
    [Theory]
    [InlineData(MaterialType.Slime)]
    [InlineData(MaterialType.Metal)]
    public void The_damage_count_of_a_hurting_floor_is_kept_while_out_of_contact(MaterialType floorMaterial)
    {
        // grill and glass share the clock; a slime on a grill shows it
        using var f = new FieldFixture(GrillStage, MaterialType.Slime, startZ: 4.2f, walking: false);
        var grill = f.Obstacle<FloorGrillObstacleController>();
        // Shorter than the 0.5 s of a tick, so the counter is running but no health is lost yet.
        f.Run(0.3f);
        var counted = grill.damageCounter;
        // The range is wide at the bottom because the character first has to settle on the grill,
        // and that time is not counted.
        Assert.InRange(counted, 0.15f, 0.3f);

        // lifted off the grill, or turned metal on it, the count stays where it was
        if (floorMaterial == MaterialType.Metal) f.SetMaterial(MaterialType.Metal);
        else f.Teleport(new Vector3(0, 3, 4.2f));
        // Too short a time to fall back onto the grill from y = 3.
        f.Run(0.2f);
        Assert.Equal(counted, grill.damageCounter, 3);
        Assert.Equal(Define.PLAYER_MAXHP, FieldFixture.Model.PlayerHp);
    }

    /// <summary>
    /// With walking off the state stays at Title unless something ends the run, so Title in the
    /// metal case means that nothing happened.
    /// </summary>
    [Theory]
    [InlineData(MaterialType.Slime, GameState.Fall)]
    [InlineData(MaterialType.Metal, GameState.Title)]
    public void A_floor_grill_wears_down_the_slime_in_four_ticks_then_lets_it_fall(MaterialType material, GameState end)
    {
        using var f = new FieldFixture(GrillStage, material, startZ: 4.2f, walking: false);
        var grill = f.Obstacle<FloorGrillObstacleController>();
        var hpAtTicks = new List<int>();
        // DistinctUntilChanged passes on the first value and then only changes, so the list reads
        // as the starting health followed by one entry per tick.
        using var _ = f.Player.FixedUpdateAsObservable().Select(_ => FieldFixture.Model.PlayerHp).DistinctUntilChanged().Subscribe(hpAtTicks.Add);

        // Three ticks, at about 0.5, 1.0 and 1.5 s, have passed and the fourth is still to come,
        // so the grill has to carry the slime.
        f.Run(1.9f);
        Assert.True(grill.collider.Enabled);
        // asked now: a finished channel is reused by the next sound
        var squished = f.Played(SE.Slime_through_grill);
        // The fourth tick comes early in this run; the rest leaves time to fall through and reach
        // the dead area.
        f.Run(2.5f);

        Assert.Equal(end, FieldFixture.Model.State);
        if (material == MaterialType.Slime)
        {
            Assert.Equal([100, 75, 50, 25, 0], hpAtTicks);
            // With its health gone the slime is let through by switching the collider off.
            Assert.False(grill.collider.Enabled);
            Assert.True(squished);
            Assert.True(f.Played(SE.Fall));
        }
        else
        {
            Assert.Equal([100], hpAtTicks);
            Assert.True(grill.collider.Enabled);
            Assert.False(f.Played(SE.Slime_through_grill));
        }
    }

    [Theory]
    [InlineData(MaterialType.Slime, GameState.Melt, 0)]
    [InlineData(MaterialType.Metal, GameState.Title, 100)]
    public void Water_melts_the_slime_in_four_ticks_and_leaves_metal_alone(MaterialType material, GameState end, int hp)
    {
        using var f = new FieldFixture(WaterStage, material, startZ: 4.5f, walking: false);
        var water = f.Obstacle<FloorWaterObstacleController>();

        // As on the grill, three ticks of 25 are done after 1.9 s, leaving 25, and the next 0.3 s
        // bring the fourth.
        f.Run(1.9f);
        Assert.Equal(material == MaterialType.Slime ? 25 : 100, FieldFixture.Model.PlayerHp);
        Assert.Equal(GameState.Title, FieldFixture.Model.State);
        f.Run(0.3f);

        // The run ends in Melt rather than Fall, as the floor under the slime is never opened.
        Assert.Equal((end, hp), (FieldFixture.Model.State, FieldFixture.Model.PlayerHp));
        Assert.True(water.collider.Enabled, "water keeps its collider");
        Assert.Equal(material == MaterialType.Slime, f.Played(SE.Water_walk));
        Assert.Equal(material == MaterialType.Slime, water.Transform.Children.Any(c => c.Name == "Water splash"));
    }

    [Theory]
    [InlineData(MaterialType.Slime, true)]
    [InlineData(MaterialType.Metal, false)]
    public void A_door_grill_lets_the_slime_through_and_fades_but_knocks_metal_back_each_time(MaterialType material, bool passes)
    {
        using var f = new FieldFixture("""{ "kind": "floor", "length": 3 }, { "kind": "door" }, { "kind": "floor", "length": 4 }, { "kind": "goal" }""", material);
        var door = f.Obstacle<DoorGrillObstacleController>();
        door.fadeOutDelay = 1; // the delay as constructed: the door stays as it was until then
        // Knocks are counted on the change to moving back, not per step, so one knock lasting
        // several steps counts once.
        var knocks = 0;
        var wasBack = false;
        using var _ = f.Player.FixedUpdateAsObservable().Subscribe(_ =>
        {
            var back = f.PlayerBody.Velocity.Z < -0.5f;
            if (back && !wasBack) knocks++;
            wasBack = back;
        });

        // Starting at z = 1.5 with speed 1 and radius 0.5, the character meets the door at z = 3
        // after about 1 s. At 1.3 s the contact is over, but the fade delay of 1 s is not.
        f.Run(1.3f);
        Assert.Equal(passes, !door.collider.Enabled);
        Assert.Equal(passes, door.effectObj!.ActiveSelf);
        Assert.Equal(passes ? [1f] : [], f.SpeedUps);
        // The door has no material of its own until the fade begins.
        Assert.Null(door.material);

        if (!passes)
        {
            // back on the approach, it is knocked back again at the next contact
            f.Teleport(new Vector3(0, FieldFixture.CharacterRadius + 0.01f, 1.8f));
            // Teleport has set the velocity to zero, so the watch starts again from not moving
            // back.
            wasBack = false;
        }
        f.Run(2f);
        if (passes)
        {
            Assert.NotNull(door.material);
            // The fade works on a copy, because changing the shared material would fade whatever
            // else uses it.
            Assert.NotSame(door.semiTransparentMaterial, door.material);
            Assert.Same(door.material, door.meshRenderer.SharedMaterial);
            // Contact at about 1 s, 1 s of delay and 0.5 s of fade end at 2.5 s, well within the
            // 3.3 s run.
            Assert.Equal(0f, door.material!.GetFloat("_Alpha"));
            Assert.False(door.semiTransparentMaterial.HasFloat(door.shaderAlphaProperty), "the shared look is left as it was");
            Assert.True(f.Player.Tr.Position.Z > ObstacleZ + 0.5f);
            Assert.True(f.Played(SE.Slime_through_grill));
            Assert.Equal(0, knocks);
        }
        else
        {
            Assert.True(knocks >= 2, $"knocked back {knocks} times"); // it walks on after each knock and meets the grill again
            Assert.True(door.collider.Enabled);
            Assert.True(f.Player.Tr.Position.Z < ObstacleZ);
            Assert.True(f.Played(SE.Metal_hit_grill));
        }
    }

    [Fact]
    public void A_door_grill_fades_its_copy_from_opaque_to_clear_over_half_a_second_after_its_delay()
    {
        using var f = new FieldFixture("""{ "kind": "floor", "length": 3 }, { "kind": "door" }, { "kind": "floor", "length": 4 }, { "kind": "goal" }""");
        var door = f.Obstacle<DoorGrillObstacleController>();
        Assert.True(f.RunUntil(() => !door.collider.Enabled, 2));
        var passedAt = f.Seconds;

        // The material appearing marks the start of the fade.
        Assert.True(f.RunUntil(() => door.material != null, 1.2f));
        Assert.InRange(f.Seconds - passedAt, door.fadeOutDelay - 0.02f, door.fadeOutDelay + 0.06f);
        var alphas = new List<float>();
        // 30 frames are 0.6 s, a little longer than the fade, so the last sample is fully clear.
        for (var i = 0; i < 30; i++)
        {
            alphas.Add(door.material!.GetFloat(door.shaderAlphaProperty));
            f.RunFrames(1);
        }
        Assert.Equal(1f, alphas[0], 2);
        // After 12 steps, 0.24 s of 0.5 s have passed: 1 - 0.24 / 0.5 = 0.52.
        Assert.InRange(alphas[12], 0.45f, 0.6f);
        Assert.Equal(0f, alphas[^1]);
        // Equal to its own descending sort, so the alpha never rises on the way.
        Assert.Equal(alphas.OrderByDescending(a => a), alphas);
    }

    [Fact]
    public void A_passed_door_stands_in_front_of_the_camera_but_its_bars_are_gone_when_the_slime_meets_a_wall_on_the_shortest_floor_behind_it()
    {
        var layout = StageReader.Parse("test.json", """
            { "name": "Test", "pieces": [ { "kind": "floor", "length": 3 }, { "kind": "door" }, { "kind": "floor", "length": 0.8 },
              { "kind": "wall" }, { "kind": "floor", "length": 4 }, { "kind": "goal" } ] }
            """);
        // Uses the game's own walking speed instead of the fixture's slower 1, since the time
        // between door and wall is what is tested.
        using var f = new FieldFixture(() => StageBuilder.CreateTemplate("Test field", layout, new StagePalette()), walkSpeed: PlayerTemplate.WalkSpeed);
        var door = f.Obstacle<DoorGrillObstacleController>();

        // the slime goes through the door and is knocked back by the wall behind it
        Assert.True(f.RunUntil(() => !door.collider.Enabled, 2));
        // A speed below -0.5 along z marks the knock from the wall, and at that moment the bars
        // must be fully clear.
        Assert.True(f.RunUntil(() => f.PlayerBody.Velocity.Z < -0.5f, 1));

        Assert.Equal(0f, door.material!.GetFloat(door.shaderAlphaProperty));
    }

    [Theory]
    [InlineData(MaterialType.Slime)]
    [InlineData(MaterialType.Metal)]
    public void The_goal_clears_the_stage_whatever_the_material(MaterialType material)
    {
        using var f = new FieldFixture("""{ "kind": "floor", "length": 3 }, { "kind": "goal" }""", material);
        var goal = f.Obstacle<GoalObstacleController>();
        // Initialising the goal hides the effect; only the clear shows it.
        Assert.False(goal.resultEffectObj!.ActiveSelf);

        f.Run(3);

        Assert.Equal(GameState.Clear, FieldFixture.Model.State);
        // The messages are counted, so 1 also means that the goal did not report again during the
        // rest of the run.
        Assert.Equal(1, f.StageClears);
        Assert.True(goal.resultEffectObj.ActiveSelf);
        Assert.True(f.Played(SE.Goal));
    }

    /// <summary>
    /// The glass lies from z = 3 to 6, so a start at 4.5 is its middle.
    /// </summary>
    private const string GlassStage = """{ "kind": "floor", "length": 3 }, { "kind": "glass", "length": 3 }, { "kind": "floor", "length": 3 }, { "kind": "goal" }""";
    /// <summary>
    /// The grill lies from z = 3 to 5.5, and a start at 4.2 is well inside it.
    /// </summary>
    private const string GrillStage = """{ "kind": "floor", "length": 3 }, { "kind": "grill", "length": 2.5 }, { "kind": "floor", "length": 3 }, { "kind": "goal" }""";
    private const string WaterStage = """{ "kind": "floor", "length": 3 }, { "kind": "water", "length": 3 }, { "kind": "floor", "length": 3 }, { "kind": "goal" }""";

    /// <summary>
    /// Runs lazily, row by row, and reads the texture anew at each enumeration; a caller that needs
    /// the state before a change must copy it.
    /// </summary>
    private static IEnumerable<Color> Pixels(Texture2D texture)
    {
        for (var y = 0; y < texture.Height; y++)
            for (var x = 0; x < texture.Width; x++)
                yield return texture.GetPixel(x, y);
    }
}
