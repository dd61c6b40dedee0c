/*
 * Times frames of one framework sample page at a time, chosen by Page. Setup starts the page on
 * the host owned by bench, waits for its load, on the assets page also taps the load button and
 * waits for the answers, and throws if a wait runs out. PageFrame then only ticks that host, so
 * the page is never touched while it is measured.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Scenes;
using Zandor.Samples;
using Zandor.Samples.Assets;
using Zandor.Samples.MasterTable;
using Zandor.Samples.Network;
using Zandor.Samples.Record;
using Zandor.Samples.Settings;

namespace Benchmarks;

/// <summary>
/// Frames of each framework sample page, headless, left alone after it opened (the assets page with
/// everything loaded): what a page costs a frame, and that it allocates nothing while nothing changes.
/// </summary>
[MemoryDiagnoser]
public class SampleFrameBenchmarks
{
    /// <summary>
    /// PageFrame ticks this often per call and the attribute divides by the same constant, so
    /// results read per frame: a call of 2 ms is reported as 10 µs.
    /// </summary>
    private const int FramesPerIteration = 200;

    private FrameBenchmarkHost bench = null!;
    private GameHost host = null!;

    [Params(SamplesMenu.Name, PasswordRecordSample.Name, SettingsSample.Name, MasterTableSample.Name, AssetsSample.Name, NetworkSample.Name)]
    public string Page { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        bench = new FrameBenchmarkHost("zandor-bench-samples");
        host = bench.Host;
        SamplesMenu.Register();
        var load = host.Start(Page);
        if (!host.RunUntil(() => load.IsDone, 120)) throw new InvalidOperationException($"{Page} did not load.");
        host.RunFrames(10);
        if (Page == AssetsSample.Name)
        {
            var director = SceneObject.Find("Assets Sample Director")!.GetComponent<AssetsSampleDirector>()!;
            Input.Play(new ScriptedInput().Tap(Time.FrameCount, director.loadButton.RectTransform.ScreenRect.Center));
            // Problems are checked after the wait as well, so a press that got its answers but
            // reported a problem still stops the run.
            if (!host.RunUntil(() => director.Answers == AssetsSampleDirector.LoadsPerPress, TimeSpan.FromSeconds(20)) || director.Problems.Count > 0)
                throw new InvalidOperationException("The assets page did not load its bundles.");
        }
        host.RunFrames(60);
        if (SceneManager.IsBusy) throw new InvalidOperationException("A scene is still loading.");
    }

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void PageFrame()
    {
        for (var i = 0; i < FramesPerIteration; i++) host.Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();
}
