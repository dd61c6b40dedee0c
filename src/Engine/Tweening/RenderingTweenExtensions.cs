using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>Fades and colour tweens of materials and renderers.</summary>
public static class RenderingTweenExtensions
{
    /// <summary>Fades the alpha of a renderer's colour through its property block (the shared material stays untouched); dies with the renderer.</summary>
    public static Tween TweenFade(this Renderer renderer, float endAlpha, float duration) =>
        Tween.To(renderer, static r => BlockColor(r).A, static (r, a) => r.PropertyBlock.SetColor(ShaderProperty.Color, BlockColor(r).WithAlpha(a)), endAlpha, duration);

    /// <summary>Tweens a renderer's colour through its property block; dies with the renderer.</summary>
    public static Tween TweenColor(this Renderer renderer, Color endValue, float duration) =>
        Tween.To(renderer, static r => BlockColor(r), static (r, c) => r.PropertyBlock.SetColor(ShaderProperty.Color, c), endValue, duration);

    /// <summary>Tweens a float material property (such as "_Alpha") of a renderer through its property block; dies with the renderer.</summary>
    public static Tween TweenFloat(this Renderer renderer, string property, float endValue, float duration)
    {
        var id = ShaderProperty.ToId(property);
        var block = renderer.PropertyBlock;
        return Tween.To(() => block.TryGetFloat(id, out var v) ? v : renderer.SharedMaterial?.GetFloat(id) ?? 0, v => block.SetFloat(id, v), endValue, duration)
            .SetLink(renderer);
    }

    /// <summary>Fades the alpha of a material's main colour. Link it to an object with SetLink to end it with that object.</summary>
    public static Tween TweenFade(this Material material, float endAlpha, float duration) =>
        Tween.To(material, static m => m.Color.A, static (m, a) => m.Color = m.Color.WithAlpha(a), endAlpha, duration);

    public static Tween TweenColor(this Material material, Color endValue, float duration) =>
        Tween.To(material, static m => m.Color, static (m, c) => m.Color = c, endValue, duration);

    /// <summary>Tweens a float property of a material, such as "_Alpha".</summary>
    public static Tween TweenFloat(this Material material, string property, float endValue, float duration)
    {
        var id = ShaderProperty.ToId(property);
        return Tween.To(() => material.GetFloat(id), v => material.SetFloat(id, v), endValue, duration);
    }

    /// <summary>The colour a renderer shows: its override, else its material's.</summary>
    private static Color BlockColor(Renderer r) =>
        r.PropertyBlock.TryGetColor(ShaderProperty.Color, out var c) ? c : r.SharedMaterial?.Color ?? Color.White;
}
