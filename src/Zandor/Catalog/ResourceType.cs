namespace Zandor;

/// <summary>Families of numbered object templates and their address patterns.</summary>
public enum ResourceType
{
    None = 0,
    Worker = 1,
    WorkerBase = 2,
    Crystal = 3,
    World = 4,
}
