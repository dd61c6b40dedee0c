namespace Engine.Raylib;

/// <summary>GLSL uniform types that carry material properties.</summary>
internal enum UniformKind
{
    Float,
    Vec3,
    Vec4,
    Sampler2D,
}
