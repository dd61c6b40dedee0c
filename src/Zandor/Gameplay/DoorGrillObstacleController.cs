/*
 * Answers a touch according to the character's current material. Metal is knocked back and nothing
 * on the door changes, so the next touch is handled the same way. Slime opens the door for good:
 * the collider goes off, the effect, sound and camera message start at once, and an asynchronous
 * fade follows after a delay.
 */
using Engine;
using Engine.Rendering;

namespace Zandor;

/// <summary>A door grill: the slime squeezes through and the bars fade away; metal is knocked back, every time.</summary>
public sealed class DoorGrillObstacleController : ObstacleControllerBase
{
    private const float FadeSeconds = 0.5f;

    public MeshRenderer meshRenderer = null!;
    public SceneObject? effectObj;
    public Material semiTransparentMaterial = null!;
    public float fadeOutDelay = 1;
    public float cameraSpeedUpPower = 1;
    /// <summary>The copy of <see cref="semiTransparentMaterial"/> made at fade-out; it goes with the obstacle.</summary>
    public Material? material;
    public readonly int shaderAlphaProperty = ShaderProperty.ToId("_Alpha");

    public override MaterialType? PassingMaterial => MaterialType.Slime;

    protected override void OnInitialized() => effectObj?.SetActive(false);

    protected override void OnPlayerTouchEnter(PlayerController playerController)
    {
        if (!MainGameModel.Instance.IsSlime)
        {
            playerController.TakeKnockBack();
            PlaySE(SE.Metal_hit_grill);
            return;
        }
        // Goes off before the fade, as the bars stay visible for fadeOutDelay plus half a second
        // while the slime is already passing.
        collider.Enabled = false;
        effectObj?.SetActive(true);
        PlaySE(SE.Slime_through_grill);
        MessageBroker.Default.Publish(new CameraSpeedUpEffectMessageBrokerData(cameraSpeedUpPower));
        _ = FadeOutAfterDelay();
    }

    private async Task FadeOutAfterDelay()
    {
        try
        {
            // Destroying the obstacle cancels this wait or the fade's, and the catch below ends
            // the task quietly.
            await Awaitable.DelayAsync(fadeOutDelay, DestroyCancellationToken);
            await FadeOut();
        }
        catch (OperationCanceledException) { }
    }

    private async Task FadeOut()
    {
        // Fading the shared material itself would also fade other renderers using it.
        material = new Material(semiTransparentMaterial);
        meshRenderer.SharedMaterial = material;
        var elapsed = 0f;
        while (elapsed < FadeSeconds)
        {
            material.SetFloat(shaderAlphaProperty, MathUtil.Lerp(1, 0, elapsed / FadeSeconds));
            await Awaitable.NextFrameAsync(DestroyCancellationToken);
            elapsed += Time.DeltaTime;
        }
        // The loop ends without reaching zero: a last frame at 0.48 s leaves alpha 0.04.
        material.SetFloat(shaderAlphaProperty, 0);
    }
}
