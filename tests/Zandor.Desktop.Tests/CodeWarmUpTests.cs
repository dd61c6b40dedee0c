using System.Runtime;
using System.Runtime.InteropServices;
using Engine;
using Engine.Catalog;
using Engine.Raylib;
using Nimbo;
using Platform;

namespace Zandor.Desktop.Tests;

public sealed partial class CodeWarmUpTests
{
    [Fact]
    public void Warming_up_the_executables_assemblies_prepares_their_methods_and_stops_at_none()
    {
        var prepared = CodeWarmUp.Run([typeof(Jitter2.World).Assembly, typeof(GameScenes).Assembly, typeof(GameHost).Assembly,
            typeof(NimboDebug).Assembly, typeof(PlatformServices).Assembly, typeof(RaylibBackend).Assembly, typeof(R3.Observable).Assembly]);

        Assert.True(prepared > 5000, $"only {prepared} methods prepared");
    }

    [Fact]
    public void The_physics_rehearsal_runs_its_own_world_through_without_failing()
    {
        // a failure there would only be told as a warning by the warm-up and leave its code cold
        PhysicsRehearsal.Run();
    }

    [Fact]
    public void The_boot_and_reactive_rehearsals_run_through_without_failing()
    {
        // the same holds for the boot's practice (a configuration type the serializer cannot make, say)
        BootRehearsal.Run();
        BootRehearsal.PrepareGenerics();
        ReactiveRehearsal.Run();
    }

    [Fact]
    public void The_startup_rehearsal_reads_every_setting_type_and_its_stage_passes_the_stage_checks()
    {
        // its stage text is our own: one the checks refuse would leave the stage reading cold
        StartupRehearsal.Run();
    }

    [Fact]
    public void The_asset_catalog_rehearsal_runs_through_without_failing() => AssetCatalog.RehearseRead();

    [Fact]
    public void What_cannot_be_prepared_alone_is_left_to_its_first_call()
    {
        // this assembly holds an open generic, a generic method, an abstract member and a native import (below)
        var prepared = CodeWarmUp.Run([typeof(CodeWarmUpTests).Assembly]);

        Assert.True(prepared > 0);
        Assert.Equal(7, Generic<int>.Twice(3));
        Assert.True(GetProcessId() > 0);
    }

    [Fact]
    public void Generic_code_over_the_assemblys_own_value_types_is_compiled_before_its_first_call()
    {
        // on another thread, as the warm-up runs
        var worker = new Thread(() => CodeWarmUp.Run([typeof(CodeWarmUpTests).Assembly]));
        worker.Start();
        worker.Join();

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var result = UseGenericsOverOwnTypes();
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        // a list and a dictionary of them, a sort with a comparison: each compiled per instantiation
        Assert.Equal(0, compiled);
        Assert.Equal(3, result);
    }

    [Fact]
    public void The_methods_of_closed_generic_types_named_ahead_are_compiled_before_their_first_call()
    {
        var worker = new Thread(() => Assert.True(CodeWarmUp.PrepareTypes([typeof(Queue<Reading>)]) > 10));
        worker.Start();
        worker.Join();

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var queue = new Queue<Reading>();
        queue.Enqueue(new Reading(2.5f));
        var first = queue.Dequeue();
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(0, compiled);
        Assert.Equal(2.5f, first.Value);
    }

    // a value type of this test alone, named by no method here, so only the types named ahead cover it
    private readonly record struct Reading(float Value);

    // value types of this test alone, so that nothing else has compiled code over them
    private readonly record struct Cell(int X, int Y);

    private enum Mood { Calm, Busy }

    private static int UseGenericsOverOwnTypes()
    {
        var cells = new List<Cell> { new(1, 2), new(0, 1) };
        cells.Sort(static (a, b) => a.X.CompareTo(b.X));
        var moods = new Dictionary<Mood, Cell> { [Mood.Busy] = cells[0] };
        return cells.Count + moods.Count;
    }

    private abstract class Shape
    {
        public abstract float Area();
        public static T Same<T>(T value) => value;
    }

    private static class Generic<T>
    {
        public static int Twice(int value) => 2 * value + 1;
    }

    [LibraryImport("libc", EntryPoint = "getpid")]
    private static partial int GetProcessId();
}
