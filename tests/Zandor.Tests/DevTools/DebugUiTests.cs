/*
 * Checks that two quick taps on the reset button of DebugUi load the main game scene just once.
 */
using Engine;
using Engine.UI;
using Zandor.Tests.Play;

namespace Zandor.Tests.DevTools;

public sealed class DebugUiTests
{
    [Fact]
    public void The_reset_button_starts_the_main_game_again_once_for_a_quick_double_click()
    {
        using var play = new PlayHost();
        Assert.True(play.RunToTitle());
        var first = PlayHost.Stage;
        var canvas = UiFactory.CreateCanvas("Debug", new System.Numerics.Vector2(1080, 1920), sortingOrder: 29000);
        var ui = canvas.SceneObject.AddComponent<DebugUi>();
        ui.resetButton = UiFactory.CreateButton("Reset", canvas.Transform, "Reset");
        ui.Initialize();
        var loads = 0;
        // Subscribed after the title is reached, so the load that started the game is not in the
        // count.
        Engine.Scenes.SceneManager.SceneLoaded += (scene, _) => loads += scene.Name == nameof(SceneName.MainGame) ? 1 : 0;
        var center = ui.resetButton.RectTransform.ScreenRect.Center;

        Input.Play(new ScriptedInput().Tap(Time.FrameCount, center).Tap(Time.FrameCount + 4, center));

        Assert.True(play.RunToTitle(not: first));
        // A second load would have these 60 frames to show up.
        play.Host.RunFrames(60);
        Assert.Equal(1, loads);
        Assert.Empty(play.Errors);
    }
}
