namespace Engine.Effects;

/// <summary>What a <see cref="PaintBrush"/>'s size is measured in.</summary>
public enum BrushSizeSpace
{
    /// <summary>World units across the surface, whatever its texture mapping.</summary>
    World,

    /// <summary>Texture coordinates: 1 spans the whole texture.</summary>
    Uv,
}
