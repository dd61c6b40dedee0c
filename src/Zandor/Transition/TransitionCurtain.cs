using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Nimbo.Text;
using Platform.Ads;

namespace Zandor;

/// <summary>
/// The built-in template "TransitionManager": a full-screen canvas above every other one, a
/// twilight gradient with the game's blob, half slime and half metal, over the word "Loading" in the table's language.
/// "FadeOut" fades it in while the blob swells into place; "FadeIn" fades it out while the blob
/// grows on.
/// </summary>
public static class TransitionCurtain
{
    /// <summary>
    /// Seconds the curtain takes to close: quick, since what it covers is done with (at the start,
    /// the empty boot screen). 12 frames and 10 physics steps: the steps keep their place against the
    /// frames, so the stages that follow play out as before.
    /// </summary>
    public const float CloseSeconds = 0.2f;

    /// <summary>Seconds the curtain takes to open on the next screen.</summary>
    public const float OpenSeconds = 0.4f;

    /// <summary>
    /// Over every canvas of the game's screens, under the phone's own views (ads, the consent
    /// prompt), which a phone draws above the app whatever the app shows.
    /// </summary>
    public const int SortingOrder = AdOverlayView.SortingOrder - 1000;

    private const string BlobPath = "Blob";

    private static readonly Color Dusk = new(0.17f, 0.16f, 0.4f);
    private static readonly Color Lagoon = new(0.11f, 0.52f, 0.56f);
    private static readonly Color Slime = new(0.42f, 0.86f, 0.45f);
    private static readonly Color Metal = new(0.78f, 0.8f, 0.86f);

    public static Template CreateTemplate()
    {
        // the pictures take most of a frame's arithmetic: they are drawn off the main thread from the
        // template's registration on, long before the first scene change builds the curtain
        var pictures = Task.Run(static () => new Pictures(Gradient(), Disc(64, 0.5f), Blob(256)));
        return new(TransitionManager.TemplateName, root => Build(root, pictures.GetAwaiter().GetResult()));
    }

    /// <summary>The curtain's textures; made once per registration, shared by its copies, never changed.</summary>
    private sealed record Pictures(Texture2D Gradient, Texture2D Shadow, Texture2D Blob);

    private static void Build(SceneObject root, Pictures pictures)
    {
        var manager = root.AddComponent<TransitionManager>();
        var curtain = new SceneObject("Curtain", root.Transform);
        curtain.SetActive(false);
        var canvas = curtain.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var scaler = curtain.AddComponent<CanvasScaler>();
        // the layout's reference screen, held upright as the phone is
        scaler.ReferenceResolution = new Vector2(GameModel.IdealScreenSize.Y, GameModel.IdealScreenSize.X);
        scaler.MatchWidthOrHeight = 0.5f;
        curtain.AddComponent<CanvasGroup>().Alpha = 0;

        UiFactory.CreateImage("Background", curtain.Transform, Color.White, GradientSprite(pictures.Gradient)).RectTransform.Stretch();

        var shadow = UiFactory.CreateImage("Shadow", curtain.Transform, new Color(0.05f, 0.05f, 0.15f, 0.35f), Sprite.Create(pictures.Shadow));
        shadow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 36), new Vector2(0, -38));

        var blob = UiFactory.CreateImage(BlobPath, curtain.Transform, Color.White, Sprite.Create(pictures.Blob));
        blob.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(240, 210), new Vector2(0, 80));
        blob.RectTransform.Pivot = new Vector2(0.5f, 0f);
        blob.RectTransform.AnchoredPosition = new Vector2(0, -25);

        var text = UiFactory.CreateText("Loading", curtain.Transform, TextManager.Get(GameTexts.Loading), 46, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.92f));
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 80), new Vector2(0, -120));
        manager.loadingText = text;

        var animator = curtain.AddComponent<Animator>();
        animator.Controller = CreateController();
        manager.animator = animator;
    }

    private static AnimatorController CreateController()
    {
        var controller = new AnimatorController("TransitionCurtain");
        controller.AddState(TransitionManager.FadeInState, Clip(TransitionManager.FadeInState, OpenSeconds, 1, 0, 1f, 1.18f));
        controller.AddState(TransitionManager.FadeOutState, Clip(TransitionManager.FadeOutState, CloseSeconds, 0, 1, 0.55f, 1f));
        return controller;
    }

    private static AnimationClip Clip(string name, float seconds, float alphaFrom, float alphaTo, float blobFrom, float blobTo)
    {
        var alpha = AnimatedProperty.Of<CanvasGroup>("Alpha", static (group, value) => group.Alpha = value);
        var blobScale = AnimationCurve.EaseInOut(0, blobFrom, seconds, blobTo);
        return new AnimationClip(name)
            .SetCurve("", alpha, AnimationCurve.EaseInOut(0, alphaFrom, seconds, alphaTo))
            .SetCurve(BlobPath, AnimatedProperty.LocalScaleX, blobScale)
            .SetCurve(BlobPath, AnimatedProperty.LocalScaleY, blobScale);
    }

    /// <summary>The wash, cut half a texel in so its ends do not bleed into each other.</summary>
    private static Sprite GradientSprite(Texture2D texture) =>
        new(texture, new Rect(0.5f, 0.5f, 1, texture.Height - 1), name: texture.Name);

    /// <summary>A vertical wash from dusk at the top to lagoon at the bottom.</summary>
    private static Texture2D Gradient()
    {
        const int height = 256;
        var texture = new Texture2D(2, height, "Curtain gradient");
        for (var y = 0; y < height; y++)
        {
            var t = y / (height - 1f);
            var c = Color.Lerp(Lagoon, Dusk, t * t * (3 - 2 * t));
            texture.SetPixel(0, y, c);
            texture.SetPixel(1, y, c);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// A round blob lit from the top left: glossy slime on the left melting along a wavy seam into
    /// brushed metal on the right, as the character shifts between the two.
    /// </summary>
    private static Texture2D Blob(int size)
    {
        var texture = new Texture2D(size, size, "Curtain blob");
        var centre = new Vector2(size / 2f);
        var radius = size / 2f - 2;
        var light = new Vector2(size * 0.34f, size * 0.7f);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var u = p / size;
                var edge = Math.Clamp(radius - Vector2.Distance(p, centre), 0, 1.5f) / 1.5f;
                var seam = 0.52f + 0.07f * MathF.Sin(u.Y * 9f) + 0.025f * MathF.Sin(u.Y * 17f + 1f);
                var blend = Math.Clamp((u.X - seam) / 0.1f + 0.5f, 0, 1);
                blend = blend * blend * (3 - 2 * blend);
                var toLight = Vector2.Distance(p, light) / size;
                var shade = 0.72f + 0.28f * Math.Clamp(1 - toLight * 1.3f, 0, 1);
                // the metal side catches a horizontal band of sky, the slime side a round gloss
                var band = MathF.Exp(-MathF.Pow((u.Y - 0.62f) / 0.07f, 2)) * 0.35f;
                var metal = Color.Lerp(Metal * (0.8f + 0.25f * u.Y), Color.White, band);
                var body = Color.Lerp(Slime * shade, metal, blend);
                var gloss = MathF.Pow(Math.Clamp(1 - toLight / 0.15f, 0, 1), 2) * 0.7f * (1 - blend);
                var c = Color.Lerp(body, Color.White, gloss);
                texture.SetPixel(x, y, new Color(c.R, c.G, c.B, edge));
            }
        texture.Apply();
        return texture;
    }

    /// <summary>A disc that fades from the centre to a soft rim; <paramref name="softness"/> is the faded share of the radius.</summary>
    private static Texture2D Disc(int size, float softness)
    {
        var texture = new Texture2D(size, size, "Curtain shadow");
        var centre = new Vector2(size / 2f);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / (size / 2f);
                texture.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp((1 - d) / softness, 0, 1)));
            }
        texture.Apply();
        return texture;
    }
}
