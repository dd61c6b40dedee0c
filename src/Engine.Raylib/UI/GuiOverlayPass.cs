/*
 * Replays the GUI's command list in order between one Begin and End, so later commands cover
 * earlier ones and a clip rectangle holds until the next clip command or End.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Raylib.UI;

/// <summary>Draws the immediate-mode GUI's commands of the frame over everything else.</summary>
public sealed class GuiOverlayPass : IOverlayPass
{
    public const int DefaultOrder = 1000;

    /// <summary>
    /// Negates y, which also reverses the quads' winding; they show only because Begin turns
    /// culling off.
    /// </summary>
    private static readonly Matrix3x2 Flip = Matrix3x2.CreateScale(1, -1);
    private readonly TextQuads quads = new();
    private readonly OverlayDraw draw = new();

    public int Order { get; init; } = DefaultOrder;

    public void Draw(OverlayContext context)
    {
        var commands = Gui.Commands;
        if (commands.Count == 0) return;
        draw.Begin(context);
        // End must run even when a command throws, or culling stays off and the last clip stays on
        // for later drawing.
        try
        {
            for (var i = 0; i < commands.Count; i++)
            {
                var c = commands[i];
                switch (c.Kind)
                {
                    case GuiCommandKind.Fill:
                        OverlayDraw.Fill(c.Rect, c.Color);
                        break;
                    case GuiCommandKind.Text:
                        // laid out with y up (the rectangle mirrored), drawn mirrored back
                        var r = c.Rect;
                        // A rectangle with Y 10 and height 20 is laid out from -30 to -10, and
                        // Flip brings it back to 10 to 30 with upright glyphs.
                        TextLayout.Layout(c.Text!, c.Settings, new Rect(r.X, -r.YMax, r.Width, r.Height), quads);
                        OverlayDraw.Glyphs(quads, context.Fonts, Flip, c.Color);
                        break;
                    default:
                        draw.Clip(c.Rect);
                        break;
                }
            }
        }
        finally { draw.End(); }
    }
}
