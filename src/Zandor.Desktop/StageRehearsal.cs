using Engine.Catalog;

namespace Zandor.Desktop;

/// <summary>
/// Code the first stage's load runs on the main thread for the first time, run once for practice
/// off it before the stage loads: reading the asset catalog, which the stage's sound effects are the
/// first to ask. It reads no file and changes nothing the game sees.
/// </summary>
public static class StageRehearsal
{
    public static void Run() => AssetCatalog.RehearseRead();
}
