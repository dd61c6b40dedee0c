using Engine.Catalog;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine;

/// <summary>Resets the engine's process-wide state and hooks its systems into a new loop.</summary>
internal static class EngineModules
{
    public static void ResetAll(GameHostOptions options)
    {
        Runtime.Reset();
        SceneManager.Reset();
        Time.Reset();
        Input.Reset();
        Awaitable.Reset();
        MessageBroker.Reset();
        Resources.Reset();
        AssetCatalog.Reset();
        Template.ResetPrototypes();
        Layers.ResetNames();
        Debug.Reset();
        RenderSettings.Reset();
        ShaderLibrary.Reset();
        Application.Reset(
            Path.GetFullPath(options.DataDirectory ?? Application.DefaultPersistentDataPath()),
            Path.GetFullPath(options.ContentDirectory ?? Application.FindContentPath()));
        Application.Version = options.Version;
        PlayerPrefs.Reload();
        Device.Use(options.Device);
        FrameProviders.Install();
    }

    public static void InstallSystems(GameLoop loop)
    {
        _ = loop;
    }
}
