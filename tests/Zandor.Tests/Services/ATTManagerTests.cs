/*
 * Covers the start-up step that asks for tracking consent: when it calls back, how often, and how
 * its manager object is made and kept. Tests of the step pass a counting callback to Initialize,
 * so the count read right after the call tells whether the step ended inside it or is still
 * waiting. The manager is reached through Instance, which makes it from a registered template, so
 * registration has to come before the first use.
 */
using Engine;
using Engine.Scenes;
using Platform.Consent;
using Platform.Devices;

namespace Zandor.Tests.Services;

public class ATTManagerTests
{
    /// <summary>
    /// With "ask" the question is left open for the test to answer, while "deny" settles it through
    /// the settings. The caller owns the returned host and must dispose it.
    /// </summary>
    private static ServicesHost Host(DeviceProfile device, string answer = "ask")
    {
        var host = new ServicesHost(ServicesHost.Settings(s => s.consent.answer = answer), device);
        GameTemplates.Register();
        return host;
    }

    [Fact]
    public void On_android_the_step_completes_inside_the_call_without_a_prompt()
    {
        using var host = Host(DeviceProfiles.Android);
        var completed = 0;
        ATTManager.Instance.Initialize(() => completed++);
        // No frame has run since the call, so a count of 1 means the callback ran inside it.
        Assert.Equal(1, completed);
        Assert.False(TrackingConsent.IsPromptShowing);
        Assert.Empty(ServicesHost.Records(TrackingConsent.ServiceName));
    }

    [Theory]
    [InlineData(true, TrackingStatus.Authorized)]
    [InlineData(false, TrackingStatus.Denied)]
    public void On_ios_the_step_waits_for_the_answer_and_completes_once_whatever_it_is(bool allow, TrackingStatus status)
    {
        using var host = Host(DeviceProfiles.IPhoneNotch);
        var completed = 0;
        ATTManager.Instance.Initialize(() => completed++);
        // Gives the prompt time to appear; the count must still be 0 because nobody has answered.
        host.RunSeconds(0.5f);
        Assert.Equal(0, completed);
        Assert.True(TrackingConsent.IsPromptShowing);

        TrackingConsent.Answer(allow);
        // The answer has already completed the step, so a callback that was kept after its first
        // run would raise the count to 2 here.
        ATTManager.Instance.OnTrackingAnswered(); // a repeated answer notice changes nothing
        Assert.Equal(1, completed);
        Assert.Equal(status, TrackingConsent.Status);
        Assert.False(TrackingConsent.IsPromptShowing);

        // the answer is remembered: the next start is not asked again
        ATTManager.Instance.Initialize(() => completed++);
        // The second call adds its own completion, from 1 to 2, while the single prompt record
        // below shows that no new question was asked.
        Assert.Equal(2, completed);
        Assert.Single(ServicesHost.Records(TrackingConsent.ServiceName), r => r.Event == "prompt");
    }

    [Fact]
    public void On_ios_a_refusal_given_by_the_settings_completes_inside_the_call()
    {
        using var host = Host(DeviceProfiles.IPhoneNotch, answer: "deny");
        var completed = 0;
        ATTManager.Instance.Initialize(() => completed++);
        Assert.Equal((1, TrackingStatus.Denied), (completed, TrackingConsent.Status));
    }

    [Fact]
    public void The_manager_comes_from_its_template_survives_scene_changes_and_is_remade_when_destroyed()
    {
        using var host = Host(DeviceProfiles.Android);
        // The second scene is empty, so a manager found after the change must have survived it.
        SceneManager.Register("Other", static _ => { });
        var first = ATTManager.Instance;
        Assert.Same(first, ATTManager.Instance);
        Assert.Equal(ATTManager.TemplateName, first.SceneObject.Name);

        SceneManager.LoadSceneAsync("Other");
        host.RunSeconds(0.2f);
        Assert.True(first.Exists());
        Assert.Same(first, ATTManager.Instance);

        SceneObject.Destroy(first.SceneObject);
        // Lets the destruction take effect before Instance is read again.
        host.RunSeconds(0.1f);
        var second = ATTManager.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.Exists());
    }

    [Fact]
    public void Without_the_registered_template_the_manager_cannot_be_made()
    {
        // Built without the helper above, so no template is registered; the failure comes on
        // reading Instance, not on making the host.
        using var host = new ServicesHost();
        Assert.Throws<ResourceNotFoundException>(() => ATTManager.Instance);
    }

    [Fact]
    public void A_new_host_starts_without_the_last_runs_manager()
    {
        // Kept beyond its host's lifetime for the comparison: an instance held over in static
        // state would come back as the same object.
        ATTManager first;
        using (var host = Host(DeviceProfiles.Android)) first = ATTManager.Instance;
        using (var host = Host(DeviceProfiles.Android)) Assert.NotSame(first, ATTManager.Instance);
    }
}
