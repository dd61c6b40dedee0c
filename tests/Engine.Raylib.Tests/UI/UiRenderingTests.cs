using System.Numerics;
using Engine.Raylib.UI;
using Engine.UI;
using R3;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineTexture = Engine.Rendering.Texture2D;
using Image = Engine.UI.Image;
using Picture = Raylib_cs.Image;

namespace Engine.Raylib.Tests.UI;

public sealed class UiRenderingTests : IClassFixture<UiWindow>, IDisposable
{
    private readonly UiWindow window;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("zandor-ui-window-");
    private readonly GameHost host;
    private readonly UiOverlay overlay = null!;
    private readonly Canvas canvas;

    public UiRenderingTests(UiWindow window)
    {
        this.window = window;
        host = new GameHost(new GameHostOptions
        {
            DataDirectory = dir.FullName,
            EchoLog = false,
            Device = new DeviceProfile { Name = "small", Width = UiWindow.Width, Height = UiWindow.Height },
        });
        if (UiWindow.HasDisplay) overlay = new UiOverlay(window.Fonts);
        canvas = UiFactory.CreateCanvas("Canvas", new Vector2(UiWindow.Width, UiWindow.Height));
    }

    public void Dispose()
    {
        overlay?.Dispose();
        host.Dispose();
        dir.Delete(true);
    }

    private Picture Frame(params IOverlayPass[] passes)
    {
        host.RunFrames(1);
        return window.Draw(passes.Length > 0 ? passes : [overlay.Canvases, overlay.Gui]);
    }

    private static (int, int, int) Pixel(Picture image, int x, int y)
    {
        var c = RL.GetImageColor(image, x, y);
        return (c.R, c.G, c.B);
    }

    private Image ImageAt(Vector2 topLeft, Vector2 size, Engine.Color color, Transform? parent = null)
    {
        var image = UiFactory.CreateImage("Image", parent ?? canvas.Transform, color);
        image.RectTransform.Place(new Vector2(0, 1), size);
        image.RectTransform.Pivot = new Vector2(0, 1);
        image.RectTransform.AnchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
        return image;
    }

    [UiWindowFact]
    public void An_image_draws_its_colour_in_its_rectangle_and_nothing_around_it()
    {
        ImageAt(new Vector2(20, 30), new Vector2(100, 50), Engine.Color.Red);
        var group = ImageAt(new Vector2(200, 300), new Vector2(60, 60), Engine.Color.White);
        group.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        var picture = Frame();

        Assert.Equal((255, 0, 0), Pixel(picture, 21, 31));
        Assert.Equal((255, 0, 0), Pixel(picture, 118, 78));
        Assert.Equal((0, 0, 0), Pixel(picture, 122, 55));
        Assert.Equal((0, 0, 0), Pixel(picture, 60, 82));
        var (r, g, b) = Pixel(picture, 230, 330);
        Assert.InRange(r, 120, 135);
        Assert.Equal((r, r), (g, b));
        RL.UnloadImage(picture);
    }

    [UiWindowFact]
    public void Sprites_keep_their_orientation_fills_cut_them_and_masks_clip_children()
    {
        // the engine stores rows bottom first: row 0 green, row 1 blue
        var texture = new EngineTexture(1, 2);
        texture.SetPixel(0, 0, Engine.Color.Green);
        texture.SetPixel(0, 1, Engine.Color.Blue);
        texture.FilterPoint = true;
        texture.Apply();
        ImageAt(new Vector2(0, 0), new Vector2(100, 100), Engine.Color.White).Sprite = Sprite.Create(texture);
        var fill = ImageAt(new Vector2(150, 0), new Vector2(100, 100), Engine.Color.Red);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.5f;
        var mask = ImageAt(new Vector2(0, 200), new Vector2(100, 100), new Engine.Color(0, 0, 0, 0));
        mask.SceneObject.AddComponent<RectMask>();
        ImageAt(new Vector2(50, 50), new Vector2(200, 200), Engine.Color.White, mask.Transform);

        var picture = Frame();

        Assert.Equal((0, 0, 255), Pixel(picture, 50, 20));
        Assert.Equal((0, 255, 0), Pixel(picture, 50, 80));
        Assert.Equal((255, 0, 0), Pixel(picture, 190, 50));
        Assert.Equal((0, 0, 0), Pixel(picture, 210, 50));
        Assert.Equal((255, 255, 255), Pixel(picture, 90, 290));
        Assert.Equal((0, 0, 0), Pixel(picture, 110, 290)); // the child reaches x 250 but the mask ends at 100
        Assert.Equal((0, 0, 0), Pixel(picture, 90, 310));
        RL.UnloadImage(picture);
    }

    [UiWindowFact]
    public void Text_draws_its_glyphs_inside_their_quads_in_the_colour_of_their_tag()
    {
        var text = UiFactory.CreateText("Title", canvas.Transform, "<color=#FF0000>HHH</color>", 48, TextAnchor.UpperLeft);
        text.RectTransform.Place(new Vector2(0, 1), new Vector2(300, 100));

        var picture = Frame();

        var quads = text.Quads;
        Assert.Equal(3, quads.CharacterCount);
        // the glyph boxes in picture pixels (origin top left)
        var toScreen = text.RectTransform.LocalToScreenMatrix;
        var boxes = Enumerable.Range(0, 3).Select(i =>
        {
            var bl = Vector2.Transform(quads[i].Vertices[0], toScreen);
            var tr = Vector2.Transform(quads[i].Vertices[2], toScreen);
            return Rect.MinMax(bl.X - 1, UiWindow.Height - tr.Y - 1, tr.X + 1, UiWindow.Height - bl.Y + 1);
        }).ToArray();
        var lit = 0;
        for (var y = 0; y < 100; y++)
            for (var x = 0; x < 300; x++)
            {
                var (r, g, b) = Pixel(picture, x, y);
                if (r + g + b == 0) continue;
                Assert.True(g < 40 && b < 40 && r > 0, $"pixel ({x}, {y}) is ({r}, {g}, {b}), not red");
                Assert.Contains(boxes, box => box.Contains(new Vector2(x + 0.5f, y + 0.5f)));
                lit++;
            }
        Assert.True(lit > 200, $"only {lit} pixels of text were drawn");
        RL.UnloadImage(picture);
    }

    [UiWindowFact]
    public void A_mouse_click_on_a_button_clicks_it_and_the_gui_draws_over_the_canvas()
    {
        var button = UiFactory.CreateButton("Go", canvas.Transform, "Go");
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 80));
        var clicks = 0;
        using var _ = button.OnClick.Subscribe(_ => clicks++);
        var panel = new SceneObject("Tools").AddComponent<BoxPanel>();
        host.RunFrames(2);

        var center = button.RectTransform.ScreenRect.Center;
        Input.Enqueue(InputEvent.Move(center));
        Input.Enqueue(InputEvent.Down(center));
        RL.UnloadImage(Frame());
        Input.Enqueue(InputEvent.Up(center));
        var picture = Frame();

        Assert.Equal(1, clicks);
        Assert.Equal((0, 0, 255), Pixel(picture, 15, 15)); // the box, drawn by the GUI pass
        var (r, g, b) = Pixel(picture, (int)center.X - 90, UiWindow.Height - (int)center.Y);
        Assert.True(r > 200 && g > 200 && b > 200, $"the button's face is ({r}, {g}, {b})");
        Assert.True(panel.Drawn > 0);
        RL.UnloadImage(picture);
    }

    private sealed class BoxPanel : Component
    {
        private readonly GuiStyle blue = new() { Background = Engine.Color.Blue };

        public int Drawn;

        protected override void OnGui()
        {
            Gui.Box(new Rect(10, 10, 60, 40), "", blue);
            Drawn++;
        }
    }
}
