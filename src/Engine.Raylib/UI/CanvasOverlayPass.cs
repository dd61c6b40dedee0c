using System.Numerics;
using Engine.UI;

namespace Engine.Raylib.UI;

/// <summary>
/// Draws every enabled root canvas over the picture, in sorting order, each in hierarchy order:
/// images (sprite, tint, slices, fills), texts from their per-character quads with the window's
/// font at the canvas scale, the caret of a focused input field; canvas-group opacity multiplies,
/// and rectangle masks clip with the scissor.
/// </summary>
public sealed class CanvasOverlayPass : IOverlayPass
{
    public const int DefaultOrder = 100;

    private readonly List<Canvas> roots = [];
    private readonly UiMesh mesh = new();
    private readonly UiMesh caret = new();
    private readonly OverlayDraw draw = new();
    private OverlayContext context = null!;
    private Matrix3x2 flip;

    public int Order { get; init; } = DefaultOrder;

    public void Draw(OverlayContext overlay)
    {
        Canvas.GetRootsInDrawOrder(roots);
        if (roots.Count == 0) return;
        context = overlay;
        // engine screen space has y up from the bottom; the target has y down from the top
        flip = new Matrix3x2(1, 0, 0, -1, 0, overlay.Height);
        draw.Begin(overlay);
        try
        {
            foreach (var canvas in roots) Visit(canvas.SceneObject, UiNode.ForRoot(canvas));
        }
        finally { draw.End(); }
    }

    private void Visit(SceneObject o, in UiNode node)
    {
        var clip = node.Clip;
        if (clip.Width <= 0 || clip.Height <= 0) return;
        draw.Clip(new Rect(clip.X, context.Height - clip.YMax, clip.Width, clip.Height));
        var components = o.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } g) DrawGraphic(g, node);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (node.TryEnter(child, out var childNode)) Visit(child, childNode);
        }
    }

    private void DrawGraphic(Graphic graphic, in UiNode node)
    {
        if (node.Alpha <= 0) return;
        var toTarget = node.Layout.ToScreen * flip;
        var tint = graphic.Tint * new Engine.Color(1, 1, 1, node.Alpha);
        switch (graphic)
        {
            case Image image:
                image.PopulateMesh(mesh, node.Layout.LocalRect);
                var texture = image.Sprite is { } sprite ? context.Textures.Get(sprite.Texture).Id : Raylib_cs.Rlgl.GetTextureIdDefault();
                OverlayDraw.Mesh(mesh, texture, toTarget, tint);
                break;
            case Text text:
                context.Fonts.Get(text.Value);
                OverlayDraw.Glyphs(text.QuadsIn(node.Layout.LocalRect), context.Fonts, toTarget, tint);
                if (text.GetComponentInParent<InputField>() is { IsCaretVisible: true } field && field.TextComponent == text)
                {
                    var r = field.CaretRect();
                    caret.Clear();
                    var color = text.Color;
                    caret.AddQuad(new UiVertex(new Vector2(r.XMin, r.YMin), Vector2.Zero, color), new UiVertex(new Vector2(r.XMin, r.YMax), Vector2.Zero, color),
                        new UiVertex(new Vector2(r.XMax, r.YMax), Vector2.Zero, color), new UiVertex(new Vector2(r.XMax, r.YMin), Vector2.Zero, color));
                    OverlayDraw.Mesh(caret, Raylib_cs.Rlgl.GetTextureIdDefault(), toTarget, tint);
                }
                break;
        }
    }
}
