namespace Engine.Effects;

/// <summary>
/// A point of a mesh surface in texture space, with how many world units one whole unit of U
/// and of V spans there (so world-sized brushes can be turned into texels).
/// </summary>
internal readonly record struct SurfacePoint(System.Numerics.Vector2 Uv, float WorldPerU, float WorldPerV);
