using System.Numerics;
using Engine;
using Engine.UI;

namespace Zandor;

/// <summary>
/// Fits the rectangle on its object, once when it starts, to the screen: a screen narrower than
/// the game's ideal aspect gets a centred letter-box band; otherwise the safe area is applied
/// (scaled or anchored, as <see cref="revisionType"/> says), and a screen wider than the widest
/// supported aspect is held to the widest layout in the middle.
/// </summary>
public sealed class SafeAreaRevision : Component
{
    public SafeAreaRevisionType revisionType = SafeAreaRevisionType.Scale;

    /// <summary>Apply the safe area at all.</summary>
    public bool isRevisionX = true;

    /// <summary>In <see cref="SafeAreaRevisionType.Scale"/> mode, size to the ideal height instead of setting side margins.</summary>
    public bool isFit;

    /// <summary>On screens narrower than the ideal aspect, use the letter-box band.</summary>
    public bool isLetterBox = true;

    private RectTransform rect = null!;

    protected override void Awake() => rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    protected override void Start() => Revision((float)Screen.Width / Screen.Height);

    /// <summary>Runs the fitting. <paramref name="aspect"/> is not used: the screen's own aspect is read, so a stale value cannot mis-fit.</summary>
    public void Revision(float aspect)
    {
        var screenAspect = (float)Screen.Width / Screen.Height;
        var safeArea = Screen.SafeArea;
        if (screenAspect < GameModel.IdealAspectRate && isLetterBox)
        {
            RevisionLetterBox(safeArea);
            return;
        }
        if (isRevisionX && (safeArea.Width != Screen.Width || safeArea.Height != Screen.Height))
        {
            if (revisionType == SafeAreaRevisionType.Anchor) RevisionAnchor(safeArea);
            else if (revisionType == SafeAreaRevisionType.Scale) RevisionScale(safeArea);
        }
        if (screenAspect > GameModel.MaxAspectRate) RevisionMaxAspectOver();
    }

    /// <summary>Scales the rectangle by the safe area's share of the screen height, hung from the top centre.</summary>
    public void RevisionScale(Rect safeArea)
    {
        float width = Screen.Width, height = Screen.Height;
        var scale = safeArea.Height / height;
        if (isFit)
        {
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1);
            rect.SizeDelta = new Vector2(GameModel.IdealScreenSize.Y / height * width / scale, GameModel.IdealScreenSize.Y / scale);
        }
        else
        {
            var margin = (scale - safeArea.Width / width) * 0.5f;
            rect.AnchorMin = new Vector2(margin, 0);
            rect.AnchorMax = new Vector2(1 - margin, 1);
        }
        rect.Pivot = new Vector2(0.5f, 1);
        Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>
    /// Anchors the rectangle to the safe area. The safe area is in pixels of the current
    /// resolution, so it is divided by the current screen size: after the resolution has been
    /// capped the device's native size would shrink the rectangle.
    /// </summary>
    public void RevisionAnchor(Rect safeArea)
    {
        float width = Screen.Width, height = Screen.Height;
        rect.AnchorMin = new Vector2(safeArea.X / width, safeArea.Y / height);
        rect.AnchorMax = new Vector2((safeArea.X + safeArea.Width) / width, (safeArea.Y + safeArea.Height) / height);
    }

    /// <summary>A band as high as the ideal layout (750 reference pixels) across the full width, centred; the safe area is not used.</summary>
    public void RevisionLetterBox(Rect safeArea)
    {
        rect.AnchorMin = new Vector2(0, 0.5f);
        rect.AnchorMax = new Vector2(1, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(0, GameModel.IdealScreenSize.Y);
    }

    /// <summary>Holds the rectangle to the widest supported layout, centred.</summary>
    public void RevisionMaxAspectOver()
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = GameModel.MaxScreenSize;
    }
}
