using Engine;

namespace Zandor;

/// <summary>
/// The root of a built field: initialises the obstacles and items placed directly under its two
/// parents, and answers what lies ahead on the track.
/// </summary>
public sealed class FieldController : Component
{
    public Transform obstaclesTr = null!;
    public Transform itemsTr = null!;

    private readonly List<ObstacleControllerBase> obstacles = [];

    /// <summary>The obstacles initialised by <see cref="Initialize"/>, in child order.</summary>
    public IReadOnlyList<ObstacleControllerBase> Obstacles => obstacles;

    public void Initialize()
    {
        obstacles.Clear();
        // direct children only, in child order: anything nested deeper is left alone
        for (var i = 0; i < obstaclesTr.ChildCount; i++)
        {
            var obstacle = obstaclesTr.GetChild(i).SceneObject.GetComponent<ObstacleControllerBase>();
            if (obstacle == null) continue;
            obstacle.Initialize();
            obstacles.Add(obstacle);
        }
        for (var i = 0; i < itemsTr.ChildCount; i++)
            itemsTr.GetChild(i).SceneObject.GetComponent<ItemController>()?.Initialize();
    }

    /// <summary>
    /// The nearest obstacle still in the way that is not yet behind world z <paramref name="z"/>: the one
    /// there, or the next one ahead. A broken wall or a door the slime went through no longer collides,
    /// so it is not in the way any more.
    /// </summary>
    public ObstacleControllerBase? ObstacleAhead(float z)
    {
        ObstacleControllerBase? next = null;
        foreach (var obstacle in obstacles)
        {
            if (!InTheWay(obstacle) || obstacle.FarZ < z) continue;
            if (next == null || obstacle.NearZ < next.NearZ) next = obstacle;
        }
        return next;
    }

    /// <summary>The material that passes the obstacle at or after <paramref name="z"/>; null when either does or none is left.</summary>
    public MaterialType? PassingMaterialAhead(float z) => ObstacleAhead(z)?.PassingMaterial;

    /// <summary>
    /// The obstacle whose material a character spanning <paramref name="back"/> to <paramref name="front"/>
    /// along z should have now: the one it is on or meets next, except that once it stands on a floor
    /// obstacle and further obstacles begin within <paramref name="lead"/> of its front, one of those,
    /// because a change of material takes a moment and they must be met in the right one: the nearest
    /// wall or door among them (which knocks back the wrong material at once, even behind a short floor
    /// obstacle), else the nearest (the goal, which takes either, is no wall). A wall or a door is
    /// never looked past: it must be met in its own material, whatever follows it.
    /// </summary>
    public ObstacleControllerBase? ObstacleToMeet(float back, float front, float lead)
    {
        var current = ObstacleAhead(back);
        if (current is not { IsFloor: true } || current.NearZ > front) return current;
        ObstacleControllerBase? next = null, block = null;
        foreach (var obstacle in obstacles)
        {
            if (!InTheWay(obstacle) || obstacle.NearZ <= current.NearZ || obstacle.NearZ > front + lead) continue;
            if (next == null || obstacle.NearZ < next.NearZ) next = obstacle;
            if (obstacle is { IsFloor: false, PassingMaterial: not null } && (block == null || obstacle.NearZ < block.NearZ)) block = obstacle;
        }
        return block ?? next ?? current;
    }

    private static bool InTheWay(ObstacleControllerBase obstacle) => !obstacle.IsDestroyed && obstacle.collider.Enabled;
}
