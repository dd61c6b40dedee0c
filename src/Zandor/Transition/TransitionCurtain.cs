using Engine;
using Engine.Animation;

namespace Zandor;

/// <summary>The built-in template "TransitionManager": the curtain's layout and its "FadeOut" and "FadeIn" states.</summary>
public static class TransitionCurtain
{
    /// <summary>Seconds the curtain takes to close, and to open.</summary>
    public const float FadeSeconds = 0.4f;

    public static Template CreateTemplate() => new(TransitionManager.TemplateName, Build);

    private static void Build(SceneObject root)
    {
        var manager = root.AddComponent<TransitionManager>();
        var curtain = new SceneObject("Curtain", root.Transform);
        curtain.SetActive(false);
        var animator = curtain.AddComponent<Animator>();
        animator.Controller = CreateController();
        manager.animator = animator;
    }

    private static AnimatorController CreateController()
    {
        var controller = new AnimatorController("TransitionCurtain");
        controller.AddState(TransitionManager.FadeInState, FadeSeconds);
        controller.AddState(TransitionManager.FadeOutState, FadeSeconds);
        return controller;
    }
}
