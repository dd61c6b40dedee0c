/*
 * Checks how post-processing volumes combine into one set of settings. The Volume helper puts a
 * volume on a fresh scene object, and PostProcessVolume.Evaluate then weighs the live ones against
 * each other, so the tests work on static state that Restart empties. Intensities and weights read
 * back clamped, with NaN becoming 0.
 */
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public sealed class PostProcessVolumeTests : EngineTest
{
    private static PostProcessVolume Volume(float aberration, float vignette = 0, float weight = 1)
    {
        var volume = new SceneObject("Volume").AddComponent<PostProcessVolume>();
        volume.Profile.ChromaticAberration.Intensity = aberration;
        volume.Profile.Vignette.Intensity = vignette;
        volume.Weight = weight;
        return volume;
    }

    [Fact]
    public void The_strongest_enabled_setting_of_the_active_volumes_wins_scaled_by_weight()
    {
        Assert.True(PostProcessVolume.Evaluate().IsEmpty);

        var a = Volume(0.5f, vignette: 0.2f);
        var b = Volume(0.9f, vignette: 0.8f, weight: 0.5f);
        b.Profile.Vignette.Color = Color.Red;
        // Volume b gives 0.9 * 0.5 = 0.45 aberration, below a's 0.5, but 0.8 * 0.5 = 0.4 vignette,
        // above a's 0.2. The colour comes with the winning vignette.
        Assert.Equal(new PostProcessSettings(0.5f, 0.4f, 0.4f, Color.Red), PostProcessVolume.Evaluate());

        a.Profile.ChromaticAberration.Enabled = false;
        Assert.Equal(0.45f, PostProcessVolume.Evaluate().ChromaticAberration, 1e-6f);

        b.Enabled = false;
        // Disabling the component and deactivating its object must both take a volume out of the
        // result.
        a.SceneObject.SetActive(false);
        Assert.True(PostProcessVolume.Evaluate().IsEmpty);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Intensities_and_weights_stay_between_0_and_1(float given, float kept)
    {
        var volume = Volume(given, given, given);
        Assert.Equal(kept, volume.Profile.ChromaticAberration.Intensity);
        Assert.Equal(kept, volume.Profile.Vignette.Intensity);
        Assert.Equal(kept, volume.Weight);
    }

    [Fact]
    public void A_new_host_forgets_the_volumes_of_the_last_run()
    {
        Volume(1f);
        Restart();
        Assert.Empty(PostProcessVolume.All);
    }
}
