using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using R3;

namespace Zandor.Tests.Player;

/// <summary>
/// The character from its template on a long paintable floor, with a swipe manager, started for a
/// stage. Frames last one physics step (0.02 s), so every frame samples the finger once.
/// </summary>
internal sealed class PlayerFixture : IDisposable
{
    public const float Step = 0.02f;

    private readonly TestHost host = new(Step);

    public PlayerFixture(Action<PlayerController>? configure = null)
    {
        PlayerTemplate.Register();
        Floor = new SceneObject("Floor");
        Floor.Transform.Position = new Vector3(0, -0.5f, 40f);
        Floor.Transform.LocalScale = new Vector3(10f, 1f, 100f);
        Floor.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
        Floor.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shaders.Lit);
        Floor.AddComponent<BoxCollider>();
        Canvas = Floor.AddComponent<PaintCanvas>();
        new SceneObject("Swipe").AddComponent<SwipeManager>();
        Chase = new SceneObject("Chase").Transform;

        var player = SceneObject.Instantiate(Resources.LoadTemplate(PlayerTemplate.Name), Vector3.Zero, Quaternion.Identity);
        Controller = player.GetComponent<PlayerController>()!;
        Controller.playerZChaseTr = Chase;
        configure?.Invoke(Controller);
        Model.Initialize();
        Controller.Initialize();
        Steps.Subscribe(this, static (_, f) => f.Targets.Add(f.Controller.TargetMaterialRate));
        Run(5); // settle on the floor
        Targets.Clear();
    }

    public static MainGameModel Model => MainGameModel.Instance;

    public SceneObject Floor { get; }

    public PaintCanvas Canvas { get; }

    public Transform Chase { get; }

    public PlayerController Controller { get; }

    public Rigidbody Body => Controller.GetComponent<Rigidbody>()!;

    public Transform Visual => Controller.animationController.Transform;

    public Animator Animator => Controller.animator;

    /// <summary>The swipe target after each physics step since the fixture settled.</summary>
    public List<float> Targets { get; } = [];

    /// <summary>Emits after the character's own work in each physics step.</summary>
    public Observable<Unit> Steps => Controller.FixedUpdateAsObservable();

    public int Frame => host.Host.Frame;

    public void Run(int frames) => host.RunFrames(frames);

    /// <summary>A horizontal drag that moves on each of <paramref name="moves"/> frames, starting next frame; runs until the finger is up.</summary>
    public void Swipe(int moves, bool right)
    {
        var from = new Vector2(540, 900);
        var to = from + new Vector2(right ? 20 * moves : -20 * moves, 0);
        Input.Play(new ScriptedInput().Drag(Frame + 1, from, to, moves));
        Run(moves + 3);
    }

    /// <summary>Swipes fully to one side and waits until the blend has arrived there exactly.</summary>
    public void BecomeMaterial(MaterialType material)
    {
        Swipe(12, right: material == MaterialType.Metal);
        Run(40);
    }

    public void Dispose() => host.Dispose();
}
