using Engine;

namespace Zandor;

/// <summary>
/// Drives a <see cref="ProgressUI"/> while it is shown: the stage number on either side, and the
/// bar filled by how far the character has come from its start towards the goal.
/// </summary>
public sealed class TrackProgress : Component
{
    public ProgressUI progressUI = null!;

    private float startZ = float.NaN;

    protected override void OnEnable()
    {
        progressUI.Initialize(GameManager.Instance.UserSaveData.StageNo);
        progressUI.SetBarValue(0, 1);
    }

    protected override void Update()
    {
        if (SequenceManager.Instance.CurrentScene is not MainGameScene { IsDestroyed: false } stage) return;
        var field = stage.fieldManager.FieldController;
        if (!field.Exists() || FindGoal(field) is not { } goal) return;
        var z = stage.playerController.Transform.Position.Z;
        if (float.IsNaN(startZ)) startZ = z;
        var length = goal.NearZ - startZ;
        if (length > 0) progressUI.SetBarValue(MathUtil.Clamp01((z - startZ) / length), 1f);
    }

    private static GoalObstacleController? FindGoal(FieldController field)
    {
        var obstacles = field.Obstacles;
        for (var i = obstacles.Count - 1; i >= 0; i--)
            if (obstacles[i] is GoalObstacleController goal) return goal;
        return null;
    }
}
