namespace Engine.Effects;

/// <summary>The footprint a <see cref="PaintBrush"/> leaves.</summary>
public enum BrushShape
{
    /// <summary>A disc with a one-texel smooth rim.</summary>
    Circle,

    /// <summary>A disc solid out to the brush's hardness, fading to nothing at its rim.</summary>
    SoftCircle,

    /// <summary>The brush's stamp texture: its alpha is the coverage, its colour tints the brush colour.</summary>
    Stamp,
}
