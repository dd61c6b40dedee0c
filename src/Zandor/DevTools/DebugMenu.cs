using Nimbo;

namespace Zandor;

/// <summary>The game's debug menu, made from the template "DebugMenu"; the game registers no rows of its own.</summary>
public sealed class DebugMenu : DebugMenuBase
{
}
