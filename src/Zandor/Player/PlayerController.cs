using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Physics;
using Engine.Tweening;
using R3;

namespace Zandor;

/// <summary>
/// The blob: walks its rigid body straight ahead while in game and shows the reactions the
/// obstacles ask of it (knock-back, floor splat, fall, clear and melt animations).
/// </summary>
public sealed class PlayerController : Component
{
    public Animator? animator;
    public float walkSpeed = 1;
    public float slimeKnockBackPower = 5;
    public float metalKnockBackPower = 4;
    public PaintBrush? inkBrush;
    public Transform? playerZChaseTr;

    private Transform tr = null!;
    private Transform playerTr = null!;
    private Rigidbody rigidbody = null!;

    /// <summary>The character's own transform.</summary>
    public Transform Tr => tr;

    public float KnockBackPower => MainGameModel.Instance.IsSlime ? slimeKnockBackPower : metalKnockBackPower;

    public void Initialize()
    {
        tr = Transform;
        rigidbody = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"The character '{Name}' needs a rigid body.");
        playerTr = animator?.Transform ?? tr;
        this.FixedUpdateAsObservable()
            .Where(static _ => MainGameModel.Instance.IsInGame)
            .Subscribe(this, static (_, self) => self.Walk())
            .AddTo(this);
    }

    public void TakeKnockBack() => rigidbody.AddImpulse((tr.Up - 1.5f * tr.Forward) * KnockBackPower);

    public void Paint(Vector3 rayMuzzleOffsetPos)
    {
        var origin = tr.Position + Vector3.Transform(rayMuzzleOffsetPos, MathUtil.LookRotation(tr.Forward, Vector3.UnitY));
        if (inkBrush == null || !Physics.Raycast(origin, -Vector3.UnitY, out var hit, 2f, Physics.AllLayers)) return;
        hit.Collider.GetComponent<PaintCanvas>()?.Paint(inkBrush, hit.Point);
    }

    public void PlayFallAnimation() => animator?.SetTrigger("Fall");

    public void PlayClearAnimation()
    {
        var p = tr.Position;
        var f = tr.Forward;
        animator?.SetTrigger("Fall");
        playerTr.TweenJump(p + 3 * f, 1, 1, 0.5f).SetEase(Ease.Linear);
        playerTr.TweenLocalRotate(new Vector3(0, 180, 0), 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => animator?.SetTrigger("Clear"));
    }

    public void Melt() => playerTr.TweenScale(0f, 2f);

    private void Walk()
    {
        var position = rigidbody.Position + tr.Forward * walkSpeed * Time.FixedDeltaTime;
        rigidbody.MovePosition(position);
        if (playerZChaseTr != null) playerZChaseTr.Position = new Vector3(0, 0, position.Z);
    }
}
