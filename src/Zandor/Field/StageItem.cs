namespace Zandor;

/// <summary>A healing item of a material, floating over the track at (<see cref="X"/>, <see cref="Z"/>).</summary>
public readonly record struct StageItem(MaterialType Material, float Z, float X);
