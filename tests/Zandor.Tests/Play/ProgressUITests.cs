/*
 * Tests the stage progress bar on its own, with a TestHost and hand-wired images and texts in
 * place of the game's scenes: how full it gets for a given progress, and which stage numbers stand
 * beside it.
 */
using Engine;
using Engine.UI;

namespace Zandor.Tests.Play;

public class ProgressUITests
{
    /// <summary>
    /// The fill is 0.1 + 0.9 * current / all: 1 of 4 gives 0.1 + 0.225 = 0.325, and no progress
    /// still shows a tenth.
    /// </summary>
    [Theory]
    [InlineData(3, 6, 0.55f)]
    [InlineData(0, 6, 0.1f)]
    [InlineData(6, 6, 1f)]
    [InlineData(1, 4, 0.325f)]
    public void The_bar_runs_from_a_tenth_full_to_full_over_the_progress(int current, int all, float fill)
    {
        using var host = new TestHost();
        var progress = new SceneObject("Progress").AddComponent<ProgressUI>();
        progress.barImage = new SceneObject("Bar").AddComponent<Image>();

        // Called with whole numbers and then with a float, as dividing integers would turn 3 / 6
        // into 0 and leave the bar at 0.1.
        progress.SetBarValue(current, all);
        Assert.Equal(fill, progress.barImage.FillAmount, 1e-6f);
        progress.SetBarValue((float)current, all);
        Assert.Equal(fill, progress.barImage.FillAmount, 1e-6f);
    }

    [Fact]
    public void Initialize_shows_the_bar_with_this_and_the_next_stage_number()
    {
        using var host = new TestHost();
        var progress = new SceneObject("Progress").AddComponent<ProgressUI>();
        progress.currentStageText = new SceneObject("Current").AddComponent<Text>();
        progress.nextStageText = new SceneObject("Next").AddComponent<Text>();
        // Hidden first, so that being active afterwards is the work of Initialize.
        progress.SceneObject.SetActive(false);

        progress.Initialize(9);
        Assert.True(progress.SceneObject.ActiveSelf);
        Assert.Equal(("9", "10"), (progress.currentStageText.Value, progress.nextStageText.Value));
    }
}
