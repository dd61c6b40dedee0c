using System.Numerics;

namespace Engine.UI;

/// <summary>A vertex of a user-interface mesh: position in the graphic's own units, texture coordinate (v up), colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);
