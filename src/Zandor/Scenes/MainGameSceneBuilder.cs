using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Cameras;
using Engine.Rendering;

namespace Zandor;

/// <summary>
/// Builds the "MainGame" scene: its controller on the first root object, the swipe sampling, a
/// sky with a sun and a fill light, the field manager with every stage's field, the character from
/// the template "Player" at the origin facing +z, and the camera rig: the real camera with its
/// brain, shake listener and post-processing, and one view per game state.
/// </summary>
public static class MainGameSceneBuilder
{
    /// <summary>Where the track begins: a little behind the character's start at the origin.</summary>
    public const float FieldStartZ = -2.5f;

    public static readonly Color Sky = new(0.55f, 0.78f, 0.97f);

    public static void Build(Engine.Scenes.Scene scene)
    {
        var controller = new SceneObject(nameof(MainGameScene)).AddComponent<MainGameScene>();

        RenderSettings.AmbientLight = new Color(0.46f, 0.48f, 0.6f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = Sky;
        RenderSettings.FogStart = 22f;
        RenderSettings.FogEnd = 70f;
        Light("Sun", new Vector3(50f, 25f, 0f), new Color(1f, 0.96f, 0.88f), 1.1f);
        Light("Fill", new Vector3(30f, 200f, 0f), new Color(0.72f, 0.8f, 1f), 0.4f);

        new SceneObject(nameof(SwipeManager)).AddComponent<SwipeManager>();

        var field = new SceneObject(nameof(FieldManager)).AddComponent<FieldManager>();
        field.Transform.Position = new Vector3(0, 0, FieldStartZ);
        field.fields = [.. StageLibrary.Fields];

        var chase = new SceneObject("PlayerZChase");
        var player = SceneObject.Instantiate(Resources.LoadTemplate(PlayerTemplate.Name), Vector3.Zero, Quaternion.Identity)
            .GetComponent<PlayerController>()
            ?? throw new InvalidOperationException($"The template \"{PlayerTemplate.Name}\" has no {nameof(PlayerController)}.");
        player.playerZChaseTr = chase.Transform;

        controller.mainCamera = BuildCamera(out var volume);
        controller.cameraManager = BuildViews(player, chase.Transform, volume);
        controller.fieldManager = field;
        controller.playerController = player;
    }

    private static Camera BuildCamera(out PostProcessVolume volume)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = o.AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        camera.FieldOfView = 55f;
        camera.FarClipPlane = 200f;
        o.AddComponent<CameraBrain>().DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 1f);
        o.AddComponent<ImpulseListener>();
        volume = o.AddComponent<PostProcessVolume>();
        volume.Profile.Vignette.Intensity = 0.25f;
        return camera;
    }

    /// <summary>The five views and the manager that switches them; the clear view looks at the model, which the clear jump carries on.</summary>
    private static CameraManager BuildViews(PlayerController player, Transform chase, PostProcessVolume volume)
    {
        var o = new SceneObject(nameof(CameraManager));
        var shake = o.AddComponent<ImpulseSource>();
        shake.DefaultVelocity = new Vector3(0.06f, -0.16f, 0f);
        shake.Duration = 0.35f;
        shake.Frequency = 14f;
        var manager = o.AddComponent<CameraManager>();
        manager.impulseSource = shake;
        manager.postProcessVolume = volume;
        // a quick push back that eases home
        manager.speedUpEffectCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.12f, 1f), new Keyframe(1f, 0f));
        var model = player.animationController.Transform;

        manager.titleVirtualCamera = View("Title View", o.Transform, 42f);
        manager.titleVirtualCamera.Transform.Position = new Vector3(1.5f, 1.6f, 4.8f);
        manager.titleVirtualCamera.LookAt = player.Transform;
        manager.titleVirtualCamera.LookAtOffset = new Vector3(0f, 0.6f, 0f);

        manager.inGameVirtualCamera = Following("In Game View", o.Transform, chase, new Vector3(0, 3.2f, -4.8f), 55f);
        manager.inGameVirtualCamera.LookAt = chase;
        manager.inGameVirtualCamera.LookAtOffset = new Vector3(0, 0.3f, 2.8f);
        manager.inGameCameraOffset = manager.inGameVirtualCamera.SceneObject.AddComponent<VirtualCameraOffset>();

        // looks down into the hole the character dropped through
        manager.fallVirtualCamera = Following("Fall View", o.Transform, chase, new Vector3(0.6f, 4.4f, -2.4f), 50f);
        manager.fallVirtualCamera.LookAt = chase;
        manager.fallVirtualCamera.LookAtOffset = new Vector3(0, -1.6f, 0.6f);

        manager.meltVirtualCamera = Following("Melt View", o.Transform, chase, new Vector3(1.3f, 1.2f, 2.3f), 40f);
        manager.meltVirtualCamera.LookAt = player.Transform;
        manager.meltVirtualCamera.LookAtOffset = new Vector3(0, 0.2f, 0);

        // the clear jump lands three units on, turned to face back down the track: the view stands
        // behind the goal, low enough that its beam stays above the picture
        manager.clearVirtualCamera = Following("Clear View", o.Transform, chase, new Vector3(1.2f, 2.2f, -3.0f), 44f);
        manager.clearVirtualCamera.LookAt = model;
        manager.clearVirtualCamera.LookAtOffset = new Vector3(0, 0.6f, 0);
        manager.clearVirtualCamera.LookAtDamping = 0.25f;
        return manager;
    }

    private static VirtualCamera View(string name, Transform parent, float fieldOfView)
    {
        var view = new SceneObject(name, parent).AddComponent<VirtualCamera>();
        view.FieldOfView = fieldOfView;
        // off until the state watch picks a view
        view.Enabled = false;
        return view;
    }

    private static VirtualCamera Following(string name, Transform parent, Transform target, Vector3 offset, float fieldOfView)
    {
        var view = View(name, parent, fieldOfView);
        view.Follow = target;
        view.FollowSpace = FollowOffsetSpace.World;
        view.FollowOffset = offset;
        return view;
    }

    private static void Light(string name, Vector3 euler, Color color, float intensity)
    {
        var o = new SceneObject(name);
        o.Transform.EulerAngles = euler;
        var light = o.AddComponent<Light>();
        light.Color = color;
        light.Intensity = intensity;
    }
}
