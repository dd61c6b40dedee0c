using Engine;
using Engine.Scenes;

namespace Zandor.Tests.Shell;

public class TransitionManagerTests
{
    // the curtain's state length in frames at 60 frames a second, plus the frame that sees it end
    private static readonly int FadeFrames = (int)MathF.Round(TransitionCurtain.FadeSeconds * 60) + 1;

    private static int FramesUntil(ShellHost shell, Task task)
    {
        var start = shell.Host.Frame;
        Assert.True(shell.RunUntil(() => task.IsCompleted));
        return shell.Host.Frame - start;
    }

    [Fact]
    public void Fading_out_covers_the_screen_and_stays_covered_until_fading_in_uncovers_and_hides_it()
    {
        using var shell = new ShellHost();
        Assert.Equal("no curtain", SceneProbe.CurtainState());

        var fadeOut = shell.AsGameCode(TransitionManager.FadeOut);
        Assert.Equal("FadeOut moving", SceneProbe.CurtainState());
        Assert.Equal(FadeFrames, FramesUntil(shell, fadeOut));
        Assert.Equal("closed", SceneProbe.CurtainState());
        shell.RunFrames(30);
        Assert.Equal("closed", SceneProbe.CurtainState());

        var fadeIn = shell.AsGameCode(TransitionManager.FadeIn);
        Assert.Equal("FadeIn moving", SceneProbe.CurtainState());
        Assert.Equal(FadeFrames, FramesUntil(shell, fadeIn));
        Assert.Equal("open", SceneProbe.CurtainState());
    }

    [Fact]
    public void There_is_one_curtain_for_the_run_and_it_outlives_scene_loads()
    {
        using var shell = new ShellHost();
        SceneManager.Register("Plain", static _ => new SceneObject("plain"));
        var curtain = TransitionManager.Instance;

        var load = shell.AsGameCode(() => TransitionManager.FadeOut("Plain"));
        Assert.True(shell.RunUntil(() => load.IsCompleted));

        Assert.True(load.IsCompletedSuccessfully);
        Assert.Equal("Plain", SceneManager.ActiveScene.Name);
        Assert.Equal("closed", SceneProbe.CurtainState());
        Assert.Same(curtain, TransitionManager.Instance);
        Assert.True(curtain.Exists());
        Assert.Single(SceneManager.SurvivorScene.RootObjects, o => o.Name == TransitionManager.TemplateName);
    }
}
