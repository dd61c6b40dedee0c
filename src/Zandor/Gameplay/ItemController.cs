using Engine;
using Engine.Physics;
using Engine.Rendering;
using R3;

namespace Zandor;

/// <summary>
/// A pick-up that heals the character when it has the item's material; an item of the other material
/// is passed through. A slime item wobbles and spins while the character is soft.
/// </summary>
public sealed class ItemController : Component
{
    public Transform itemTr = null!;
    public MaterialType materialType = MaterialType.Slime;
    public int heal = 25;
    /// <summary>The trigger volume.</summary>
    public Collider collider = null!;
    public SkinnedMeshRenderer? meshRenderer;
    /// <summary>Degrees per second of each wobble phase, at most two.</summary>
    public float[] deformSpeed = [];
    public float deformPower = 1;
    /// <summary>Degrees of spin per frame at full softness.</summary>
    public float rotationSpeed = 1;
    public Template? getEffectTemplate;

    private Transform tr = null!;
    private readonly float[] phases = new float[2];
    private float spin;
    private bool wobbling;

    public bool IsSlime => materialType == MaterialType.Slime;

    public void Initialize()
    {
        tr = Transform;
        collider.OnTriggerEnterAsObservable()
            .Where(static c => c.CompareTag(ObstacleControllerBase.PlayerTag))
            .Subscribe(this, static (_, self) => self.OnPlayerEnter())
            .AddTo(this);
        wobbling = IsSlime;
    }

    private void OnPlayerEnter()
    {
        var model = MainGameModel.Instance;
        if (model.MaterialType != materialType) return;
        model.Heal(heal);
        SceneObject.Destroy(SceneObject);
        getEffectTemplate?.Instantiate(null, itemTr.Position, null);
        ObstacleControllerBase.PlaySE(SE.ItemGet);
    }

    protected override void LateUpdate()
    {
        if (!wobbling) return;
        var count = Math.Min(deformSpeed.Length, phases.Length);
        for (var i = 0; i < count; i++)
        {
            phases[i] += deformSpeed[i] * Time.DeltaTime;
            meshRenderer?.SetBlendShapeWeight(i, (MathF.Sin(phases[i] * MathUtil.Deg2Rad) + 1) * 50 * deformPower);
        }
        spin += rotationSpeed * MainGameModel.Instance.DeformRate;
        tr.LocalEulerAngles = new System.Numerics.Vector3(0, spin, 0);
    }
}
