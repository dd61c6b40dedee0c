namespace Engine.Rendering;

/// <summary>GLSL 330 source of a shader registered by name; a null vertex source takes the backend's standard one.</summary>
public sealed record ShaderSource(string Name, string? VertexSource, string FragmentSource);
