/*
 * Lays a screen-space canvas over the showcase, with a title panel at the top and a panel of
 * controls at the bottom. The controls work through subscriptions whose lambdas capture the
 * widgets they update, and each subscription is tied to the life of its own control. Panel and
 * Disc supply the shared panel look and the generated texture for the radial fill.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using R3;

namespace Zandor.Samples.Showcase;

public static partial class ShowcaseScene
{
    /// <summary>
    /// A portrait canvas over the 3D view: a title with a colour tag and a Japanese word that waves,
    /// a counting button, a slider that fills a disc, a toggle for the wave, and an IMGUI window.
    /// </summary>
    static partial void BuildUi(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas("Showcase UI", new Vector2(1080, 1920), matchWidthOrHeight: 0.5f);
        // The border of 14 on each side is the part a sliced image does not stretch, so one sprite
        // serves the wide panels and the smaller button with its corners intact.
        var rounded = Sprite.Create(UiTextures.RoundedSquare("Rounded square", 40, 13f), new Vector4(14, 14, 14, 14));
        var ink = new Color(0.08f, 0.1f, 0.16f, 0.78f);

        var top = Panel(canvas.Transform, rounded, ink);
        top.RectTransform.AnchorMin = new Vector2(0, 1);
        top.RectTransform.AnchorMax = Vector2.One;
        top.RectTransform.Pivot = new Vector2(0.5f, 1);
        // The anchors span the parent's full width, so an x size of -60 means 60 narrower than the
        // canvas, a margin of 30 on each side; y is a plain height.
        top.RectTransform.SizeDelta = new Vector2(-60, 190);
        top.RectTransform.AnchoredPosition = new Vector2(0, -40);
        var title = UiFactory.CreateText("Title", top.Transform, "<color=#FFD24A>Zandor</color> UI スライム", 84, TextAnchor.MiddleCenter, Color.White);
        title.RectTransform.Stretch(new Vector2(20, 10), new Vector2(-20, -10));
        var wave = title.SceneObject.AddComponent<WavingText>();

        var bottom = Panel(canvas.Transform, rounded, ink);
        bottom.RectTransform.AnchorMin = Vector2.Zero;
        bottom.RectTransform.AnchorMax = new Vector2(1, 0);
        bottom.RectTransform.Pivot = new Vector2(0.5f, 0);
        bottom.RectTransform.SizeDelta = new Vector2(-60, 560);
        bottom.RectTransform.AnchoredPosition = new Vector2(0, 40);

        var button = UiFactory.CreateButton("Tap Button", bottom.Transform, "Tap me", 52);
        var face = (Image)button.TargetGraphic!;
        face.Sprite = rounded;
        face.Type = ImageType.Sliced;
        button.RectTransform.Place(new Vector2(0, 1), new Vector2(420, 130), new Vector2(50, -50));
        var taps = UiFactory.CreateText("Taps", bottom.Transform, "Taps: 0", 52, TextAnchor.MiddleLeft, Color.White);
        taps.RectTransform.Place(new Vector2(0, 1), new Vector2(420, 130), new Vector2(520, -50));
        // Captured by the click handler, so the tally lives as long as the subscription and starts
        // from 0 whenever the scene is built.
        var count = 0;
        button.OnClick.Subscribe(_ => taps.Value = $"Taps: <color=#7CFC9A>{++count}</color>").AddTo(button);

        // The handler below runs on changes, so the disc takes its first fill from the slider
        // here, and the "65%" literal has to be kept in step with this starting value.
        var slider = UiFactory.CreateSlider("Fill Slider", bottom.Transform, 0, 1, 0.65f);
        slider.RectTransform.Place(new Vector2(0, 1), new Vector2(640, 56), new Vector2(50, -250));
        var disc = UiFactory.CreateImage("Fill Disc", bottom.Transform, new Color(0.35f, 0.9f, 0.55f), Sprite.Create(Disc()));
        disc.Type = ImageType.Filled;
        disc.FillMethod = FillMethod.Radial360;
        disc.FillOrigin = FillOrigin.Top;
        disc.FillAmount = slider.Value;
        disc.RectTransform.Place(new Vector2(1, 1), new Vector2(220, 220), new Vector2(-60, -190));
        var percent = UiFactory.CreateText("Percent", disc.Transform, "65%", 48, TextAnchor.MiddleCenter, Color.White);
        percent.RectTransform.Stretch();
        slider.OnValueChanged.Subscribe(v =>
        {
            disc.FillAmount = v;
            percent.Value = $"{v * 100:0}%";
        }).AddTo(slider);

        var toggle = UiFactory.CreateToggle("Wave Toggle", bottom.Transform, "Wave the title", isOn: true, 48);
        toggle.GetComponentInChildren<Text>()!.Color = Color.White;
        toggle.RectTransform.Place(new Vector2(0, 1), new Vector2(640, 90), new Vector2(50, -380));
        // Switches the whole waving component on or off; the title text itself is left alone.
        toggle.OnValueChanged.Subscribe(on => wave.Enabled = on).AddTo(toggle);

        new SceneObject("Debug Window").AddComponent<ShowcaseDebugWindow>();
    }

    private static Image Panel(Transform parent, Sprite sprite, Color color)
    {
        var panel = UiFactory.CreateImage("Panel", parent, color, sprite);
        panel.Type = ImageType.Sliced;
        return panel;
    }

    /// <summary>A white disc with a soft edge.</summary>
    private static Texture2D Disc()
    {
        const int size = 96;
        var texture = new Texture2D(size, size, "Disc");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Measures from the pixel's centre to the middle of the texture. The alpha is 48 -
                // d clamped to 0..1, so pixels within 47 are opaque, d = 47.5 gives 0.5, and from
                // 48 outwards they are clear: a soft edge one pixel wide.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                texture.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(size / 2f - d, 0f, 1f)));
            }
        texture.Apply();
        return texture;
    }
}
