/*
 * Times frames of a built-up screen while a pressed pointer moves over it. Setup lays out buttons,
 * a scroll view with a slider, a title and an immediate-mode window, then presses the pointer;
 * Frame queues one move and ticks the host, which runs the Update of Wave and the OnGui of Tools.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Benchmarks;

/// <summary>
/// Frames of a screen of controls under a moving finger: the event pass (raycast, enter/exit,
/// drag), the controls' tints, a rich text whose quads an effect rebuilds every frame, and an
/// immediate-mode window laid out with GuiLayout. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private GameHost host = null!;
    private int frame;

    [Params(60)]
    public int Controls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "zandor-bench-ui"), EchoLog = false });
        var canvas = UiFactory.CreateCanvas("Canvas", new Vector2(1080, 1920), 0.5f);
        for (var i = 0; i < Controls; i++)
        {
            var button = UiFactory.CreateButton($"Button {i}", canvas.Transform, $"Button {i}");
            // Three columns and a new row after three buttons; the row is an integer division
            // first, so button 7 goes to (0.5, 0.1), and 60 buttons fill 20 rows from 0 to 0.95.
            button.RectTransform.Place(new Vector2((i % 3) / 2f, (i / 3) / 20f), new Vector2(300, 80));
        }
        var view = UiFactory.CreateScrollView("List", canvas.Transform, out var content);
        content.SizeDelta = new Vector2(0, 3000);
        UiFactory.CreateSlider("Slider", content.Transform).RectTransform.Place(new Vector2(0.5f, 0.9f), new Vector2(400, 40));
        var title = UiFactory.CreateText("Title", canvas.Transform, "<color=#FFD24A>Zandor</color> スライム <color=red>UI</color> benchmark", 64);
        title.RectTransform.Place(new Vector2(0.5f, 0.95f), new Vector2(1000, 200));
        title.SceneObject.AddComponent<Wave>();
        new SceneObject("Tools").AddComponent<Tools>();
        // No release is ever queued, so the moves sent by Frame come from a finger that is still
        // down.
        Input.Enqueue(InputEvent.Down(new Vector2(540, 960)));
        host.RunFrames(120);
    }

    [Benchmark]
    public void Frame()
    {
        frame++;
        // The position differs from the last one in each frame, x running from 540 to 739 and y
        // from 960 to 1009, and the path repeats after 200 frames.
        Input.Enqueue(InputEvent.Move(new Vector2(540 + frame % 200, 960 + frame % 50)));
        host.Tick();
        _ = EventSystem.IsPointerOverUi(0);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private sealed class Wave : Component
    {
        protected override void Update()
        {
            var text = GetComponent<Text>()!;
            // Rebuilt before the loop, so the offsets start from fresh quads and do not add up
            // from frame to frame.
            text.RebuildQuads();
            var quads = text.Quads;
            for (var i = 0; i < quads.CharacterCount; i++) quads[i].Offset(new Vector2(0, MathF.Sin(Time.TimeSinceStart * 6 - i * 0.5f) * 10));
        }
    }

    private sealed class Tools : Component
    {
        private readonly Action<int> draw;
        private Rect window = new(40, 400, 500, 600);
        private Vector2 scroll;
        private float value = 0.5f;
        private bool flag;

        /// <summary>
        /// The delegate is made once and kept, since passing the method itself in OnGui would
        /// allocate a new one per call.
        /// </summary>
        public Tools() => draw = Draw;

        protected override void OnGui() => window = Gui.Window(3, window, draw, "Tools");

        private void Draw(int id)
        {
            GuiLayout.Label("<color=yellow>warning</color> log line");
            scroll = GuiLayout.BeginScrollView(scroll, GuiLayout.Height(300));
            // Eight rows of 60 need at least 480, more than the 300 of the view, so there is
            // something to scroll.
            for (var i = 0; i < 8; i++) GuiLayout.Button("Row", GuiLayout.Height(60));
            GuiLayout.EndScrollView();
            flag = GuiLayout.Toggle(flag, "Flag");
            value = GuiLayout.HorizontalSlider(value, 0, 1);
            Gui.DragWindow();
        }
    }
}
