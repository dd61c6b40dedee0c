/*
 * Drives the player character frame by frame through a PlayerFixture and checks its material
 * blend, walk, knock-back, wobble, scaling, painting, animation and dust. Each test builds its own
 * fixture, which initialises the shared MainGameModel instance and settles the character on the
 * floor. The test then sets the game state, plays a swipe or calls the controller, runs some
 * frames and reads the outcome from the controller, the model or the scene. A frame lasts 0.02 s,
 * so frame counts stand for times: 50 frames are one second. State changes usually need a frame or
 * more before their effect can be read.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;
using Engine.Scenes;
using R3;

namespace Zandor.Tests.Player;

public sealed class PlayerControllerTests
{
    private static readonly int RateId = ShaderProperty.ToId("_Rate");

    [Fact]
    public void Ten_rightward_steps_reach_metal_further_ones_hold_and_leftward_ones_lower_by_a_tenth()
    {
        using var f = new PlayerFixture();
        f.Swipe(14, right: true);
        // Samples from before the finger first moves are still 0 and are dropped. Ten steps of 0.1
        // reach 1 and the four after them must stay there.
        var rising = f.Targets.Where(t => t > 0).Take(14).ToArray();
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f, 1f, 1f, 1f, 1f], rising, new Close(1e-5f));

        f.Swipe(3, right: false);
        Assert.Equal(0.7f, f.Controller.TargetMaterialRate, 5);

        // without a finger nothing drifts: the target stays and the blend settles on it
        f.Run(40);
        // Three steps back from 1 leave 0.7. By now the blend has halved its gap 40 times, so it
        // equals the target to five decimals.
        Assert.Equal(0.7f, f.Controller.TargetMaterialRate, 5);
        Assert.Equal(0.7f, PlayerFixture.Model.MaterialRate, 5);
    }

    [Fact]
    public void Each_physics_step_halves_the_gap_to_the_target_and_shows_the_blend_through_the_property_block()
    {
        using var f = new PlayerFixture();
        var rates = new List<(float Target, float Rate, float Shown)>();
        var renderer = f.Controller.meshRenderer;
        // Subscribed before the swipe so that the list starts while the blend is still 0, which is
        // the value the loop below takes as its first previous rate.
        f.Steps.Subscribe(_ => rates.Add((f.Controller.TargetMaterialRate, PlayerFixture.Model.MaterialRate, renderer.PropertyBlock.GetFloat(RateId))));
        f.Swipe(6, right: true);
        f.Run(10);

        Assert.True(rates.Count > 15);
        var previous = 0f;
        foreach (var (target, rate, shown) in rates)
        {
            // With the blend at 0 and the target at 0.1 the next rate is 0.05; if the target then
            // goes to 0.2, the one after is 0.125.
            Assert.Equal((previous + target) / 2, rate, 6);
            Assert.Equal(rate, shown);
            previous = rate;
        }
        Assert.Equal(0.6f, rates[^1].Target, 5);
        Assert.True(0.6f - rates[^1].Rate < 0.6f / 1000); // ten still steps: the gap is down by 2^10
        Assert.False(renderer.SharedMaterial!.HasFloat(RateId)); // the shared material is left alone
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(3.5f)]
    public void In_game_the_character_walks_forward_walk_speed_units_a_second_and_the_chase_point_follows(float speed)
    {
        using var f = new PlayerFixture(c => c.walkSpeed = speed);
        var standing = f.Controller.Tr.Position;
        f.Run(50);
        Assert.Equal(standing.Z, f.Controller.Tr.Position.Z, 4); // the title waits

        PlayerFixture.Model.SetGameState(GameState.InGame);
        // Half a second for the walk to get up to its pace, so that the start-up does not count in
        // the measured distance.
        f.Run(25);
        var start = f.Controller.Tr.Position;
        f.Run(100);
        var end = f.Controller.Tr.Position;

        // The 100 frames between the two readings are two seconds: a speed of 3.5 covers 7 units.
        Assert.Equal(2f * speed, end.Z - start.Z, 2);
        Assert.Equal(start.X, end.X, 3);
        Assert.Equal(0f, end.Y, 2); // still on the floor
        // the chase point is where the body was just sent, a step ahead of where it is
        Assert.Equal((0f, 0f), (f.Chase.Position.X, f.Chase.Position.Y));
        Assert.Equal(end.Z + speed * PlayerFixture.Step, f.Chase.Position.Z, 3);
        Assert.Equal(speed, f.Animator.Speed);
    }

    [Fact]
    public void A_result_state_stops_the_walk()
    {
        using var f = new PlayerFixture();
        PlayerFixture.Model.SetGameState(GameState.InGame);
        f.Run(30);
        PlayerFixture.Model.SetGameState(GameState.Clear);
        // The walk is given a few frames to come to rest before the position is noted; only
        // movement after that counts as a failure.
        f.Run(5);
        var stopped = f.Controller.Tr.Position.Z;
        f.Run(50);
        Assert.Equal(stopped, f.Controller.Tr.Position.Z, 3);
    }

    [Theory]
    [InlineData(MaterialType.Slime, 0f, 5f)]
    [InlineData(MaterialType.Metal, 0f, 4f)]
    [InlineData(MaterialType.Slime, 90f, 5f)]
    [InlineData(MaterialType.Metal, -135f, 4f)]
    public void A_knock_back_throws_the_character_up_and_back_with_its_material_s_power(MaterialType material, float yaw, float power)
    {
        using var f = new PlayerFixture();
        f.BecomeMaterial(material);
        f.Body.Rotation = MathUtil.FromEuler(0, yaw, 0);
        f.Run(2);
        var before = f.Body.Velocity;

        f.Controller.TakeKnockBack();

        var forward = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, yaw, 0));
        // The impulse goes one part up and one and a half parts back along the facing, scaled by
        // the power and divided by the mass. Slime at yaw 0 gives (0, 5, -7.5) over the mass.
        var expected = (Vector3.UnitY - 1.5f * forward) * power / f.Body.Mass;
        Assert.Equal(power, f.Controller.KnockBackPower);
        // No frame runs between the knock-back and this reading, so gravity and floor contact add
        // nothing to the change.
        var change = f.Body.Velocity - before;
        Assert.True(Vector3.Distance(expected, change) < 1e-3f, $"velocity changed by {change}, expected {expected}");
    }

    [Fact]
    public void The_wobble_follows_its_phases_while_slime_and_is_still_at_full_metal()
    {
        using var f = new PlayerFixture(c =>
        {
            // The mesh has three blend shapes, so the fourth speed checks that a surplus entry is
            // passed over without an error.
            c.deformSpeed = [90f, 45f, 30f, 500f];
            c.deformPower = 0.5f;
        });
        var renderer = f.Controller.meshRenderer;

        // the fixture's five settling frames drove the wobble too: 5 frames of 0.02 s so far
        var elapsed = 5 * PlayerFixture.Step;
        float[] speeds = [90f, 45f, 30f];
        for (var i = 0; i < 3; i++)
        {
            // The sine is lifted to run from 0 to 2 and scaled to a weight of 0 to 100 times the
            // power. For 90 degrees a second after 0.1 s: sin 9° is 0.156, and 1.156 * 50 * 0.5 is
            // about 28.9.
            var expected = (MathF.Sin(speeds[i] * elapsed * MathUtil.Deg2Rad) + 1f) * 50f * 0.5f;
            Assert.Equal(expected, renderer.GetBlendShapeWeight(i), 3);
        }
        Assert.Equal(3, renderer.BlendShapeCount); // a fourth speed has no shape to drive

        f.BecomeMaterial(MaterialType.Metal);
        Assert.Equal(1f, PlayerFixture.Model.MaterialRate);
        // More frames pass at full metal, so a wobble that was still running would move the
        // weights off zero.
        f.Run(7);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0f, renderer.GetBlendShapeWeight(i)));
    }

    [Fact]
    public void Health_scales_the_model_only_while_in_game_and_a_melt_shrinks_it_away()
    {
        using var f = new PlayerFixture();
        PlayerFixture.Model.TakeDamage(50);
        f.Run(30);
        Assert.Equal(Vector3.One, f.Visual.LocalScale); // the title ignores health

        PlayerFixture.Model.SetGameState(GameState.InGame);
        f.Run(2);
        Assert.Equal(Vector3.One, f.Visual.LocalScale); // no change reported since
        PlayerFixture.Model.TakeDamage(25);
        f.Run(10);
        var midway = f.Visual.LocalScale.X;
        // Ten frames in, the scale has left 1 but not yet reached 0.625, which shows that it is
        // tweened and not set at once.
        Assert.InRange(midway, 0.626f, 0.99f);
        f.Run(12);
        Assert.Equal(new Vector3(0.625f), f.Visual.LocalScale);

        // health and state change in the same step: no scale tween, the melt shrinks the model instead
        PlayerFixture.Model.TakeDamage(100);
        PlayerFixture.Model.SetGameState(GameState.Melt);
        f.Controller.Melt();
        f.Run(50);
        // One second into the melt the model is smaller than the 0.625 it started from but still
        // there; it must be gone shortly after two seconds.
        Assert.InRange(f.Visual.LocalScale.X, 0.01f, 0.6f);
        f.Run(52);
        Assert.Equal(Vector3.Zero, f.Visual.LocalScale);
    }

    [Fact]
    public void Paint_splats_the_canvas_under_a_point_behind_the_character_and_nothing_else()
    {
        using var f = new PlayerFixture();
        var behind = f.Controller.Tr.Position + new Vector3(0, 0, -1);
        Assert.True(f.Canvas.TryGetTextureCoordinate(behind, out var uv));
        // Turns the 0 to 1 texture coordinate into the pixel that the splat should cover.
        var (x, y) = ((int)(uv.X * f.Canvas.Width), (int)(uv.Y * f.Canvas.Height));
        var clean = f.Canvas.Texture.GetPixel(x, y);
        // A second pixel, twenty rows away, shows that the splat stays local. The clamp keeps the
        // row inside the texture.
        var beside = f.Canvas.Texture.GetPixel(x, Math.Min(y + 20, f.Canvas.Height - 1));

        f.Controller.Paint(new Vector3(0, 0.5f, -1));

        var splat = f.Canvas.Texture.GetPixel(x, y);
        Assert.NotEqual(clean, splat);
        Assert.True(splat.G > splat.R && splat.G > splat.B, $"expected the green ink, got {splat}");
        Assert.Equal(beside, f.Canvas.Texture.GetPixel(x, Math.Min(y + 20, f.Canvas.Height - 1)));

        // nothing paintable within two units below: no change
        f.Body.Position = new Vector3(0, 2.1f, 0);
        // ToArray takes a copy, so a splat made by the next call could not alter this baseline.
        // The offset is taken from the character: 2.1 + 0.5 puts the point 2.6 units above the
        // floor's top at 0, out of reach.
        var before = f.Canvas.Texture.RawData.ToArray();
        f.Controller.Paint(new Vector3(0, 0.5f, -1));
        Assert.Equal(before, f.Canvas.Texture.RawData.ToArray());
    }

    [Fact]
    public void Starting_the_game_shows_the_speed_lines_and_walks_the_way_the_material_says()
    {
        using var f = new PlayerFixture();
        var lines = f.Controller.speedEffectObj!;
        Assert.False(lines.ActiveSelf);
        Assert.True(f.Animator.CurrentStateInfo.IsName("Idle"));
        Assert.True(f.Animator.GetBool("IsSlime"));

        PlayerFixture.Model.SetGameState(GameState.InGame);
        f.Run(2);
        Assert.True(lines.ActiveSelf);
        Assert.True(f.Animator.CurrentStateInfo.IsName("SlimeWalk"));

        f.BecomeMaterial(MaterialType.Metal);
        Assert.False(f.Animator.GetBool("IsSlime"));
        Assert.True(f.Animator.CurrentStateInfo.IsName("MetalWalk"));

        PlayerFixture.Model.SetGameState(GameState.Fall);
        f.Controller.PlayFallAnimation();
        f.Run(2);
        Assert.False(lines.ActiveSelf);
        Assert.True(f.Animator.CurrentStateInfo.IsName("Fall"));
    }

    [Fact]
    public void Every_metal_footfall_shakes_the_camera_and_leaves_dust_where_the_character_stands_from_one_emitter()
    {
        using var f = new PlayerFixture();
        var impulses = 0;
        MessageBroker.Default.Receive<CameraMetalWalkImpulseMessageBrokerData>().Subscribe(_ => impulses++);
        var dust = new List<(Vector3 Dust, Vector3 Player, int Emitters, int Puffs, int Room)>();
        // The emitter is read inside the footfall notification, because by the end of a frame the
        // character may have walked on from the spot where the dust was placed.
        f.Controller.animationController.WalkAsObservable.Subscribe(_ =>
        {
            var emitters = SceneManager.ActiveScene.RootObjects.Where(o => o.Name == PlayerTemplate.DustName).ToList();
            var puff = emitters[^1];
            var puffs = puff.GetComponentInChildren<ParticleSystem>()!;
            dust.Add((puff.Transform.Position, f.Controller.Tr.Position, emitters.Count, puffs.ParticleCount, puffs.Capacity));
        });
        f.BecomeMaterial(MaterialType.Metal);
        Assert.Equal(0, impulses); // standing still: no steps

        PlayerFixture.Model.SetGameState(GameState.InGame);
        f.Run(100); // two seconds: footfalls every half cycle
        // Two footfalls come in each cycle, so two seconds hold 2 / (cycle / 2) of them; a cycle
        // of one second would give 4. The count may be one off either way, depending on where in
        // the cycle the run starts and ends.
        var expected = (int)(2f / (PlayerAnimations.MetalWalkCycle / 2));
        Assert.InRange(impulses, expected - 1, expected + 1);
        Assert.Equal(impulses, dust.Count);
        Assert.All(dust, d => Assert.True(Vector3.Distance(d.Dust, d.Player) < 1e-4f));
        Assert.True(dust[^1].Dust.Z > dust[0].Dust.Z + 2);
        // the one emitter moves on while the last footfall's puffs are still fading
        Assert.All(dust, d => Assert.Equal(1, d.Emitters));
        // Fewer puffs than one footfall's would mean that none were emitted, and more than three
        // footfalls' worth would mean that old ones do not fade in time.
        Assert.All(dust, d => Assert.InRange(d.Puffs, PlayerTemplate.DustPuffsPerFootfall, 3 * PlayerTemplate.DustPuffsPerFootfall));
        Assert.Contains(dust, d => d.Puffs > PlayerTemplate.DustPuffsPerFootfall);
        // room for all the puffs from the start: footfalls never grow the emitter's storage
        Assert.All(dust, d => Assert.Equal(3 * PlayerTemplate.DustPuffsPerFootfall, d.Room));
    }

    [Fact]
    public void The_slime_walk_has_no_footfalls()
    {
        using var f = new PlayerFixture();
        var steps = 0;
        f.Controller.animationController.WalkAsObservable.Subscribe(_ => steps++);
        PlayerFixture.Model.SetGameState(GameState.InGame);
        // The same two seconds in which the metal walk gives several footfalls. The fixture starts
        // as slime, so no swipe is needed.
        f.Run(100);
        Assert.Equal(0, steps);
    }

    [Fact]
    public void The_clear_jumps_three_units_on_turns_round_and_then_plays_the_clear_state()
    {
        using var f = new PlayerFixture();
        PlayerFixture.Model.SetGameState(GameState.InGame);
        f.Run(20);
        PlayerFixture.Model.SetGameState(GameState.Clear);
        f.Run(1);
        // The landing point is measured from here, after the state has changed but before the jump
        // begins.
        var p = f.Controller.Tr.Position;
        f.Controller.PlayClearAnimation();
        f.Run(1);
        Assert.True(f.Animator.CurrentStateInfo.IsName("Fall"));
        f.Run(11);
        // Twelve frames, or 0.24 s, after the call the jump is near its height; after 28 frames it
        // must have landed and turned.
        Assert.True(f.Visual.Position.Y > p.Y + 0.8f); // at the top of the jump
        f.Run(16);

        Assert.True(Vector3.Distance(p + new Vector3(0, 0, 3), f.Visual.Position) < 1e-3f);
        // A quaternion and its negative are the same rotation, so a dot product close to either 1
        // or -1 means that the model faces backwards.
        Assert.True(Quaternion.Dot(MathUtil.FromEuler(0, 180, 0), f.Visual.LocalRotation) is > 0.9999f or < -0.9999f);
        Assert.True(f.Animator.CurrentStateInfo.IsName("Clear"));
    }

    /// <summary>
    /// Compares floats within a tolerance, since repeated steps of 0.1 do not add up to the exact
    /// literals.
    /// </summary>
    private sealed class Close(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

        /// <summary>
        /// Values that count as equal must share a hash code, and nearby floats hash differently,
        /// so all get the same one.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
