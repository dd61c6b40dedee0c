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

    /// <summary>The nearest obstacle that is not yet behind world z <paramref name="z"/>: the one there, or the next one ahead.</summary>
    public ObstacleControllerBase? ObstacleAhead(float z)
    {
        ObstacleControllerBase? next = null;
        foreach (var obstacle in obstacles)
        {
            if (obstacle.IsDestroyed || obstacle.FarZ < z) continue;
            if (next == null || obstacle.NearZ < next.NearZ) next = obstacle;
        }
        return next;
    }

    /// <summary>The material that passes the obstacle at or after <paramref name="z"/>; null when either does or none is left.</summary>
    public MaterialType? PassingMaterialAhead(float z) => ObstacleAhead(z)?.PassingMaterial;
}
