using Engine;
using R3;

namespace Zandor;

/// <summary>
/// Lives for the whole run, made on first use of <see cref="Instance"/>: sets the frame rate,
/// caps the screen resolution, starts the sound manager and owns the player's progress record.
/// It announces the end of its start-up through <see cref="InitializedEvent"/>, never inside the
/// frame in which it was made.
/// </summary>
public sealed class GameManager : Component
{
    public const int TargetFrameRate = 60;

    private static GameManager? instance;

    private readonly List<Action> initializedHandlers = [];
    private UserSaveData? userSaveData;
    private int createdFrame;

    static GameManager() => GameHost.RegisterStateReset(static () => instance = null);

    /// <summary>The manager; the first use makes it, runs <see cref="Initialize"/> and keeps it across scene loads.</summary>
    public static GameManager Instance
    {
        get
        {
            if (instance.Exists()) return instance!;
            var sceneObject = new SceneObject(typeof(GameManager).FullName!);
            instance = sceneObject.AddComponent<GameManager>();
            instance.Initialize();
            SceneObject.DontDestroyOnLoad(sceneObject);
            return instance;
        }
    }

    /// <summary>
    /// The player's progress record. After <see cref="DeleteUserSaveData"/> the next read answers as
    /// a first start would: a stage-1 record, stored at once.
    /// </summary>
    public UserSaveData UserSaveData => userSaveData ?? LoadUserSaveData();

    /// <summary>Handlers for the end of start-up; each runs once, at the manager's next frame update, and is dropped.</summary>
    public event Action InitializedEvent
    {
        add => initializedHandlers.Add(value);
        remove => initializedHandlers.Remove(value);
    }

    /// <summary>The start-up work: frame rate, resolution cap, sound manager, the desktop keys, the notice of failed saves and the progress record.</summary>
    public void Initialize()
    {
        Application.TargetFrameRate = TargetFrameRate;
        SetScreenResolution();
        SoundManager.CreateInstance();
        KeyboardControls.Create();
        // before the first save, which on a full disk is the first to fail
        SaveFailureNotice.Watch();
        if (userSaveData != null) return;
        LoadUserSaveData();
    }

    /// <summary>Caps the longer screen side at <see cref="GameModel.MaxResolutionSize"/>, keeping the aspect (single precision, truncated).</summary>
    public void SetScreenResolution()
    {
        int w = Screen.Width, h = Screen.Height;
        var max = GameModel.MaxResolutionSize;
        var aspect = (float)w / h;
        if (h < w)
        {
            if (max < w) Screen.SetResolution(max, (int)(max / aspect), true);
        }
        else if (max < h) Screen.SetResolution((int)(aspect * max), max, true);
    }

    /// <summary>Deletes the stored progress record and drops the one in memory.</summary>
    public void DeleteUserSaveData()
    {
        (userSaveData ?? new UserSaveData()).Delete();
        userSaveData = null;
    }

    protected override void Awake() => createdFrame = Time.FrameCount;

    protected override void Start() =>
        this.UpdateAsObservable().Subscribe(this, static (_, manager) => manager.AnnounceInitialized()).AddTo(this);

    /// <summary>Loads the stored record; on a first start (nothing stored, or unreadable and removed) stores a stage-1 record at once.</summary>
    private UserSaveData LoadUserSaveData()
    {
        var record = UserSaveData.Load();
        if (!UserSaveData.IsExist)
        {
            record.SetDefault();
            record.Save();
            Debug.Log($"Progress record created: stage {record.StageNo}");
        }
        else Debug.Log($"Progress record loaded: stage {record.StageNo}");
        userSaveData = record;
        return record;
    }

    private void AnnounceInitialized()
    {
        // the handlers wait for the frame after the one that made the manager
        if (initializedHandlers.Count == 0 || Time.FrameCount == createdFrame) return;
        // handlers added while these run wait for the next frame
        var handlers = initializedHandlers.ToArray();
        initializedHandlers.Clear();
        foreach (var handler in handlers)
        {
            try { handler(); }
            catch (Exception e) { Debug.LogException(e, this); }
        }
    }
}
