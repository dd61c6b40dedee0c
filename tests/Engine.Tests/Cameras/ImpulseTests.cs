/*
 * Checks camera shake through whole frames of a headless scene: a source emits an impulse, a
 * listener on the camera object turns it into an offset, and the tests read the camera's position.
 * The constructor builds the camera, one view for it to follow and a source with short, exact
 * timings. Tests run a frame before the first impulse so that the camera already sits at its view,
 * then collect 30 frames, one full duration, through Offsets.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Rendering;

namespace Engine.Tests.Cameras;

public sealed class ImpulseTests : HeadlessSceneTest
{
    private readonly Transform cameraTr;
    private readonly ImpulseListener listener;
    private readonly ImpulseSource source;

    public ImpulseTests()
    {
        var o = new SceneObject("Main Camera");
        o.AddComponent<Camera>();
        o.AddComponent<CameraBrain>();
        listener = o.AddComponent<ImpulseListener>();
        cameraTr = o.Transform;
        var view = new SceneObject("view").AddComponent<VirtualCamera>();
        view.Transform.Position = new Vector3(0, 5, -10);
        source = new SceneObject("shaker").AddComponent<ImpulseSource>();
        source.Frequency = 10;
        source.Duration = 0.5f;
        source.AttackTime = 0;
        source.DecayTime = 0.25f;
        source.DefaultVelocity = new Vector3(0, -1, 0);
    }

    /// <summary>The camera's offset from its view in each of the next frames.</summary>
    private List<Vector3> Offsets(int frames)
    {
        // Each entry is read after a whole frame has run, so index 0 is one frame after the call.
        // The host stays advanced, and a second call carries on where the first stopped.
        var offsets = new List<Vector3>();
        for (var i = 0; i < frames; i++)
        {
            Host.RunFrames(1);
            offsets.Add(cameraTr.Position - new Vector3(0, 5, -10));
        }
        return offsets;
    }

    [Fact]
    public void An_impulse_shakes_along_its_velocity_and_ends_at_rest_after_its_duration()
    {
        Host.RunFrames(1);
        source.GenerateImpulse();
        var offsets = Offsets(40);
        var during = offsets.Take(30).ToList(); // 0.5 s at 60 frames a second
        Assert.Contains(during, o => o.Y < -0.5f);
        Assert.Contains(during, o => o.Y > 0.5f);
        Assert.All(during, o => Assert.True(o.X == 0 && o.Z == 0 && MathF.Abs(o.Y) <= 1f));
        // Index 27 of 30 lies inside the decay, which fills the last 0.25 s. Magnitudes are
        // compared because the sign depends on where the swing is.
        Assert.True(MathF.Abs(during[^3].Y) < MathF.Abs(during.Min(o => o.Y)), "the decay shrinks the shake");
        Assert.All(offsets.Skip(30), o => Assert.Equal(Vector3.Zero, o));
    }

    [Fact]
    public void Force_velocity_gain_and_channels_scale_or_silence_the_shake()
    {
        Host.RunFrames(1);
        source.GenerateImpulse();
        var full = Offsets(30);

        // The 30 frames before have used up the earlier impulse, so nothing overlaps and the lists
        // match frame by frame.
        source.GenerateImpulse(0.5f);
        var half = Offsets(30);
        source.GenerateImpulse(new Vector3(2, 0, 0));
        // Set after the impulse but before any frame runs: the gain acts while listening, not when
        // the impulse is generated.
        listener.Gain = 0.5f;
        var sideways = Offsets(30);
        for (var i = 0; i < full.Count; i++)
        {
            Assert.True(MathF.Abs(full[i].Y * 0.5f - half[i].Y) < 1e-5f, $"frame {i}: half force");
            Assert.True(MathF.Abs(-full[i].Y - sideways[i].X) < 1e-5f, $"frame {i}: (2, 0, 0) at gain 0.5 against (0, -1, 0)");
        }

        // The mask is compared bit by bit. The source's initial channel has no bit in common with
        // 2, while 2 | 4 does.
        listener.ChannelMask = 2;
        source.GenerateImpulse();
        Assert.All(Offsets(30), o => Assert.Equal(Vector3.Zero, o));
        source.Channel = 2 | 4;
        source.GenerateImpulse();
        Assert.Contains(Offsets(30), o => o != Vector3.Zero);
    }

    [Fact]
    public void Shakes_add_up_and_a_camera_without_a_view_returns_to_where_it_was_put()
    {
        SceneObject.Destroy(SceneObject.Find("view"));
        // The destroyed view has to be gone before the camera is placed by hand, or it would still
        // decide the position.
        Host.RunFrames(1);
        cameraTr.Position = new Vector3(1, 2, 3);
        source.GenerateImpulse();
        source.GenerateImpulse();
        Host.RunFrames(4);
        Assert.NotEqual(new Vector3(1, 2, 3), cameraTr.Position);
        var twice = cameraTr.Position.Y - 2;
        Host.RunFrames(30);
        Assert.Equal(new Vector3(1, 2, 3), cameraTr.Position);

        source.GenerateImpulse();
        // Four frames again, so that both offsets are taken at the same point of the swing.
        Host.RunFrames(4);
        Assert.True(MathF.Abs(twice / 2 - (cameraTr.Position.Y - 2)) < 1e-4f, "one shake is half of two");
    }
}
