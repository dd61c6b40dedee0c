namespace Engine.Animation;

/// <summary>
/// One curve of a clip: the <see cref="Property"/> it drives on the object at <see cref="Path"/>
/// below the animator's object ("" for that object itself, "Body/Head" for a descendant).
/// </summary>
public sealed record ClipCurve(string Path, AnimatedProperty Property, AnimationCurve Curve);
