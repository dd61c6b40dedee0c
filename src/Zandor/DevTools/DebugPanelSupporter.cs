using System.Numerics;
using Engine;
using Engine.UI;
using Nimbo;
using Platform.DevConsole;
using R3;

namespace Zandor;

/// <summary>
/// Fits the developer console to phone screens in debug builds: every canvas under the console's
/// root is scaled from a fixed reference resolution, kept on the "Default" sorting layer and has its
/// contents moved under a "SafeAre" panel held inside the safe area; the trigger button grows.
/// Canvases the console makes later are fitted in the frame they appear.
/// </summary>
public sealed class DebugPanelSupporter
{
    public const string RootObjectName = DevConsole.RootObjectName;
    public const string TriggerObjectName = DevConsole.TriggerObjectName;
    public const string CanvasLayerName = "Default";
    public const string SafeAreaObjectName = "SafeAre";

    private readonly List<CanvasScaler> canvasScalerList = [];
    private SceneObject? root;

    public static Vector2 Resolution { get; } = new(432, 768);

    public static Vector2 TriggerSize { get; } = new(72, 72);

    /// <summary>The canvases fitted so far.</summary>
    public IReadOnlyList<CanvasScaler> CanvasScalers => canvasScalerList;

    /// <summary>
    /// Runs once, right after the first scene has loaded: in debug mode it starts the console with
    /// the named logs and the game's options, and fits it; otherwise nothing of it exists.
    /// </summary>
    public static DebugPanelSupporter? OnAppLoaded()
    {
        if (!BasicConfig.Required.IsDebugMode) return null;
        DevConsole.Initialize(static () => NimboDebug.ShownLogs);
        DebugOptions.OnStartup();
        Samples.SampleOptions.OnStartup();
        return Setup();
    }

    public static DebugPanelSupporter Setup()
    {
        Debug.Log("DebugPanelSupporter setup begin");
        var supporter = new DebugPanelSupporter();
        supporter.DoSetup();
        Debug.Log("DebugPanelSupporter setup end");
        return supporter;
    }

    public void DoSetup()
    {
        root = SceneObject.Find(RootObjectName);
        if (root == null)
        {
            // without the console there is nothing to fit; the game still starts
            Debug.LogError(RootObjectName + " is not found.");
            return;
        }
        // the console makes its canvases as it needs them: fit each one when the root's children change
        root.Transform.ObserveEveryValueChanged(static t => t.ChildCount, root.Transform)
            .Subscribe(this, static (_, supporter) => supporter.SetupCanvases())
            .AddTo(root);
        SetupTriggerSize();
    }

    public void SetupTriggerSize()
    {
        var trigger = SceneObject.Find(TriggerObjectName);
        if (trigger?.GetComponent<RectTransform>() is not { } rect)
        {
            Debug.LogError(TriggerObjectName + " is not found.");
            return;
        }
        rect.SizeDelta = TriggerSize;
    }

    public void SetupCanvas(CanvasScaler canvasScaler)
    {
        if (canvasScalerList.Contains(canvasScaler)) return;
        canvasScalerList.Add(canvasScaler);
        canvasScaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvasScaler.ReferenceResolution = Resolution;

        if (canvasScaler.GetComponent<Canvas>() is { } canvas) KeepOnLayer(canvas, SortingLayer.NameToID(CanvasLayerName));

        var canvasTransform = canvasScaler.Transform;
        var earlier = canvasTransform.Children.ToArray();
        var safeArea = RectTransform.Create(SafeAreaObjectName, canvasTransform);
        safeArea.Stretch();
        foreach (var child in earlier) child.SetParent(safeArea.Transform, worldPositionStays: false);
        canvasScaler.SceneObject.AddComponent<SetCanvasBounds>().panel = safeArea;
    }

    /// <summary>Puts the canvas on the layer every frame, until it reports another layer afterwards.</summary>
    private static void KeepOnLayer(Canvas canvas, int layer)
    {
        var keeping = new SingleAssignmentDisposable();
        keeping.Disposable = canvas.UpdateAsObservable().Subscribe(_ =>
        {
            canvas.SortingLayerID = layer;
            if (canvas.SortingLayerID != layer) keeping.Dispose();
        }).AddTo(canvas);
    }

    private void SetupCanvases()
    {
        foreach (var scaler in root!.GetComponentsInChildren<CanvasScaler>(includeInactive: true)) SetupCanvas(scaler);
    }
}
