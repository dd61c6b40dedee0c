/*
 * Returns the engine's static state to its starting point for each new host and hooks the engine's
 * systems into that host's loop. GameHost's constructor calls ResetAll before it locks the data
 * folder, and InstallSystems once its loop exists. Resets added by upper layers stay in a static
 * list, so they run again for each later host.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Cameras;
using Engine.Catalog;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Engine;

/// <summary>Resets the engine's process-wide state and hooks its systems into a new loop.</summary>
internal static class EngineModules
{
    private static readonly List<Action> layerResets = [];

    /// <summary>Adds a reset of process-wide state owned by a layer above the engine; each new host runs it.</summary>
    public static void AddLayerReset(Action reset)
    {
        // Delegates are equal when target and method match, so adding the same one twice keeps a
        // single entry.
        lock (layerResets)
            if (!layerResets.Contains(reset)) layerResets.Add(reset);
    }

    public static void ResetAll(GameHostOptions options)
    {
        Runtime.Reset();
        SceneManager.Reset();
        Bundles.BundleScenes.Reset();
        Time.Reset();
        Input.Reset();
        Awaitable.Reset();
        MessageBroker.Reset();
        Resources.Reset();
        AssetCatalog.Reset();
        Template.ResetPrototypes();
        Layers.ResetNames();
        Debug.Reset();
        Networking.Reachability.Reset();
        Networking.NetworkActivity.Reset();
        Networking.WebRequest.ResetDefaults();
        RenderSettings.Reset();
        Animator.Reset();
        TweenRunner.Reset();
        AudioSystem.Reset();
        ShaderLibrary.Reset();
        PhysicsSystem.Reset();
        UiModule.Reset();
        CameraBrain.ResetAll();
        ParticleSystem.ResetAll();
        Application.Reset(
            Path.GetFullPath(options.DataDirectory ?? Application.DefaultPersistentDataPath()),
            Path.GetFullPath(options.ContentDirectory ?? Application.FindContentPath()));
        Application.Version = options.Version;
        // Only drops the cached values, unsaved changes included; the next access reads from the
        // folder set just above.
        PlayerPrefs.Reload();
        Device.Use(options.Device);
        FrameProviders.Install();
        Action[] resets;
        // Runs a copy, so a reset that registers another cannot break the enumeration; the
        // newcomer first runs with the next host.
        lock (layerResets) resets = [.. layerResets];
        foreach (var reset in resets) reset();
    }

    public static void InstallSystems(GameLoop loop)
    {
        loop.AddSystem(LoopPhase.FixedStep, PhysicsSystem.Step);
        // Within a phase, the order of these calls is the order of execution each frame.
        loop.AddSystem(LoopPhase.Update, Animator.UpdateAll);
        loop.AddSystem(LoopPhase.Update, TweenRunner.Update);
        loop.AddSystem(LoopPhase.Update, AudioSystem.Update);
        loop.AddSystem(LoopPhase.Update, ParticleSystem.StepAll);
        loop.AddSystem(LoopPhase.LateUpdate, CameraBrain.UpdateAll);
        UiModule.Install(loop);
    }
}
