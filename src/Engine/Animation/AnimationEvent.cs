namespace Engine.Animation;

/// <summary>
/// Calls the method named <see cref="FunctionName"/> on the components of the animator's object
/// each time the state (or clip) passes <see cref="NormalizedTime"/> (0 = start, 1 = end).
/// </summary>
public sealed record AnimationEvent(float NormalizedTime, string FunctionName);
