using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using R3;

namespace Zandor.Tests.Field;

/// <summary>
/// A headless run of one small stage written inline, with a character on it and a sound manager
/// whose effects are already in memory, so every sound request shows at once on its channels.
/// One frame is one physics step of 0.02 s.
/// </summary>
internal sealed class FieldFixture : IDisposable
{
    public const float Step = 0.02f;
    public const float CharacterRadius = 0.5f;
    public const float CharacterMass = 4f;


    private readonly TestHost host = new(Step);
    private readonly List<IDisposable> subscriptions = [];

    public FieldFixture(string piecesJson, MaterialType material = MaterialType.Slime, float startZ = 1.5f, bool walking = true)
        : this(() => StageBuilder.CreateTemplate("Test field",
            StageReader.Parse("test.json", $$"""{ "name": "Test", "pieces": [ {{piecesJson}} ] }"""), new StagePalette()), material, startZ, walking)
    {
    }

    /// <summary>A run of the field <paramref name="field"/> makes once the host is up.</summary>
    public FieldFixture(Func<Template> field, MaterialType material = MaterialType.Slime, float startZ = 1.5f, bool walking = true, float walkSpeed = 1)
    {
        Manager = new SceneObject("Field manager").AddComponent<FieldManager>();
        Manager.fields = [field()];
        Sound = CreateSoundManager();
        Model.Initialize();
        SetMaterial(material);
        Manager.Initialize(0);
        Player = CreateCharacter(new Vector3(0, 0.01f, startZ), walkSpeed); // the character's origin is at its feet
        SetMaterial(material);
        if (walking) Model.SetGameState(GameState.InGame);
        subscriptions.Add(MessageBroker.Default.Receive<StageClearMessageBrokerData>().Subscribe(_ => StageClears++));
        subscriptions.Add(MessageBroker.Default.Receive<CameraWallBreakImpulseMessageBrokerData>().Subscribe(_ => WallBreaks++));
        subscriptions.Add(MessageBroker.Default.Receive<CameraSpeedUpEffectMessageBrokerData>().Subscribe(m => SpeedUps.Add(m.Power)));
    }

    public FieldManager Manager { get; }

    public FieldController Field => Manager.FieldController;

    public PlayerController Player { get; }

    public Rigidbody PlayerBody => Player.GetComponent<Rigidbody>()!;

    public SoundManager Sound { get; }

    public static MainGameModel Model => MainGameModel.Instance;

    public int StageClears { get; private set; }

    public int WallBreaks { get; private set; }

    public List<float> SpeedUps { get; } = [];

    public float Seconds => host.Host.Frame * Step;

    public T Obstacle<T>() where T : ObstacleControllerBase => Field.Obstacles.OfType<T>().Single();

    public ItemController[] Items => Field.itemsTr.SceneObject.GetComponentsInChildren<ItemController>();

    /// <summary>Switches the character's material at once, blend and swipe target both.</summary>
    public void SetMaterial(MaterialType material)
    {
        var rate = material == MaterialType.Metal ? 1 : 0;
        Model.SetMaterialRate(rate);
        Player?.SetTargetMaterialRate(rate);
    }

    public void Run(float seconds) => host.RunFrames((int)MathF.Round(seconds / Step));

    public void RunFrames(int frames) => host.RunFrames(frames);

    /// <summary>Runs until <paramref name="condition"/> holds, for at most <paramref name="seconds"/>; whether it came to hold.</summary>
    public bool RunUntil(Func<bool> condition, float seconds) => host.Host.RunUntil(condition, (int)(seconds / Step));

    /// <summary>Whether any effect channel was given the clip of <paramref name="se"/>.</summary>
    public bool Played(SE se) => Sound.SeSources.Any(s => s.Clip?.Name == se.ToString());

    public void Teleport(Vector3 position)
    {
        PlayerBody.Position = position;
        PlayerBody.Velocity = Vector3.Zero;
    }

    public void Dispose()
    {
        foreach (var s in subscriptions) s.Dispose();
        host.Dispose();
    }

    /// <summary>The sound manager with every effect already loaded, so a sound shows on its channel in the frame it is asked for.</summary>
    private SoundManager CreateSoundManager()
    {
        SoundManager.CreateInstance();
        var sound = SoundManager.Instance!;
        var effects = Enum.GetNames<SE>();
        foreach (var name in effects) sound.PlaySE(name);
        // clips load from files on the thread pool: wait in real time
        if (!host.Host.RunUntil(() => effects.All(n => sound.CachedClip(n) != null), TimeSpan.FromSeconds(10)))
            throw new InvalidOperationException("The sound effects did not load.");
        sound.StopSE();
        return sound;
    }

    /// <summary>The game's character from its template, made heavier and (unless told otherwise) slower so the timings here are easy to reason about.</summary>
    private static PlayerController CreateCharacter(Vector3 position, float walkSpeed)
    {
        PlayerTemplate.Register();
        new SceneObject("Swipe").AddComponent<SwipeManager>();
        var o = SceneObject.Instantiate(Resources.LoadTemplate(PlayerTemplate.Name), position, Quaternion.Identity);
        var body = o.GetComponent<Rigidbody>()!;
        body.Mass = CharacterMass;
        var player = o.GetComponent<PlayerController>()!;
        player.walkSpeed = walkSpeed;
        player.playerZChaseTr = new SceneObject("Chase").Transform;
        player.Initialize();
        return player;
    }
}
