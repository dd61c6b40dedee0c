using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using R3;

namespace Zandor;

/// <summary>
/// The character: walks its rigid body straight ahead while in game, eases the material blend
/// towards where the swipes push it and shows it through the shader's "_Rate", wobbles its mesh
/// while soft, scales with its health, bounces back from walls, paints splats on floors and plays
/// the fall, clear and melt animations. The main game scene calls <see cref="Initialize"/> once a stage.
/// </summary>
public sealed class PlayerController : Component
{
    /// <summary>Most wobble phases the character drives, one blend shape each.</summary>
    private const int MaxDeformShapes = 3;

    public PlayerAnimationController animationController = null!;
    public Animator animator = null!;
    public SkinnedMeshRenderer meshRenderer = null!;
    public float walkSpeed = 1f;
    public float slimeKnockBackPower = 5f;
    public float metalKnockBackPower = 4f;
    public float swipePower = 0.1f;
    public float[] deformSpeed = [];
    public float deformPower = 1f;
    public PaintBrush inkBrush = new();
    public Transform? playerZChaseTr;
    public Template? metalWalkDustEffectTemplate;
    public SceneObject? speedEffectObj;

    private readonly int shaderRateProperty = ShaderProperty.ToId("_Rate");
    private Transform tr = null!;
    private Transform playerTr = null!;
    private Rigidbody rigidbody = null!;
    private MaterialPropertyBlock materialPropertyBlock = null!;
    private float targetMaterialRate;
    private float[] deformPhases = [];
    private SceneObject? dust;
    private ParticleSystem? dustPuffs;

    /// <summary>The character's own transform.</summary>
    public Transform Tr => tr;

    /// <summary>The material the swipes push towards, 0 slime to 1 metal.</summary>
    public float TargetMaterialRate => targetMaterialRate;

    /// <summary>Puts the swipe target straight at <paramref name="rate"/> (clamped to 0..1), for tools and tests that set a material without a finger.</summary>
    internal void SetTargetMaterialRate(float rate) => targetMaterialRate = Math.Clamp(rate, 0f, 1f);

    /// <summary>Knock-back strength of the current material.</summary>
    public float KnockBackPower => Model.IsSlime ? slimeKnockBackPower : metalKnockBackPower;

    private static MainGameModel Model => MainGameModel.Instance;

    public void Initialize()
    {
        var swipe = SwipeManager.Instance ?? throw new InvalidOperationException("The character needs a swipe manager in the scene.");
        swipe.Initialize(isSpeedNormalized: true, moveWhileTap: false);
        swipe.SwipeAsObservable
            .Subscribe(this, static (move, self) =>
                self.targetMaterialRate = Math.Clamp(self.targetMaterialRate + move.XDirection * self.swipePower, 0f, 1f))
            .AddTo(this);

        materialPropertyBlock = new MaterialPropertyBlock();
        tr = Transform;
        rigidbody = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"The character '{Name}' has no rigid body.");
        playerTr = animationController.Transform;
        animator.Speed = walkSpeed;
        deformPhases = new float[MaxDeformShapes];

        this.FixedUpdateAsObservable().Subscribe(this, static (_, self) => self.StepMaterial()).AddTo(this);
        this.FixedUpdateAsObservable()
            .Where(static _ => Model.IsInGame)
            .Subscribe(this, static (_, self) => self.StepWalk())
            .AddTo(this);

        Model.ObserveEveryValueChanged(static m => m.IsSlime, this)
            .Subscribe(this, static (isSlime, self) => self.animator.SetBool("IsSlime", isSlime));

        // health changes outside the game state (the stage's start, a melt) leave the scale alone
        Model.ObserveEveryValueChanged(static m => m.PlayerScale, this)
            .Where(static _ => Model.IsInGame)
            .Subscribe(this, static (scale, self) => self.playerTr.TweenScale(scale, 0.4f));

        animationController.WalkAsObservable.Subscribe(this, static (_, self) => self.OnStep()).AddTo(this);
        // made with the stage, so the first footfall in play makes no object
        PrepareDust();

        Model.ObserveEveryValueChanged(static m => m.IsInGame, this)
            .Subscribe(this, static (inGame, self) =>
            {
                if (self.speedEffectObj.Exists()) self.speedEffectObj!.SetActive(inGame);
                if (inGame) self.animator.SetTrigger("Walk");
            });
    }

    /// <summary>Bounces the character up and back, harder while slime.</summary>
    public void TakeKnockBack() => rigidbody.AddImpulse((tr.Up - 1.5f * tr.Forward) * KnockBackPower);

    /// <summary>
    /// Paints a splat on the floor under a point placed by <paramref name="rayMuzzleOffsetPos"/> in the
    /// character's facing, when what is there within 2 units below carries a paint canvas.
    /// </summary>
    public void Paint(Vector3 rayMuzzleOffsetPos)
    {
        var facing = MathUtil.LookRotation(tr.Forward, Vector3.UnitY);
        var origin = tr.Position + Vector3.Transform(rayMuzzleOffsetPos, facing);
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, 2f, Physics.AllLayers)) return;
        if (hit.SceneObject.GetComponent<PaintCanvas>() is { } canvas) canvas.Paint(inkBrush, hit.Point);
    }

    public void PlayFallAnimation() => animator.SetTrigger("Fall");

    /// <summary>A jump three units on that turns to face back, then the clear animation.</summary>
    public void PlayClearAnimation()
    {
        var p = tr.Position;
        var f = tr.Forward;
        animator.SetTrigger("Fall");
        playerTr.TweenJump(p + 3f * f, 1f, 1, 0.5f).SetEase(Ease.Linear);
        playerTr.TweenLocalRotate(new Vector3(0, 180, 0), 0.5f)
            .SetEase(Ease.Linear)
            .OnComplete(() => animator.SetTrigger("Clear"));
    }

    /// <summary>Shrinks the model to nothing.</summary>
    public void Melt() => playerTr.TweenScale(0f, 2f);

    private void StepMaterial()
    {
        Model.SetMaterialRate(MathUtil.Lerp(Model.MaterialRate, targetMaterialRate, 0.5f));
        meshRenderer.GetPropertyBlock(materialPropertyBlock);
        materialPropertyBlock.SetFloat(shaderRateProperty, Model.MaterialRate);
        meshRenderer.SetPropertyBlock(materialPropertyBlock);
    }

    private void StepWalk()
    {
        var position = rigidbody.Position + tr.Forward * (walkSpeed * Time.FixedDeltaTime);
        rigidbody.MovePosition(position);
        if (playerZChaseTr.Exists()) playerZChaseTr!.Position = new Vector3(0, 0, position.Z);
    }

    private void OnStep()
    {
        MessageBroker.Default.Publish(CameraMetalWalkImpulseMessageBrokerData.Step);
        // one emitter for the whole walk: its puffs stay where they were kicked up when it moves
        // on, so no footfall makes an object, a mesh or particle arrays
        if (!PrepareDust()) return;
        dust!.Transform.Position = tr.Position;
        dustPuffs?.Emit(PlayerTemplate.DustPuffsPerFootfall);
    }

    /// <summary>Makes the dust emitter unless it exists; false without a dust template.</summary>
    private bool PrepareDust()
    {
        if (dust.Exists()) return true;
        if (metalWalkDustEffectTemplate == null) return false;
        // the effect keeps the turn its template gives it
        dust = metalWalkDustEffectTemplate.Instantiate(null, tr.Position, null);
        dustPuffs = dust.GetComponentInChildren<ParticleSystem>();
        return true;
    }

    protected override void LateUpdate()
    {
        if (deformPhases.Length == 0) return;
        var count = Math.Min(Math.Min(deformSpeed.Length, MaxDeformShapes), meshRenderer.BlendShapeCount);
        var softness = Model.DeformRate;
        for (var i = 0; i < count; i++)
        {
            deformPhases[i] += deformSpeed[i] * Time.DeltaTime;
            var weight = (MathF.Sin(deformPhases[i] * MathUtil.Deg2Rad) + 1f) * 50f * deformPower * softness;
            meshRenderer.SetBlendShapeWeight(i, weight);
        }
    }
}
