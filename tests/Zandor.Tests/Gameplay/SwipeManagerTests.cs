/*
 * Drives SwipeManager with scripted touches and checks the moves and ends it publishes. The
 * Fixture creates the component, subscribes to both streams before any frame runs and collects
 * what arrives, so a test scripts input with Play, advances with Run and then reads Moves and
 * Ends. Since each frame samples once, positions in Moves can be matched to frame numbers until a
 * lift leaves one out.
 */
using System.Numerics;
using Engine;
using R3;

namespace Zandor.Tests.Gameplay;

public class SwipeManagerTests
{
    // one frame of 0.02 s runs exactly one physics step, so every frame samples once
    private const float Step = 0.02f;

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// As a field initializer this runs before the constructor body, so the host exists when
        /// the scene object is created.
        /// </summary>
        private readonly TestHost host = new(Step);

        public Fixture(bool normalized = true, bool moveWhileTap = false)
        {
            Swipe = new SceneObject("swipe").AddComponent<SwipeManager>();
            Swipe.Initialize(normalized, moveWhileTap);
            Swipe.SwipeAsObservable.Subscribe(Moves.Add);
            // Stores the frame number of each end, so a test can check when the lift was published
            // as well as how often.
            Swipe.SwipeEndAsObservable.Subscribe(_ => Ends.Add(host.Host.Frame));
        }

        public SwipeManager Swipe { get; }

        public List<SwipeManager.MoveInfo> Moves { get; } = [];

        public List<int> Ends { get; } = [];

        public void Play(ScriptedInput script) => Input.Play(script);

        public void Run(int frames) => host.RunFrames(frames);

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void Publishes_every_step_without_a_finger_with_no_direction()
    {
        using var f = new Fixture();
        f.Run(5);
        Assert.NotEmpty(f.Moves);
        Assert.All(f.Moves, m => Assert.Equal((0f, 0f, 0f), (m.Degree, m.XDirection, m.Speed)));
    }

    /// <summary>
    /// Degrees are measured from straight up, with right at 90 and left at -90. XDirection is 1 for
    /// the rightward drag and -1 for the others, including the two vertical drags with no sideways
    /// movement.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 90f, 1f)]
    [InlineData(-100f, 0f, -90f, -1f)]
    [InlineData(0f, 100f, 0f, -1f)]
    [InlineData(0f, -100f, 180f, -1f)]
    public void A_drag_reports_its_direction_each_step(float dx, float dy, float degree, float xDirection)
    {
        using var f = new Fixture();
        var from = new Vector2(500, 900);
        f.Play(new ScriptedInput().Drag(1, from, from + new Vector2(dx, dy), frames: 5));
        f.Run(10);
        // Steps before and after the drag publish moves with zero speed, so they are filtered out
        // to leave the five dragging steps.
        var moving = f.Moves.Where(m => m.Speed > 0).ToList();
        Assert.Equal(5, moving.Count);
        Assert.All(moving, m =>
        {
            Assert.Equal(degree, m.Degree, 3);
            Assert.Equal(xDirection, m.XDirection);
            Assert.Equal(Step, m.Speed, 5); // normalised: unit length times the step
        });
        Assert.Single(f.Ends);
    }

    [Fact]
    public void The_lifting_step_publishes_an_end_and_no_move_and_a_still_finger_has_no_direction()
    {
        using var f = new Fixture();
        var at = new Vector2(300, 300);
        f.Play(new ScriptedInput()
            .At(1, InputEvent.Down(at))
            .At(2, InputEvent.Move(at + new Vector2(40, 0)))
            .At(6, InputEvent.Up(at + new Vector2(40, 0))));
        f.Run(9);
        // frames 0..8 sample once each; frame 6 is the lift
        Assert.Equal([6], f.Ends);
        // Nine samples less the lift leave eight moves. Up to the lift, the index in Moves equals
        // the frame, so Moves[2] is the 40 pixel move and the three after it are the still finger.
        Assert.Equal(8, f.Moves.Count);
        Assert.Equal(1f, f.Moves[2].XDirection);
        Assert.All(f.Moves.Skip(3).Take(3), m => Assert.Equal((0f, 0f), (m.XDirection, m.Speed)));
    }

    /// <summary>
    /// 250 pixels over 5 frames is 50 a step, and 50 times 0.02 gives a speed of 1.
    /// </summary>
    [Fact]
    public void Unnormalised_speed_is_pixels_times_the_step()
    {
        using var f = new Fixture(normalized: false);
        f.Play(new ScriptedInput().Drag(1, new Vector2(0, 0), new Vector2(250, 0), frames: 5));
        f.Run(8);
        // Looks for one matching step, as the steps without a finger have zero speed.
        Assert.Contains(f.Moves, m => MathF.Abs(m.Speed - 50 * Step) < 1e-4f);
    }

    /// <summary>
    /// A jump of 120 pulls the trailing point 60 along, from 100 to 160, while one of 40 leaves it
    /// at 100. The cases show that the threshold lies between the two, not its exact value.
    /// </summary>
    [Theory]
    [InlineData(120f, 60f)]
    [InlineData(40f, 0f)]
    public void With_move_while_tap_the_trailing_point_follows_only_big_jumps_halfway(float jump, float trailMoved)
    {
        using var f = new Fixture(moveWhileTap: true);
        var start = new Vector2(100, 100);
        f.Play(new ScriptedInput().At(1, InputEvent.Down(start)).At(3, InputEvent.Move(start + new Vector2(jump, 0))));
        f.Run(4); // frames 0..3: the jump is sampled once

        Assert.Equal(start.X + trailMoved, f.Swipe.prevTapPoint.X, 3);
    }

    /// <summary>
    /// Even the directionless moves that are normally published without a finger must stop.
    /// </summary>
    [Fact]
    public void Invalid_swipe_stops_sampling()
    {
        using var f = new Fixture();
        f.Swipe.SetSwipeValid(false);
        f.Run(5);
        Assert.Empty(f.Moves);
    }

    /// <summary>
    /// The angle is divided by the sector width, rounded and multiplied back. With four sectors, 45
    /// / 90 = 0.5 rounds to 0 and 135 / 90 = 1.5 rounds to 2, giving 180. With seven, 102 is 2
    /// times 51 rather than 2 times 51.43, so the fraction of the width does not reach the result.
    /// </summary>
    [Theory]
    [InlineData(50f, 4, 90f)]
    [InlineData(45f, 4, 0f)]
    [InlineData(135f, 4, 180f)]
    [InlineData(100f, 7, 102f)]
    public void CorrectAngle_snaps_to_sectors_with_ties_to_even(float angle, int count, float expected) =>
        Assert.Equal(expected, SwipeManager.CorrectAngle(angle, count));
}
