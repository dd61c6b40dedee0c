/*
 * Checks when UISelectableSoundHelper plays its effect for clicks on a button. The constructor
 * loads the clip and builds the button with the helper; TapPlays then plays one tap, looks for a
 * sounding channel and silences all of them. That silencing keeps successive taps independent,
 * since otherwise an earlier sound could pass for a new one.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using R3;

namespace Zandor.Tests.UI;

public sealed class UISelectableSoundHelperTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly SoundManager sound;
    private readonly Button button;
    private readonly UISelectableSoundHelper helper;

    public UISelectableSoundHelperTests()
    {
        SoundManager.CreateInstance();
        sound = SoundManager.Instance!;
        // with the clip cached, an accepted click plays within its own frame
        sound.PlaySE(nameof(SE.Select));
        // The clip is loaded over several frames, so the host runs until it is cached, for at most
        // ten seconds.
        Assert.True(host.Host.RunUntil(() => sound.CachedClip(nameof(SE.Select)) != null, TimeSpan.FromSeconds(10)));
        // The warm-up sound must stop here, or the first check would find it still playing.
        sound.StopSE();

        var canvas = UiFactory.CreateCanvas("Canvas", new Vector2(1080, 1920));
        button = UiFactory.CreateButton("Button", canvas.Transform, "Press");
        helper = button.SceneObject.AddComponent<UISelectableSoundHelper>();
        helper.seName = nameof(SE.Select);
        host.RunFrames(1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>Taps the button and tells whether the effect is playing afterwards; every channel is stopped again.</summary>
    private bool TapPlays()
    {
        Input.Play(new ScriptedInput().Tap(Time.FrameCount, button.RectTransform.ScreenRect.Center));
        host.RunFrames(3);
        var playing = Playing() is not null;
        sound.StopSE();
        return playing;
    }

    /// <summary>
    /// Matching the clip's name as well as the playing state keeps other sounds from counting. Null
    /// means that the effect is not sounding.
    /// </summary>
    private AudioSource? Playing() => sound.SeSources.FirstOrDefault(s => s.IsPlaying && s.Clip?.Name == nameof(SE.Select));

    [Fact]
    public void Every_click_plays_the_effect_at_the_given_volume()
    {
        helper.volume = 0.4f;
        // TapPlays would stop the channel before its volume could be read, so the tap is written
        // out here.
        Input.Play(new ScriptedInput().Tap(Time.FrameCount, button.RectTransform.ScreenRect.Center));
        host.RunFrames(3);
        Assert.Equal(0.4f, Playing()!.Volume, 1e-5f);
        sound.StopSE();

        Assert.True(TapPlays());
        Assert.True(TapPlays());
    }

    [Fact]
    public void Take_one_plays_on_the_first_click_only_and_the_stream_ends_at_the_next()
    {
        helper.isTakeOne = true;
        var reachedPlay = 0;
        // This separate subscription shows that all three clicks reach the stream although only
        // the first is heard.
        helper.OnPointerClickAsObservable().Subscribe(_ => reachedPlay++);

        Assert.True(TapPlays());
        Assert.False(TapPlays());
        Assert.False(TapPlays());
        Assert.Equal(3, reachedPlay);
    }

    [Fact]
    public void Clicks_the_control_does_not_take_or_that_come_while_calls_are_off_play_nothing_and_keep_the_single_play()
    {
        // With a single play allowed, a refused click that used it up would make the accepted tap
        // at the end silent. Each obstacle is removed before the next is tried, so each one is
        // tested alone.
        helper.isTakeOne = true;

        helper.DisableCall = true;
        Assert.False(TapPlays());
        helper.DisableCall = false;

        button.Interactable = false;
        Assert.False(TapPlays());
        button.Interactable = true;

        button.Enabled = false;
        Assert.False(TapPlays());
        button.Enabled = true;

        var group = button.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Assert.False(TapPlays());
        group.Interactable = true;

        Assert.True(TapPlays());
        Assert.False(TapPlays());
    }

    [Fact]
    public void Destroying_the_object_completes_the_click_stream()
    {
        var completed = false;
        // The second handler runs on completion, not on a click, so only the end of the stream
        // sets the flag.
        helper.OnPointerClickAsObservable().Subscribe(_ => { }, _ => completed = true);

        SceneObject.Destroy(button.SceneObject);
        host.RunFrames(1);

        Assert.True(completed);
    }
}
