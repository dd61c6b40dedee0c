/*
 * Checks how a CameraBrain moves the real camera according to the virtual cameras in the scene.
 * The constructor puts the camera and its brain on one object, and View adds virtual cameras.
 * Changes to priority, enabled state or targets show up on the camera only after Host.RunFrames,
 * so each test alternates changes with frames and then reads the camera's transform. The tests
 * cover blending, selection, follow and look-at, damping and the offset extension.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Rendering;

namespace Engine.Tests.Cameras;

public sealed class CameraBrainTests : HeadlessSceneTest
{
    private readonly CameraBrain brain;
    private readonly Camera camera;

    public CameraBrainTests()
    {
        var o = new SceneObject("Main Camera");
        camera = o.AddComponent<Camera>();
        brain = o.AddComponent<CameraBrain>();
    }

    /// <summary>
    /// Creation order matters to callers: a view made later counts as enabled later and wins among
    /// equal priorities.
    /// </summary>
    private static VirtualCamera View(string name, Vector3 position, float yaw, float fov, int priority = 10)
    {
        var view = new SceneObject(name).AddComponent<VirtualCamera>();
        view.Transform.Position = position;
        view.Transform.EulerAngles = new Vector3(0, yaw, 0);
        view.FieldOfView = fov;
        view.Priority = priority;
        return view;
    }

    /// <summary>
    /// The tolerance absorbs float error summed over many frames.
    /// </summary>
    private static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < 2e-3f, $"{what}: {actual} instead of {expected}");

    /// <summary>
    /// Frames last 1/60 s, so 15 frames are a quarter of the one-second blend. Eased, that is 3 *
    /// 0.25^2 - 2 * 0.25^3 = 0.15625, putting x at 1.5625. The cut row runs no further frame: the
    /// new view must show in the switching frame itself.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.EaseInOut, 30, 0.5f, true)]
    [InlineData(CameraBlendStyle.EaseInOut, 15, 0.15625f, true)] // smoothstep(0.25)
    [InlineData(CameraBlendStyle.Linear, 15, 0.25f, true)]
    [InlineData(CameraBlendStyle.Linear, 60, 1f, false)]
    [InlineData(CameraBlendStyle.Cut, 0, 1f, false)]
    public void The_blend_follows_its_curve_over_its_time(CameraBlendStyle style, int framesAfterSwitch, float progress, bool stillBlending)
    {
        brain.DefaultBlend = new CameraBlend(style, 1f);
        View("a", Vector3.Zero, 0, 40);
        // The first view is taken without a blend, as there is nothing to blend from.
        Host.RunFrames(1);
        Assert.Equal(Vector3.Zero, camera.Transform.Position);
        Assert.False(brain.IsBlending);

        var b = View("b", new Vector3(10, 0, 0), 90, 80, priority: 20);
        Host.RunFrames(1 + framesAfterSwitch); // the switching frame still shows the old view
        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.Equal(stillBlending, brain.IsBlending);
        Near(10 * progress, camera.Transform.Position.X, "x");
        Near(40 + 40 * progress, camera.FieldOfView, "field of view");
        Near(90 * progress, camera.Transform.EulerAngles.Y, "yaw");
    }

    [Fact]
    public void The_highest_priority_wins_and_the_latest_enabled_breaks_ties()
    {
        brain.DefaultBlend = CameraBlend.Cut;
        var low = View("low", new Vector3(1, 0, 0), 0, 60, priority: 5);
        var high = View("high", new Vector3(2, 0, 0), 0, 60, priority: 20);
        var tie = View("tie", new Vector3(3, 0, 0), 0, 60, priority: 20);
        Host.RunFrames(1);
        Assert.Same(tie, brain.ActiveVirtualCamera);

        tie.Enabled = false;
        Host.RunFrames(1);
        Assert.Same(high, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(2, 0, 0), camera.Transform.Position);

        // Only the order of enabling changes here. Because tie is enabled after high, it is again
        // the latest and wins.
        high.SceneObject.SetActive(false);
        high.SceneObject.SetActive(true); // enabled again: now the latest among equals
        tie.Enabled = true;
        Host.RunFrames(1);
        Assert.Same(tie, brain.ActiveVirtualCamera);

        // A higher priority beats any order of enabling.
        low.Priority = 30;
        Host.RunFrames(1);
        Assert.Same(low, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1, 0, 0), camera.Transform.Position);
    }

    [Fact]
    public void Pair_overrides_pick_the_blend_and_an_interrupted_blend_continues_from_where_it_is()
    {
        brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f);
        var a = View("a", Vector3.Zero, 0, 60);
        var b = View("b", new Vector3(10, 0, 0), 0, 60);
        var c = View("c", new Vector3(0, 10, 0), 0, 60);
        // Disabled so that it cannot win the tie at priority 10 as the latest created.
        c.Enabled = false;
        // Null stands for any camera. GetBlend looks for the exact pair first, then "from", then
        // "to", and falls back to the default.
        brain.SetBlend(null, c, CameraBlend.Cut);
        brain.SetBlend(a, null, new CameraBlend(CameraBlendStyle.EaseInOut, 3f));
        brain.SetBlend(a, b, new CameraBlend(CameraBlendStyle.Linear, 2f));
        Assert.Equal(new CameraBlend(CameraBlendStyle.EaseInOut, 3f), brain.GetBlend(a, c)); // "from a" beats "to c"
        Assert.Equal(CameraBlend.Cut, brain.GetBlend(b, c));
        Assert.Equal(brain.DefaultBlend, brain.GetBlend(c, a));

        a.Priority = 20;
        Host.RunFrames(1);
        a.Priority = 0; // to b over the exact pair's 2 s
        // One switching frame plus 60 of the 120 frames that 2 s take: half of 10.
        Host.RunFrames(61);
        Near(5, camera.Transform.Position.X, "halfway along the 2 s blend");

        a.Priority = 20; // back to a mid-blend, over the default 1 s, from x = 5
        Host.RunFrames(1);
        Near(5, camera.Transform.Position.X, "no jump when interrupted");
        Host.RunFrames(30);
        // No override covers b to a, so the default applies: 30 of 60 frames take x from 5 halfway
        // to 0.
        Near(2.5f, camera.Transform.Position.X, "halfway back");

        // Both now have priority 20, and b wins as the later enabled.
        b.Priority = 20; // a to b again, then straight on to c: "to c" is a cut
        Host.RunFrames(10);
        c.Enabled = true;
        c.Priority = 30;
        Host.RunFrames(1);
        // The cut ends the running blend at once, with no remainder of it mixed into the new
        // position.
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(0, 10, 0), camera.Transform.Position);
    }

    [Fact]
    public void Follow_keeps_the_offset_in_the_target_space_and_look_at_aims_at_the_target()
    {
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(3, 0, 0);
        target.EulerAngles = new Vector3(0, 90, 0);
        var view = View("follow", Vector3.Zero, 0, 60);
        view.Follow = target;
        view.FollowOffset = new Vector3(0, 2, -5);
        view.LookAt = target;
        view.LookAtOffset = new Vector3(0, 1, 0);
        Host.RunFrames(1);
        // A yaw of 90 degrees turns +Z into +X, so the offset of -5 along Z becomes -5 along X.
        var expected = new Vector3(3 - 5, 2, 0); // turned right: behind is -X
        Assert.True(Vector3.Distance(expected, camera.Transform.Position) < 1e-4f, $"{camera.Transform.Position}");
        var aim = Vector3.Normalize(new Vector3(3, 1, 0) - expected);
        Assert.True(Vector3.Dot(aim, camera.Transform.Forward) > 0.9999f);

        view.FollowSpace = FollowOffsetSpace.World;
        // In world space the target's rotation is ignored and the offset is simply added.
        Host.RunFrames(1);
        Assert.True(Vector3.Distance(new Vector3(3, 2, -5), camera.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Damping_closes_the_gap_over_its_time_on_its_own_axis()
    {
        var target = new SceneObject("target").Transform;
        var view = View("follow", Vector3.Zero, 0, 60);
        view.Follow = target;
        view.FollowSpace = FollowOffsetSpace.World;
        view.FollowDamping = new Vector3(1, 0, 0);
        // Settles the view on the target at the origin, so the gap opened next is exactly 1 on
        // both axes.
        Host.RunFrames(1);
        target.Position = new Vector3(1, 1, 0);
        Host.RunFrames(1);
        var p = camera.Transform.Position;
        Assert.Equal(1f, p.Y, 4); // undamped axis: at once
        // If 1% of the gap remains after 60 frames, each frame keeps 0.01^(1/60), about 0.926, so
        // the first one covers about 0.074.
        Assert.InRange(p.X, 0.05f, 0.1f);
        Host.RunFrames(59);
        Near(0.99f, camera.Transform.Position.X, "99% after the damping time");
    }

    [Fact]
    public void An_offset_extension_shifts_the_view_along_its_own_axes()
    {
        var view = View("turned", new Vector3(1, 0, 0), 90, 60);
        var extension = view.SceneObject.AddComponent<VirtualCameraOffset>();
        extension.Offset = new Vector3(0, 0, -2);
        Host.RunFrames(1);
        // The view's forward axis points to +X, so -2 along it moves x from 1 to -1.
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), camera.Transform.Position) < 1e-4f, $"{camera.Transform.Position}");
        Assert.Equal(new Vector3(1, 0, 0), view.Transform.Position); // the virtual camera itself stays
    }
}
