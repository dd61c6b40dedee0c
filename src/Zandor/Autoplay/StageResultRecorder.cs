using Engine;

namespace Zandor;

/// <summary>
/// Watches the game once a frame and reports every stage played: the stage number when the start
/// was pressed, and the first end state reached after it, with the game time between the two.
/// Lives for the whole run, whoever plays.
/// </summary>
public sealed class StageResultRecorder : Component
{
    private readonly List<StageResult> results = [];
    // unknown until the first frame: the model's state before the first stage means nothing
    private GameState? lastState;
    private bool playing;
    private int stageNo;
    private double startTime;

    /// <summary>Raised once a stage has ended, in the frame the end state is first seen.</summary>
    public event Action<StageResult>? StageEnded;

    public IReadOnlyList<StageResult> Results => results;

    /// <summary>Creates a recorder that survives scene changes.</summary>
    public static StageResultRecorder Create()
    {
        var o = new SceneObject(nameof(StageResultRecorder));
        SceneObject.DontDestroyOnLoad(o);
        return o.AddComponent<StageResultRecorder>();
    }

    protected override void Update()
    {
        var model = MainGameModel.Instance;
        var state = model.State;
        if (state == lastState) return;
        // a stage starts from its title
        if (state == GameState.InGame && lastState == GameState.Title)
        {
            playing = true;
            stageNo = GameManager.Instance.UserSaveData.StageNo;
            startTime = Time.TimeAsDouble;
        }
        else if (playing && model.IsResult)
        {
            playing = false;
            var result = new StageResult(stageNo, state, Time.TimeAsDouble - startTime);
            results.Add(result);
            StageEnded?.Invoke(result);
        }
        lastState = state;
    }
}
