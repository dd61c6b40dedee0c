using Engine;
using Engine.Animation;

namespace Zandor;

/// <summary>
/// The controller of a scene that takes part in scene changes; it sits on the first root object
/// of its scene. Entering runs <see cref="OnInitialized"/>, <see cref="LoadResources"/>, the
/// "Show" animation and <see cref="OnShowAnimationCompleted"/>; leaving runs the "Hide" animation
/// and <see cref="ReleaseResources"/>. Without an animator both animations are skipped.
/// </summary>
public abstract class SceneBase : Component
{
    public const string ShowState = "Show";
    public const string HideState = "Hide";

    /// <summary>Plays the "Show" and "Hide" states when present.</summary>
    public Animator? animator;

    private SceneName sceneName;

    /// <summary>The scene this controller belongs to; a concrete controller may fix it.</summary>
    public virtual SceneName SceneName
    {
        get => sceneName;
        set => sceneName = value;
    }

    /// <summary>The member name of <see cref="SceneName"/>, which is also the engine scene's name.</summary>
    public string SceneNameString => SceneName.ToString();

    /// <summary>Entry phases, run by the scene change once the scene has loaded.</summary>
    public async Task Initialize()
    {
        OnInitialized();
        await LoadResources();
        if (animator.Exists()) await PlayToEnd(animator!, ShowState);
        OnShowAnimationCompleted();
    }

    /// <summary>Exit phases, run by the scene change while this scene is still loaded.</summary>
    public async Task Finalize()
    {
        if (animator.Exists()) await PlayToEnd(animator!, HideState);
        await ReleaseResources();
    }

    /// <summary>Runs first on entry, before the resources load.</summary>
    protected virtual void OnInitialized() { }

    /// <summary>Runs last on entry, after the resources and the show animation.</summary>
    protected virtual void OnShowAnimationCompleted() { }

    protected virtual Task LoadResources() => Task.CompletedTask;

    protected virtual Task ReleaseResources() => Task.CompletedTask;

    /// <summary>
    /// Plays <paramref name="state"/> and waits until it has played once or another state took over.
    /// The wait ends with this controller, so a scene replaced mid-animation does not leave it hanging.
    /// </summary>
    private Task PlayToEnd(Animator target, string state)
    {
        target.Play(state);
        return Awaitable.WaitUntilAsync(
            () => target.IsInitialized && (!target.CurrentStateInfo.IsName(state) || target.CurrentStateInfo.NormalizedTime >= 1),
            DestroyCancellationToken);
    }
}
