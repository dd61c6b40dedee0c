namespace Zandor;

/// <summary>The screen shown while the stage is played; everything on it is laid out by the scene.</summary>
public sealed class InGameUi : UiGroupBase
{
}
