using Engine;
using Engine.UI;
using Platform;
using Platform.Settings;

namespace Zandor.Tests.Play;

/// <summary>
/// A headless run of the whole game, on a device profile (the default phone unless given), from its boot scene on a data folder (a fresh one unless given,
/// so two runs can share one), with fresh phone-service stand-ins and the stage results recorded;
/// the stages are the shipped ones unless a folder of others is given.
/// </summary>
internal sealed class PlayHost : IDisposable
{
    private readonly bool ownsFolder;

    public PlayHost(string? dataDirectory = null, PlatformSettings? settings = null, DeviceProfile? device = null, string? stagesFolder = null)
    {
        ownsFolder = dataDirectory == null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "zandor-play", Guid.NewGuid().ToString("N"));
        Host = new GameHost(new GameHostOptions { DataDirectory = DataDirectory, EchoLog = false, Device = device ?? DeviceProfile.DefaultAndroid });
        PlatformServices.Reset();
        PlatformSettings.Override(settings ?? Settings());
        Debug.Logged += entry =>
        {
            if (entry.Level >= LogLevel.Error) Errors.Add(entry.Message);
        };
        GameScenes.Register();
        if (stagesFolder != null) StageLibrary.Load(stagesFolder);
        GameTemplates.Register();
        Recorder = StageResultRecorder.Create();
        Host.Start(GameScenes.FirstScene);
    }

    public GameHost Host { get; }

    public string DataDirectory { get; }

    public StageResultRecorder Recorder { get; }

    /// <summary>Errors written to the engine's console.</summary>
    public List<string> Errors { get; } = [];

    public static MainGameModel Model => MainGameModel.Instance;

    /// <summary>The stage being played, once its scene has been set up.</summary>
    public static MainGameScene? Stage => SequenceManager.Instance.CurrentScene as MainGameScene is { IsDestroyed: false } stage ? stage : null;

    /// <summary>Settings with a quick analytics check and ads that are ready at once and close themselves.</summary>
    public static PlatformSettings Settings(Action<PlatformSettings.AdSettings>? ads = null)
    {
        var settings = new PlatformSettings();
        settings.analytics.dependencyCheckMilliseconds = 0;
        ads?.Invoke(settings.ads);
        return settings;
    }

    /// <summary>Runs until a stage (another than <paramref name="not"/>) shows its title screen with nothing over the start button.</summary>
    public bool RunToTitle(MainGameScene? not = null, int maxFrames = 600) =>
        Host.RunUntil(() => Stage is { } stage && stage != not && Model.State == GameState.Title && StartButtonUncovered(), maxFrames);

    private static bool StartButtonUncovered() =>
        MainGameUiScene.Instance is { } ui && ui.titleUi.proceedButton is var start && start.IsInteractable()
        && EventSystem.Raycast(start.RectTransform.ScreenRect.Center)?.GetComponentInParent<Button>() == start;

    /// <summary>Saves <paramref name="stageNo"/> as the stage to play and reloads the play scene, as the debug tools' stage jump does.</summary>
    public bool LoadStage(int stageNo)
    {
        if (!RunToTitle()) return false;
        var stage = Stage;
        GameManager.Instance.UserSaveData.SetStageNo(stageNo);
        GameManager.Instance.UserSaveData.Save();
        var outside = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Host.Loop.Context);
        try { _ = SequenceManager.Instance.ChangeScene(SceneName.MainGame, showLoading: false); }
        finally { SynchronizationContext.SetSynchronizationContext(outside); }
        return RunToTitle(not: stage);
    }

    public void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds * 60));

    public void Dispose()
    {
        Host.Dispose();
        if (!ownsFolder) return;
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
