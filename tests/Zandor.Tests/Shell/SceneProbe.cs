using Engine;
using Engine.Animation;
using Engine.Scenes;
using R3;

namespace Zandor.Tests.Shell;

/// <summary>
/// A scene controller that notes each of its phases, with the curtain's state at that moment, in
/// a shared log. Its resource phases take a frame each and can be made to fail.
/// </summary>
internal sealed class SceneProbe : SceneBase
{
    public const float AnimationSeconds = 0.25f;

    public string Id { get; set; } = "";

    public List<string> Log { get; set; } = [];

    public Dictionary<string, int> Frames { get; } = [];

    public Exception? LoadFault { get; set; }

    public Exception? ReleaseFault { get; set; }

    /// <summary>Registers a builder for <paramref name="sceneName"/> whose controllers are A, B, C … in build order.</summary>
    public static void Register(string sceneName, List<string> log, bool animated, Action<SceneProbe>? configure = null)
    {
        var built = 0;
        SceneManager.Register(sceneName, _ =>
        {
            var probe = new SceneObject("controller").AddComponent<SceneProbe>();
            probe.Id = ((char)('A' + built++)).ToString();
            probe.Log = log;
            if (animated)
            {
                var controller = new AnimatorController("probe");
                controller.AddState(ShowState, AnimationSeconds);
                controller.AddState(HideState, AnimationSeconds);
                probe.animator = probe.SceneObject.AddComponent<Animator>();
                probe.animator.Controller = controller;
            }
            configure?.Invoke(probe);
            new SceneObject("scenery");
        });
    }

    /// <summary>"open", "closed", "no curtain", or the state it is moving in.</summary>
    public static string CurtainState()
    {
        var root = SceneManager.SurvivorScene.RootObjects.FirstOrDefault(o => o.Name == TransitionManager.TemplateName);
        if (root == null) return "no curtain";
        var curtain = root.GetComponent<TransitionManager>()!.animator!;
        if (!curtain.SceneObject.ActiveSelf) return "open";
        var info = curtain.CurrentStateInfo;
        return info.IsName(TransitionManager.FadeOutState) && info.NormalizedTime >= 1 ? "closed" : $"{info.Name} moving";
    }

    protected override void Awake()
    {
        base.Awake();
        animator?.StateEntered.Subscribe(this, static (state, p) => p.Note($"enter {state}"));
    }

    protected override void OnInitialized() => Note(nameof(OnInitialized));

    protected override void OnShowAnimationCompleted() => Note(nameof(OnShowAnimationCompleted));

    protected override async Task LoadResources()
    {
        Note(nameof(LoadResources));
        await Awaitable.NextFrameAsync();
        if (LoadFault != null) throw LoadFault;
    }

    protected override async Task ReleaseResources()
    {
        Note(nameof(ReleaseResources));
        await Awaitable.NextFrameAsync();
        if (ReleaseFault != null) throw ReleaseFault;
    }

    private void Note(string phase)
    {
        Log.Add($"{Id} {phase} ({CurtainState()})");
        Frames[phase] = Time.FrameCount;
    }
}
