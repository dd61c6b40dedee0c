using Engine;

namespace Zandor.Tests.Play;

public class StageResultRecorderTests
{
    [Fact]
    public void A_recorder_watching_from_the_first_frame_leaves_the_boot_order_and_the_results_alone()
    {
        var frames = new Dictionary<string, int>();
        using var play = new PlayHost();
        Debug.Logged += entry => frames.TryAdd(entry.Message, entry.Frame);

        Assert.True(play.RunToTitle());

        // the game manager is made by the boot scene as it starts, not by the recorder before it
        Assert.Equal(frames["Scene \"Boot\" loaded (Single)"], frames["Progress record created: stage 1"]);
        Assert.Empty(play.Recorder.Results);
    }
}
