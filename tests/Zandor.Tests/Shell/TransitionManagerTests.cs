/*
 * Measures the curtain that TransitionManager draws over the game: how its cover fades, how long
 * that takes and where it lies among other canvases. The tests start a fade as game code on a
 * ShellHost, step frames and compare the cover's alpha with the state named by
 * SceneProbe.CurtainState. The curtain does not exist until the manager is first used, and from
 * then on it is kept in the survivor scene, apart from the scenes that loads replace.
 */
using Engine;
using Engine.Scenes;
using Engine.UI;
using Platform.Ads;

namespace Zandor.Tests.Shell;

public class TransitionManagerTests
{
    // a curtain state's length in frames at 60 frames a second, plus the frame that sees it end
    private static readonly int CloseFrames = (int)MathF.Round(TransitionCurtain.CloseSeconds * 60) + 1;
    private static readonly int OpenFrames = (int)MathF.Round(TransitionCurtain.OpenSeconds * 60) + 1;

    /// <summary>
    /// Counts frames from the host's own counter rather than the clock, and fails if the task has
    /// not ended within RunUntil's 600 frames.
    /// </summary>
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
        var cover = TransitionManager.Instance.animator!.GetComponent<CanvasGroup>()!;
        // No frame has run yet, so the fade has started while the cover is still fully
        // transparent.
        Assert.Equal(("FadeOut moving", 0f), (SceneProbe.CurtainState(), cover.Alpha));
        shell.RunFrames(CloseFrames / 2);
        Assert.InRange(cover.Alpha, 0.2f, 0.8f);
        // The frames already stepped are added back using the same integer division, so rounding
        // cancels out and the sum must equal the whole length exactly.
        Assert.Equal(CloseFrames, CloseFrames / 2 + FramesUntil(shell, fadeOut));
        Assert.Equal(("closed", 1f), (SceneProbe.CurtainState(), cover.Alpha));
        shell.RunFrames(30);
        Assert.Equal(("closed", 1f), (SceneProbe.CurtainState(), cover.Alpha));

        var fadeIn = shell.AsGameCode(TransitionManager.FadeIn);
        Assert.Equal("FadeIn moving", SceneProbe.CurtainState());
        shell.RunFrames(OpenFrames / 2);
        Assert.InRange(cover.Alpha, 0.2f, 0.8f);
        Assert.Equal(OpenFrames, OpenFrames / 2 + FramesUntil(shell, fadeIn));
        Assert.Equal(("open", 0f), (SceneProbe.CurtainState(), cover.Alpha));
    }

    [Fact]
    public void There_is_one_curtain_for_the_run_and_it_outlives_scene_loads()
    {
        using var shell = new ShellHost();
        SceneManager.Register("Plain", static _ => new SceneObject("plain"));
        // Taken before the load, so the comparison afterwards shows that the same object survived
        // and was not built again.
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

    [Fact]
    public void The_curtain_is_a_full_screen_canvas_over_the_game_screens_and_under_the_phone_s_own_with_its_loading_label()
    {
        using var shell = new ShellHost();
        var screens = UiFactory.CreateCanvas("Screens", new System.Numerics.Vector2(750, 1334), sortingOrder: 500);
        var fadeOut = shell.AsGameCode(TransitionManager.FadeOut);
        shell.RunUntil(() => fadeOut.IsCompleted);

        var curtain = TransitionManager.Instance.animator!.GetComponent<Canvas>()!;
        Assert.True(curtain.IsRootCanvas);
        // A higher sorting order draws on top, so the curtain must lie strictly between the game's
        // screens, here at 500, and the ad overlay.
        Assert.True(screens.SortingOrder < curtain.SortingOrder);
        Assert.True(curtain.SortingOrder < AdOverlayView.SortingOrder);
        var background = curtain.SceneObject.GetComponentInChildren<Image>()!;
        Assert.Equal(new Rect(0, 0, Screen.Width, Screen.Height), background.RectTransform.ScreenRect);
        Assert.Equal("Loading", TransitionManager.Instance.loadingText!.Value);
        Assert.True(TransitionManager.Instance.loadingText.IsActiveAndEnabled);
    }
}
