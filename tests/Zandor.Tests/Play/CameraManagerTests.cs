/*
 * Runs the whole game headless to test which virtual camera each game state turns on, and the
 * effects that wall-break, speed-up and step messages set off. The tests publish through the
 * default message broker, step frames and read the outcome from the stage's camera manager or the
 * camera brain. Two of them send a second message while the first effect still runs: the new one
 * must take over, and the end of the old one must not cut it short.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;

namespace Zandor.Tests.Play;

public class CameraManagerTests
{
    private static CameraManager Cameras => PlayHost.Stage!.cameraManager;

    private static void Publish<T>(T message) => MessageBroker.Default.Publish(message);

    [Fact]
    public void Each_state_shows_its_own_view_and_the_stage_opens_on_the_title_view()
    {
        using var play = new PlayHost();
        // Waits only for the stage to exist, not for the title screen to be ready, so the view
        // checked below is the one the stage opens on.
        Assert.True(play.Host.RunUntil(() => PlayHost.Stage != null, 600));
        var brain = PlayHost.Stage!.mainCamera.GetComponent<CameraBrain>()!;
        var views = Enum.GetValues<GameState>().Select(Cameras.CameraFor).ToArray();
        Assert.Equal(views.Length, views.Distinct().Count());
        Assert.Equal([Cameras.titleVirtualCamera], views.Where(v => v.Enabled));

        // The order leaves the title and comes back to it, so the title view is also checked as a
        // switch and not just as the opening state.
        foreach (var state in (GameState[])[GameState.InGame, GameState.Fall, GameState.Title, GameState.Melt, GameState.Clear])
        {
            PlayHost.Model.SetGameState(state);
            play.Host.Tick();
            Assert.Equal([Cameras.CameraFor(state)], views.Where(v => v.Enabled));
            Assert.Same(Cameras.CameraFor(state), brain.ActiveVirtualCamera);
        }
    }

    [Fact]
    public void A_second_wall_break_restarts_the_aberration_and_the_first_fade_never_switches_it_off()
    {
        using var play = new PlayHost();
        Assert.True(play.RunToTitle());
        var aberration = Cameras.postProcessVolume.Profile.ChromaticAberration;
        Assert.False(aberration.Enabled);

        Publish(new CameraWallBreakImpulseMessageBrokerData());
        Assert.True(aberration.Enabled);
        Assert.Equal(Cameras.chromaticAberrationPower, aberration.Intensity);
        play.RunSeconds(0.3f);
        // The fade is linear from 0.5 to 0 over 0.75 s: after 0.3 s it stands at 0.5 * (1 - 0.3 /
        // 0.75) = 0.3.
        Assert.Equal(0.3f, aberration.Intensity, 0.02f);

        Publish(new CameraWallBreakImpulseMessageBrokerData());
        Assert.Equal(Cameras.chromaticAberrationPower, aberration.Intensity);
        // past the end of the first fade
        play.RunSeconds(0.5f);
        Assert.True(aberration.Enabled);
        // This is 0.8 s after the first break, whose fade ended at 0.75 s, but only 0.5 s after
        // the second, which leaves about 0.167.
        Assert.Equal(0.5f * (1 - 0.5f / 0.75f), aberration.Intensity, 0.02f);

        play.RunSeconds(0.3f);
        Assert.False(aberration.Enabled);
    }

    [Fact]
    public void An_interrupted_speed_up_keeps_its_offset_until_the_new_one_sets_it_and_only_the_last_one_ends_it()
    {
        using var play = new PlayHost();
        Assert.True(play.RunToTitle());
        var offset = Cameras.inGameCameraOffset;
        // The offset pulls back along negative Z by the power times the curve, which is read at
        // the elapsed share of the duration and clamped to 0 to 1.
        float Expected(float power, float seconds) =>
            -power * Math.Clamp(Cameras.speedUpEffectCurve.Evaluate(seconds / Cameras.speedUpEffectDuration), 0, 1);

        Publish(new CameraSpeedUpEffectMessageBrokerData(2));
        play.Host.RunFrames(30);
        Assert.Equal(Expected(2, 0.5f), offset.Offset.Z, 0.001f);
        Assert.True(offset.Offset.Z < 0);
        var held = offset.Offset;

        Publish(new CameraSpeedUpEffectMessageBrokerData(1));
        // Publishing alone moves nothing; the new effect first writes the offset on the next tick,
        // so there is no jump to zero between the two.
        Assert.Equal(held, offset.Offset);
        play.Host.Tick();
        Assert.Equal(Expected(1, 1 / 60f), offset.Offset.Z, 0.001f);

        // the first effect's time runs out here: its ending must not reset the new one
        play.Host.RunFrames(89);
        Assert.Equal(Expected(1, 1.5f), offset.Offset.Z, 0.001f);
        Assert.NotEqual(0f, offset.Offset.Z);

        // 90 frames and these 33 make 2.05 s of the second effect, just past its end.
        play.RunSeconds(0.55f);
        Assert.Equal(Vector3.Zero, offset.Offset);
    }

    [Fact]
    public void A_step_shakes_at_half_the_strength_of_a_wall_break()
    {
        using var play = new PlayHost();
        Assert.True(play.RunToTitle());
        var brain = PlayHost.Stage!.mainCamera.GetComponent<CameraBrain>()!;

        float Peak<T>(T message)
        {
            // A quiet second first, so that what is left of an earlier shake does not add to this
            // peak.
            play.RunSeconds(1);
            Publish(message);
            var peak = 0f;
            for (var i = 0; i < 30; i++)
            {
                play.Host.Tick();
                // The shake is the distance between where the camera is drawn and the position its
                // state asks for, so the camera's own travel does not count.
                peak = MathF.Max(peak, Vector3.Distance(brain.Transform.Position, brain.State.Position));
            }
            return peak;
        }

        var step = Peak(new CameraMetalWalkImpulseMessageBrokerData());
        var wall = Peak(new CameraWallBreakImpulseMessageBrokerData());
        Assert.True(step > 0);
        Assert.Equal(0.5f, step / wall, 0.02f);
    }
}
