using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Cameras;
using Engine.Rendering;
using R3;

namespace Zandor;

/// <summary>
/// Picks the view for each game state (one virtual camera per state; the camera brain blends
/// between them) and plays the camera effects: a small shake at every step, a strong shake with a
/// burst of chromatic aberration when a wall breaks, and a speed-up that pushes the in-game view
/// back along its axis for a moment. A new aberration burst or speed-up replaces the running one.
/// </summary>
public sealed class CameraManager : Component
{
    /// <summary>Seconds the aberration takes to fade out after a wall break.</summary>
    public const float AberrationFadeSeconds = 0.75f;

    /// <summary>Strength of a step's shake, as a share of the source's default.</summary>
    public const float MetalWalkImpulseForce = 0.5f;

    public ImpulseSource impulseSource = null!;
    public PostProcessVolume postProcessVolume = null!;
    public float chromaticAberrationPower = 0.5f;
    public float speedUpEffectDuration = 2f;
    public AnimationCurve speedUpEffectCurve = new();
    public VirtualCamera titleVirtualCamera = null!;
    public VirtualCamera inGameVirtualCamera = null!;
    public VirtualCameraOffset inGameCameraOffset = null!;
    public VirtualCamera fallVirtualCamera = null!;
    public VirtualCamera meltVirtualCamera = null!;
    public VirtualCamera clearVirtualCamera = null!;

    private ChromaticAberration chromaticAberration = null!;
    private IDisposable? impulseDisposable;
    private IDisposable? speedUpDisposable;

    public void Initialize()
    {
        chromaticAberration = postProcessVolume.Profile.ChromaticAberration;
        chromaticAberration.Enabled = false;
        MainGameModel.Instance.ObserveEveryValueChanged(static m => m.State, this)
            .Subscribe(this, static (state, self) => self.ShowView(state));
    }

    /// <summary>The virtual camera that shows <paramref name="state"/>.</summary>
    public VirtualCamera CameraFor(GameState state) => state switch
    {
        GameState.Title => titleVirtualCamera,
        GameState.InGame => inGameVirtualCamera,
        GameState.Fall => fallVirtualCamera,
        GameState.Melt => meltVirtualCamera,
        GameState.Clear => clearVirtualCamera,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "No view for this state."),
    };

    public void GenerateMetalWalkImpulse() => impulseSource.GenerateImpulse(MetalWalkImpulseForce);

    public void GenerateWallBreakImpulse()
    {
        impulseSource.GenerateImpulse();
        chromaticAberration.Enabled = true;
        // a burst still fading is cut short: its switch-off must not end the new one
        impulseDisposable?.Dispose();
        chromaticAberration.Intensity = chromaticAberrationPower;
        var power = chromaticAberrationPower;
        impulseDisposable = EveryFrameFor(AberrationFadeSeconds,
            rate => chromaticAberration.Intensity = MathUtil.Lerp(power, 0f, rate),
            () => chromaticAberration.Enabled = false);
    }

    /// <summary>Pushes the in-game view back by up to <paramref name="power"/> units along the curve; an interrupted effect hands over from where its offset is.</summary>
    public void ApplySpeedUpEffect(float power)
    {
        speedUpDisposable?.Dispose();
        speedUpDisposable = EveryFrameFor(speedUpEffectDuration,
            rate => inGameCameraOffset.Offset = new Vector3(0, 0, -power * MathUtil.Clamp01(speedUpEffectCurve.Evaluate(rate))),
            () => inGameCameraOffset.Offset = Vector3.Zero);
    }

    private void ShowView(GameState state)
    {
        var shown = CameraFor(state);
        foreach (var view in (ReadOnlySpan<VirtualCamera>)[titleVirtualCamera, inGameVirtualCamera, fallVirtualCamera, meltVirtualCamera, clearVirtualCamera])
            view.Enabled = view == shown;
    }

    /// <summary>
    /// Calls <paramref name="onFrame"/> once a frame with the share of <paramref name="duration"/> passed
    /// (by frame time, always below 1), then <paramref name="onCompleted"/> once the time is up.
    /// Disposing the result stops it without the completion; it also ends with this component.
    /// </summary>
    private IDisposable EveryFrameFor(float duration, Action<float> onFrame, Action onCompleted)
    {
        var elapsed = 0f;
        IDisposable? subscription = null;
        subscription = this.UpdateAsObservable().Subscribe(_ =>
        {
            elapsed += Time.DeltaTime;
            if (elapsed < duration)
            {
                onFrame(elapsed / duration);
                return;
            }
            subscription?.Dispose();
            onCompleted();
        });
        return subscription;
    }
}
