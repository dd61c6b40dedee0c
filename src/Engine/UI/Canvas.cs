namespace Engine.UI;

/// <summary>
/// A surface of user-interface objects drawn over the 3D picture in screen space. Root canvases
/// (no enabled canvas above them) fill the screen and draw in ascending <see cref="SortingOrder"/>,
/// ties in the order they were enabled; inside a canvas, objects draw in hierarchy order, parents
/// before children, and sorting layers (<see cref="SortingLayer"/>) come before the sorting order.
/// A canvas nested under another is part of its parent's drawing.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> all = [];

    /// <summary>Enabled canvases on active objects, root or nested, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> All => all;

    private int sortingLayerId = SortingLayer.DefaultId;

    public int SortingOrder { get; set; }

    /// <summary>The sorting layer's id; an id that names no layer leaves the canvas on "Default".</summary>
    public int SortingLayerID
    {
        get => sortingLayerId;
        set => sortingLayerId = SortingLayer.IsValid(value) ? value : SortingLayer.DefaultId;
    }

    public string SortingLayerName
    {
        get => SortingLayer.IDToName(sortingLayerId);
        set => SortingLayerID = SortingLayer.NameToID(value);
    }

    /// <summary>The rectangle of this canvas (added with the canvas).</summary>
    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
                if (p.SceneObject.GetComponent<Canvas>() is { Enabled: true }) return false;
            return true;
        }
    }

    /// <summary>The root canvas this canvas belongs to (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var p = Transform.Parent; p != null; p = p.Parent)
                if (p.SceneObject.GetComponent<Canvas>() is { Enabled: true } c) root = c;
            return root;
        }
    }

    /// <summary>Device pixels per canvas unit, from the root canvas's <see cref="CanvasScaler"/> (1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            return root.SceneObject.GetComponent<CanvasScaler>() is { Enabled: true } scaler ? scaler.CurrentScaleFactor : 1f;
        }
    }

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable() => all.Add(this);

    protected override void OnDisable() => all.Remove(this);

    /// <summary>Fills <paramref name="result"/> with the enabled root canvases in drawing order (stable by sorting layer, then order).</summary>
    internal static void GetRootsInDrawOrder(List<Canvas> result)
    {
        result.Clear();
        foreach (var c in all)
            if (c.IsRootCanvas) result.Add(c);
        // insertion sort: stable and allocation-free, and canvases are few
        for (var i = 1; i < result.Count; i++)
        {
            var item = result[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(result[j], item))
            {
                result[j + 1] = result[j];
                j--;
            }
            result[j + 1] = item;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        int layerA = SortingLayer.GetLayerValueFromID(a.sortingLayerId), layerB = SortingLayer.GetLayerValueFromID(b.sortingLayerId);
        return layerA != layerB ? layerA > layerB : a.SortingOrder > b.SortingOrder;
    }

    internal static void ResetAll()
    {
        all.Clear();
    }
}
